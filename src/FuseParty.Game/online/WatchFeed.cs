namespace FuseParty.Game.Online;

/// <summary>
/// What the host sent a watching machine for its matches (starts, frames, drops), kept in order until
/// the watcher's own play reaches it. A watcher may run behind the players, even a match behind, so
/// the messages wait here rather than where a player's presses wait, which holds only the frames
/// next due. Its room is fixed: a watcher so far behind that it fills it is let go.
/// </summary>
internal sealed class WatchFeed
{
    /// <summary>Messages held at most: a little over a minute of frames.</summary>
    public const int Slots = 2048;

    /// <summary>Room for the longest message a watcher is fed (a start).</summary>
    private const int SlotSize = OnlineWire.StartLength;

    private readonly byte[] _bytes = new byte[Slots * SlotSize];
    private readonly byte[] _length = new byte[Slots];
    private int _head;

    public int Count { get; private set; }

    /// <summary>Frames held, of the messages held.</summary>
    public int Frames { get; private set; }

    /// <summary>False when the feed is full (or the message is no feed's): nothing was kept.</summary>
    public bool TryAdd(ReadOnlySpan<byte> message)
    {
        if (Count == Slots || message.Length is 0 or > SlotSize)
        {
            return false;
        }
        var i = (_head + Count) % Slots;
        message.CopyTo(_bytes.AsSpan(i * SlotSize));
        _length[i] = (byte)message.Length;
        Count++;
        Frames += message[0] == OnlineWire.WatchFrame ? 1 : 0;
        return true;
    }

    /// <summary>The oldest message held; empty when none is.</summary>
    public ReadOnlySpan<byte> Peek() => Count == 0 ? default : _bytes.AsSpan(_head * SlotSize, _length[_head]);

    /// <summary>The oldest message is done with.</summary>
    public void Pop()
    {
        if (Count == 0)
        {
            return;
        }
        Frames -= _bytes[_head * SlotSize] == OnlineWire.WatchFrame ? 1 : 0;
        _head = (_head + 1) % Slots;
        Count--;
    }

    public void Clear()
    {
        _head = 0;
        Count = 0;
        Frames = 0;
    }
}
