namespace FuseParty.Game.Actors;

public sealed partial class Ball
{
    /// <summary>
    /// The fuses and warnings as the bomb was made: a hidden bomb keeps the counters it stopped at,
    /// and a round sets only the long count, so without this its first count would run from wherever
    /// an earlier stage left it.
    /// </summary>
    internal void ForgetEarlierStages()
    {
        isDone = false;
        isExplode = false;
        isVib = false;
        isAllow = false;
        getIndex = 0;
        c = null;
        shortTimer = 3;
        shortCounter = 30;
        longTimer = 0;
        longCounter = 30;
    }

    /// <summary>The counters <see cref="ForgetEarlierStages"/> resets, as a stage starts from them (for its replay).</summary>
    internal void WriteCarried(BinaryWriter w)
    {
        w.Write((byte)((isDone ? 1 : 0) | (isExplode ? 2 : 0) | (isVib ? 4 : 0) | (isAllow ? 8 : 0)));
        w.Write(getIndex);
        w.Write(shortTimer);
        w.Write(shortCounter);
        w.Write(longTimer);
        w.Write(longCounter);
    }

    internal void ReadCarried(BinaryReader r)
    {
        var flags = r.ReadByte();
        isDone = (flags & 1) != 0;
        isExplode = (flags & 2) != 0;
        isVib = (flags & 4) != 0;
        isAllow = (flags & 8) != 0;
        getIndex = r.ReadInt32();
        shortTimer = r.ReadInt32();
        shortCounter = r.ReadSingle();
        longTimer = r.ReadSingle();
        longCounter = r.ReadSingle();
        c = null;
    }
}
