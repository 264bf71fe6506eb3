/*
 * Sorts each incoming network message by role, sender, channel and type, and hands it to the
 * method that acts on it. OnMessage wraps HandleMessage, which takes one path on the host, where
 * machines on the roster and watchers may speak, and another on a joined machine, which listens to
 * its host alone. _sender holds the machine being heard only while its message is handled. Joined
 * machines send to the host, and Relay passes match messages on from there to the others.
 */
using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>The party's messages as they come in, each handed to what takes it, and what goes out to the other machines.</summary>
public sealed partial class OnlineParty
{
    public void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
    {
        try
        {
            HandleMessage(peer, channel, data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // No message may end the game, whatever its bytes: a check that missed one costs that message alone.
            HandlerFault(e);
        }
        finally
        {
            // Runs after the catch block, so HandlerFault still finds the sender set.
            _sender = NoMachine;
        }
    }

    private void HandleMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
    {
        if (_net is null)
        {
            // The party ended while this turn's messages were being read.
            return;
        }
        if (IsHost)
        {
            var from = _roster.OfPeer(peer);
            if (from == NoMachine)
            {
                // A peer without a roster entry may still be a watcher; _sender stays NoMachine
                // for it.
                if (TakeWatcherMessage(peer, channel, data))
                {
                    return;
                }
                Malformed("unknown sender");
                return;
            }
            if (_roster.Machines[from].Gone)
            {
                // Dropped by the host a moment ago: what it still had on the way counts for nothing.
                return;
            }
            _sender = from;
            // The length test must come before data[0] is read below.
            if (data.Length == 0 || channel > NetChannel.Match)
            {
                Malformed("empty");
                return;
            }
            switch (data[0])
            {
                // A known type whose channel, length or value fails its guard matches no case and
                // ends at Malformed below the switch.
                case OnlineWire.Seats when channel == NetChannel.Lobby && data.Length == OnlineWire.SeatsLength && data[1] <= PartyManager.MAX_SEATS:
                    if (!InOnlineMatch)
                    {
                        // SeatCount includes this machine's present seats, so they are taken off
                        // first. With 5 seated, 2 of them its own, others is 3 and it gets at most
                        // MAX_SEATS - 3, however many it asked for.
                        var others = SeatCount - _roster.Machines[from].Seats;
                        _roster.Machines[from].Seats = Math.Min(data[1], PartyManager.MAX_SEATS - others);
                        _rosterDirty = true;
                        RebuildSeats();
                    }
                    return;
                // No length guard here or for Hash: HostTakeInput and HostTakeHash check the
                // length themselves, and that data[1] names the sender.
                case OnlineWire.Input when channel == NetChannel.Match:
                    HostTakeInput(from, data);
                    return;
                case OnlineWire.Hash when channel == NetChannel.Match:
                    HostTakeHash(from, data);
                    return;
                case OnlineWire.OutOfSync when channel == NetChannel.Match && data.Length == OnlineWire.OutOfSyncLength:
                    HostTakeOutOfSync(from, data);
                    return;
                case OnlineWire.Leave when data.Length == OnlineWire.LeaveLength:
                    // Leaving by choice: its seats stop counting at once, no grace kept for a return.
                    _roster.Machines[from].LeftForGood = true;
                    return;
                // A machine can report only itself done, and a report left over from another match
                // is ignored without counting as malformed.
                case OnlineWire.MatchDone when channel == NetChannel.Match && data.Length == OnlineWire.MatchDoneLength && data[1] == from:
                    if (OnlineWire.ReadInt(data, 2) == _matchNo)
                    {
                        _roster.Machines[from].Done = true;
                    }
                    return;
            }
            Malformed("message " + data[0].ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (peer != _hostPeer)
        {
            Malformed("unknown sender");
            return;
        }
        // Machine 0 is the host. Presses and hashes it relays also arrive under this number;
        // data[1] says whose they are.
        _sender = 0;
        if (data.Length == 0 || channel > NetChannel.Match)
        {
            Malformed("empty");
            return;
        }
        if (data[0] == OnlineWire.Watchers && channel == NetChannel.Lobby && data.Length == OnlineWire.WatchersLength && data[1] <= MaxWatchers && data[2] <= 1)
        {
            TakeWatcherCount(data);
            return;
        }
        // A watcher's handler gets the first look; what it does not take goes on to the switch.
        if (IsWatching && TakeWatched(channel, data))
        {
            return;
        }
        switch (data[0])
        {
            case OnlineWire.Roster when channel == NetChannel.Lobby && RosterIsSound(data):
                ReadRoster(data);
                return;
            case OnlineWire.Token when channel == NetChannel.Lobby && data.Length == OnlineWire.TokenLength:
                KeepToken(data);
                return;
            // Chunks vary in length, the last being shorter as a rule, so the guard asks only for
            // at least one byte after the head.
            case OnlineWire.CatchUp when channel == NetChannel.Match && data.Length > OnlineWire.CatchUpHeadLength:
                TakeCatchUpChunk(data);
                return;
            case OnlineWire.Back when channel == NetChannel.Match && data.Length == OnlineWire.BackLength:
                TakeBack(data);
                return;
            case OnlineWire.Start when channel == NetChannel.Match && data.Length == OnlineWire.StartLength && StartIsSound(data):
                TakeStart(data);
                return;
            // TakeInput does not check the length, so this guard has to.
            case OnlineWire.Input when channel == NetChannel.Match && data.Length == OnlineWire.InputLength:
                TakeInput(data[1], data);
                return;
            case OnlineWire.Hash when channel == NetChannel.Match && data.Length == OnlineWire.HashLength:
                TakeHash(data[1], data);
                return;
            case OnlineWire.Drop when channel == NetChannel.Match && data.Length == OnlineWire.DropLength:
                TakeDrop(data);
                return;
            case OnlineWire.OutOfSync when channel == NetChannel.Match && data.Length == OnlineWire.OutOfSyncLength:
                TakeOutOfSync(data);
                return;
        }
        Malformed("message " + data[0].ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Starts at 1 because 0 is the host itself, so except: 0 reaches every machine still
    /// connected, while a sender's number spares it its own message. Watchers are not covered:
    /// callers feed them separately.
    /// </summary>
    private void Relay(ReadOnlySpan<byte> data, int except)
    {
        for (var m = 1; m < MaxMachines; m++)
        {
            if (m != except && _roster.Machines[m].Used && !_roster.Machines[m].Gone)
            {
                _net?.Send(_roster.Machines[m].Peer, NetChannel.Match, data);
            }
        }
    }

    public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer) => _discovery.Take(address, answer);

    /// <summary>
    /// Only a host answers; otherwise the result is 0 and the buffer is left untouched.
    /// </summary>
    public int AnswerDiscovery(Span<byte> answer) =>
        IsHost ? PartyDiscovery.WriteAnswer(answer, Port, SeatCount, MachineCount, MachineName) : 0;
}
