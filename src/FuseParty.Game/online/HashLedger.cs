namespace FuseParty.Game.Online;

/// <summary>
/// The hashes of a match's state that wait to be compared: this machine's own for its last few hash
/// frames, and the one hash each other machine sent for a frame this machine has not reached yet.
/// </summary>
internal sealed class HashLedger
{
    /// <summary>Own hashes kept: a machine at most a few hash frames behind is still compared.</summary>
    private const int Kept = 8;

    private readonly int[] _ownFrame = new int[Kept];
    private readonly uint[] _own = new uint[Kept];
    private readonly int[] _waitingFrame;
    private readonly uint[] _waiting;
    private readonly int _every;

    public HashLedger(int machines, int every)
    {
        _waitingFrame = new int[machines];
        _waiting = new uint[machines];
        _every = every;
        Clear();
    }

    /// <summary>A new match: no hash kept or waiting.</summary>
    public void Clear()
    {
        Array.Fill(_ownFrame, -1);
        Array.Fill(_waitingFrame, -1);
    }

    public void KeepOwn(int frame, uint hash)
    {
        var i = Slot(frame);
        _ownFrame[i] = frame;
        _own[i] = hash;
    }

    /// <summary>This machine's own hash of the frame, while it is still kept.</summary>
    public bool TryOwn(int frame, out uint hash)
    {
        var i = Slot(frame);
        hash = _own[i];
        return _ownFrame[i] == frame;
    }

    /// <summary>Another machine's hash of a frame this machine has yet to hash; a later one takes its place.</summary>
    public void Wait(int machine, int frame, uint hash)
    {
        _waitingFrame[machine] = frame;
        _waiting[machine] = hash;
    }

    /// <summary>The machine's hash that waited for this frame, taken out of the ledger.</summary>
    public bool TakeWaiting(int machine, int frame, out uint hash)
    {
        hash = _waiting[machine];
        if (_waitingFrame[machine] != frame)
        {
            return false;
        }
        _waitingFrame[machine] = -1;
        return true;
    }

    private int Slot(int frame) => (frame / _every) % Kept;
}
