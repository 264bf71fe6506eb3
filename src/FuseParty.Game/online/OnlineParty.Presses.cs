using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>The presses and the state's hashes each machine sends, and what is taken of those that come in.</summary>
public sealed partial class OnlineParty
{
    private void CaptureLocal(PartyManager party)
    {
        byte bits = 0;
        for (var seat = 0; seat < party.seats.Count; seat++)
        {
            if (_roster.OfSeat(seat) == _myId && party.ButtonPressed(party.seats[seat]))
            {
                bits |= (byte)(1 << seat);
            }
        }
        if (_pauseRequested)
        {
            bits |= OnlineWire.PauseBit;
            _pauseRequested = false;
        }
        var target = _frame + InputDelayFrames;
        if (!Plays(_myId, target))
        {
            // Back in the match: the computer plays this machine's seats until the announced frame.
            return;
        }
        Store(_myId, target, bits);
        var s = _send.AsSpan(0, OnlineWire.InputLength);
        s[0] = OnlineWire.Input;
        s[1] = (byte)_myId;
        OnlineWire.WriteInt(s, 2, _matchNo);
        OnlineWire.WriteInt(s, 6, target);
        s[10] = bits;
        if (IsHost)
        {
            Relay(s, except: 0);
        }
        else
        {
            _net?.Send(_hostPeer, NetChannel.Match, s);
        }
    }

    /// <summary>The host takes a machine's presses: only for its own seats, frame after frame, then sends them on to the others.</summary>
    private void HostTakeInput(int from, ReadOnlySpan<byte> data)
    {
        if (data.Length != OnlineWire.InputLength)
        {
            Malformed("input");
            return;
        }
        if (data[1] != from)
        {
            RefusedPress(from, "in another machine's name");
            Malformed("presses sent in another machine's name");
            return;
        }
        if (!AcceptableInput(from, data, out var frame))
        {
            return;
        }
        var bits = data[10];
        var foreign = (byte)(bits & OnlineWire.SeatBits & ~_roster.SeatMask(from));
        if (foreign != 0)
        {
            bits &= (byte)~foreign;
            RefusedPress(from, "for seats it does not hold");
        }
        Store(from, frame, bits);
        var s = _send.AsSpan(0, OnlineWire.InputLength);
        data.CopyTo(s);
        s[10] = bits;
        Relay(s, except: from);
    }

    private void TakeInput(int m, ReadOnlySpan<byte> data)
    {
        if (m >= MaxMachines || m == _myId || _myId < 0)
        {
            Malformed("input");
            return;
        }
        if (!AcceptableInput(m, data, out var frame))
        {
            return;
        }
        Store(m, frame, (byte)(data[10] & (OnlineWire.PauseBit | _roster.SeatMask(m))));
    }

    private bool AcceptableInput(int m, ReadOnlySpan<byte> data, out int frame)
    {
        frame = OnlineWire.ReadInt(data, 6);
        var match = OnlineWire.ReadInt(data, 2);
        if (match < 1)
        {
            Malformed("input for no match");
            return false;
        }
        if (match != _matchNo || !_inMatch[m] || (!_matchActive && !_pendingStart) || !Plays(m, frame))
        {
            // Presses of a match already over on this machine (it ended out of sync), or of a machine
            // already dropped from it: nothing to play them in.
            return false;
        }
        if (frame != _inputs.LastFrame(m) + 1)
        {
            Malformed("input out of sequence");
            return false;
        }
        if (frame > LatestFrameHeard)
        {
            // Written into the ring, such a press would take the slot of a frame not yet played.
            Malformed("input too far ahead");
            return false;
        }
        return true;
    }

    private void HostTakeHash(int from, ReadOnlySpan<byte> data)
    {
        if (data.Length != OnlineWire.HashLength || data[1] != from)
        {
            Malformed("hash");
            return;
        }
        Relay(data, except: from);
        TakeHash(from, data);
    }

    private void TakeHash(int m, ReadOnlySpan<byte> data)
    {
        if (m >= MaxMachines || m == _myId)
        {
            Malformed("hash");
            return;
        }
        if (OnlineWire.ReadInt(data, 2) != _matchNo || !_matchActive)
        {
            return;
        }
        var frame = OnlineWire.ReadInt(data, 6);
        if (!HashFrameIsSound(frame))
        {
            Malformed("hash frame");
            return;
        }
        var hash = (uint)OnlineWire.ReadInt(data, 10);
        if (_hashes.TryOwn(frame, out var own))
        {
            if (own != hash)
            {
                Desync(frame, own, _myId, hash, m, tellOthers: true);
            }
            return;
        }
        _hashes.Wait(m, frame, hash);
    }

    private void OwnHash(int frame, uint hash)
    {
        _hashes.KeepOwn(frame, hash);
        var s = _send.AsSpan(0, OnlineWire.HashLength);
        s[0] = OnlineWire.Hash;
        s[1] = (byte)_myId;
        OnlineWire.WriteInt(s, 2, _matchNo);
        OnlineWire.WriteInt(s, 6, frame);
        OnlineWire.WriteInt(s, 10, (int)hash);
        if (IsHost)
        {
            Relay(s, except: 0);
        }
        else
        {
            _net?.Send(_hostPeer, NetChannel.Match, s);
        }
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_hashes.TakeWaiting(m, frame, out var theirs) && theirs != hash)
            {
                Desync(frame, hash, _myId, theirs, m, tellOthers: true);
                return;
            }
        }
    }

    /// <summary>
    /// The match's state in one number: the contestants left, the bombs' places and counters, the
    /// counts and the score. Two machines that played the same presses from the same seed agree on it.
    /// </summary>
    public uint MatchHash() => MatchState.Hash(Handed.Game, Handed.Stage);
}
