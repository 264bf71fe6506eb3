namespace FuseParty.Game.Online;

/// <summary>
/// Every machine's presses for the frames of a match, a ring of frames per machine. Each slot
/// carries the frame it was written for, so a slot still holding an older frame reads as missing.
/// </summary>
internal sealed class InputRing
{
    /// <summary>Frames kept per machine; far more than the most frames one machine can run ahead of another.</summary>
    public const int Frames = 64;

    private readonly byte[] _bits;
    private readonly int[] _stamp;
    private readonly int[] _last;

    public InputRing(int machines)
    {
        _bits = new byte[machines * Frames];
        _stamp = new int[machines * Frames];
        _last = new int[machines];
    }

    /// <summary>True when the machine's presses for the frame have come.</summary>
    public bool Has(int machine, int frame) => _stamp[Slot(machine, frame)] == frame;

    /// <summary>What the frame's slot holds; only the frame's presses once <see cref="Has"/> says so.</summary>
    public byte Bits(int machine, int frame) => _bits[Slot(machine, frame)];

    /// <summary>The last frame the machine's presses came for.</summary>
    public int LastFrame(int machine) => _last[machine];

    public void Store(int machine, int frame, byte bits)
    {
        var i = Slot(machine, frame);
        _stamp[i] = frame;
        _bits[i] = bits;
        _last[machine] = frame;
    }

    /// <summary>The machine's next presses are due for the frame after <paramref name="frame"/> (a machine coming back).</summary>
    public void Skip(int machine, int frame) => _last[machine] = frame;

    /// <summary>A new match: nothing stored, and every machine's first presses due for the frame after the delay.</summary>
    public void Clear(int delay)
    {
        Array.Clear(_stamp);
        Array.Clear(_bits);
        Array.Fill(_last, delay);
    }

    private static int Slot(int machine, int frame) => (machine * Frames) + (frame % Frames);
}
