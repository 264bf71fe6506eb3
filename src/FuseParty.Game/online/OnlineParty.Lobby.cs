using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>The lobby across the machines: who brings which seats, the host's roster, the seats in order.</summary>
public sealed partial class OnlineParty
{
    /// <summary>A local player pressed their button in the lobby: their seat is taken or freed here, and the host renumbers.</summary>
    public bool ToggleLocal(PartySeat button)
    {
        if (IsWatching)
        {
            return false;
        }
        for (var i = 0; i < _localButtons.Count; i++)
        {
            if (_localButtons[i].SameButton(button))
            {
                _localButtons.RemoveAt(i);
                AfterLocalChange();
                return true;
            }
        }
        if (SeatCount >= PartyManager.MAX_SEATS)
        {
            return false;
        }
        _localButtons.Add(button);
        AfterLocalChange();
        return true;
    }

    private void AfterLocalChange()
    {
        if (IsHost)
        {
            _roster.Machines[0].Seats = _localButtons.Count;
            _rosterDirty = true;
            RebuildSeats();
        }
        else
        {
            SendSeatsIfChanged();
            RebuildSeats();
        }
    }

    private void TakeLocalButtonsFromParty()
    {
        _localButtons.Clear();
        if (Handed.Party is not { } party)
        {
            return;
        }
        for (var i = 0; i < party.seats.Count; i++)
        {
            if (party.seats[i].Device != PartyDevice.Remote)
            {
                _localButtons.Add(party.seats[i]);
            }
        }
    }

    private void SendSeatsIfChanged()
    {
        if (State != OnlineState.Joined || IsWatching || _sentSeats == _localButtons.Count)
        {
            return;
        }
        _sentSeats = _localButtons.Count;
        _send[0] = OnlineWire.Seats;
        _send[1] = (byte)_localButtons.Count;
        _net?.Send(_hostPeer, NetChannel.Lobby, _send.AsSpan(0, OnlineWire.SeatsLength));
    }

    /// <summary>The host's own work each turn: the set-up sent again when it changed, a waiting start sent once everyone is ready.</summary>
    private void HostRound()
    {
        if (Handed.Party is { } party && (party.aiCount != _sentAi || party.winsToTake != _sentWins))
        {
            _rosterDirty = true;
        }
        if (_rosterDirty && !InOnlineMatch)
        {
            SendRoster();
        }
        TrySendStart();
    }

    private void SendRoster()
    {
        _rosterDirty = false;
        var party = Handed.Party;
        _sentAi = party.aiCount;
        _sentWins = party.winsToTake;
        var s = WriteRoster();
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Used)
            {
                s[1] = (byte)m;
                _net?.Send(_roster.Machines[m].Peer, NetChannel.Lobby, s);
            }
        }
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used)
            {
                s[1] = OnlineWire.WatcherId;
                _net?.Send(_watchers[w].Peer, NetChannel.Lobby, s);
            }
        }
        if (WatcherCount > 0)
        {
            // A machine that came after the watchers hears of them with its first roster.
            SendWatcherCount();
        }
        RebuildSeats();
    }

    /// <summary>The roster as it stands, sent to one machine (or watcher) that came in the middle of a match.</summary>
    private void SendRosterTo(int peer, byte id)
    {
        var s = WriteRoster();
        s[1] = id;
        _net?.Send(peer, NetChannel.Lobby, s);
    }

    /// <summary>The roster in the send buffer, every field but the machine it goes to.</summary>
    private Span<byte> WriteRoster()
    {
        var party = Handed.Party;
        var s = _send.AsSpan(0, OnlineWire.RosterLength);
        s.Clear();
        s[0] = OnlineWire.Roster;
        var count = 0;
        var at = 3;
        foreach (var m in _roster.JoinOrder())
        {
            s[at++] = (byte)m;
            s[at++] = (byte)_roster.Machines[m].Seats;
            s[OnlineWire.RosterLinksAt + count] = (byte)_roster.Machines[m].Link;
            count++;
        }
        s[2] = (byte)count;
        s[OnlineWire.RosterLength - 2] = (byte)party.aiCount;
        s[OnlineWire.RosterLength - 1] = (byte)party.winsToTake;
        return s;
    }

    private void ReadRoster(ReadOnlySpan<byte> m)
    {
        if (!RosterIsSound(m))
        {
            Malformed("roster");
            return;
        }
        var seen = 0;
        var total = 0;
        var newly = new bool[MaxMachines];
        for (var i = 0; i < m[2]; i++)
        {
            int id = m[3 + (i * 2)];
            int seats = m[4 + (i * 2)];
            total += seats;
            if (id >= MaxMachines || (seen & (1 << id)) != 0 || total > PartyManager.MAX_SEATS)
            {
                Malformed("roster");
                return;
            }
            seen |= 1 << id;
            newly[id] = true;
        }
        var first = State == OnlineState.Connecting;
        _myId = IsWatching ? NoMachine : m[1];
        for (var id = 0; id < MaxMachines; id++)
        {
            if (!newly[id])
            {
                _roster.Machines[id] = default;
            }
        }
        for (var i = 0; i < m[2]; i++)
        {
            int id = m[3 + (i * 2)];
            var keep = _roster.Machines[id].Used ? _roster.Machines[id].Name : (id == 0 ? "host" : "machine " + (id + 1).ToString(CultureInfo.InvariantCulture));
            _roster.Machines[id] = _roster.Machines[id] with
            {
                Used = true,
                Seats = m[4 + (i * 2)],
                Name = id == _myId ? MachineName : keep,
                Joined = i,
                Peer = id == 0 ? _hostPeer : NoMachine,
                Link = (MachineLink)m[OnlineWire.RosterLinksAt + i],
            };
        }
        Handed.Party.TakeHostSetup(m[OnlineWire.RosterLength - 2], m[OnlineWire.RosterLength - 1]);
        // The host may have given this machine fewer seats than it asked for (the party filled up).
        while (_myId >= 0 && _localButtons.Count > _roster.Machines[_myId].Seats)
        {
            _localButtons.RemoveAt(_localButtons.Count - 1);
        }
        _sentSeats = _myId >= 0 ? _roster.Machines[_myId].Seats : 0;
        RebuildSeats();
        if (first)
        {
            State = OnlineState.Joined;
            Notice(OnlineNoticeKind.Joined, IsWatching ? "Watching the party" : "Joined the party");
            if (!IsWatching && _myId >= 0 && _roster.Machines[_myId].Link != MachineLink.LocalNetwork)
            {
                Scene.Log.Info($"This machine reaches the host{LinkText(_roster.Machines[_myId].Link)}.");
            }
            Trace(IsWatching ? "watching" : "joined", _myId);
        }
    }

    /// <summary>The party's seats in order: machine by machine in their joining order, the host's first.</summary>
    private void RebuildSeats()
    {
        _roster.ForgetSeats();
        if (Handed.Party is not { } party)
        {
            return;
        }
        _roster.LaySeats(_myId, _localButtons, _layout);
        party.TakeSeats(_layout);
    }
}
