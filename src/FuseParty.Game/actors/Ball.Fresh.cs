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
        ForgetAssists();
    }
}
