using System.Text;
using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>A machine asking in, checked and let in or refused; a connection made or lost.</summary>
public sealed partial class OnlineParty
{
    public void OnRequest(NetRequest request, ReadOnlySpan<byte> hello)
    {
        if (!_joinLimit.Allow(request.Origin, _now))
        {
            // An address that keeps trying is told to wait, and costs the log no line of its own.
            request.Reject(Encoding.UTF8.GetBytes(TooManyTries));
            _logLimit.Skip(OnlineLogKind.RefusedJoin);
            return;
        }
        string? refusal;
        int seats;
        string name;
        bool watch;
        var back = NoMachine;
        try
        {
            refusal = CheckHello(hello, out seats, out name, out watch, out back);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            HandlerFault(e);
            (refusal, seats, name, watch, back) = (NotOurs, 0, "a machine", false, NoMachine);
        }
        if (refusal is null && !IsHost)
        {
            refusal = NotOurs;
        }
        if (refusal is not null)
        {
            request.Reject(Encoding.UTF8.GetBytes(refusal));
            if (_logLimit.Take(OnlineLogKind.RefusedJoin))
            {
                Scene.Log.Warning($"Refused a machine at {request.Address}: {refusal}.");
            }
            Notice(OnlineNoticeKind.Refused, "Refused " + name + ": " + refusal);
            Trace("refused", 0);
            return;
        }
        if (watch)
        {
            AcceptWatcher(request, name);
            return;
        }
        if (back != NoMachine)
        {
            TakeRejoin(request, back);
            return;
        }
        var id = 1;
        while (_roster.Machines[id].Used)
        {
            id++;
        }
        var peer = request.Accept();
        ForgetMalformed(id);
        _roster.Machines[id] = new PartyMachine { Used = true, Peer = peer, Seats = seats, Name = name, Joined = _roster.NextJoin(), Done = true, Link = LinkOf(request.Route) };
        _rosterDirty = true;
        SendToken(id);
        RebuildSeats();
        Scene.Log.Info($"{name} joined the party from {request.Address}{LinkText(_roster.Machines[id].Link)}.");
        Notice(OnlineNoticeKind.Joined, name + " joined the party");
        Trace("joined", id);
    }

    /// <summary>How machine <paramref name="m"/> reaches the host, as the host's roster says.</summary>
    internal MachineLink LinkOfMachine(int m) => _roster.Machines[m].Link;

    private static MachineLink LinkOf(NetRoute route) => route switch
    {
        NetRoute.Punched => MachineLink.Direct,
        NetRoute.Relayed => MachineLink.Relayed,
        _ => MachineLink.LocalNetwork,
    };

    private static string LinkText(MachineLink link) => link switch
    {
        MachineLink.Direct => " (punched through the meeting server)",
        MachineLink.Relayed => " (through the meeting server's relay)",
        _ => "",
    };

    private string? CheckHello(ReadOnlySpan<byte> bytes, out int seats, out string name, out bool watch, out int back)
    {
        var readable = JoinHello.TryRead(bytes, out var hello);
        (seats, name, watch, back) = (hello.Seats, hello.Name, hello.Watch, NoMachine);
        if (!readable)
        {
            return NotOurs;
        }
        if (hello.Code != Code)
        {
            return WrongCode;
        }
        if (hello.Version != Version)
        {
            return "Another game version (the host has " + Version + ", this machine " + hello.Version + ")";
        }
        if (hello.Platform != Platform)
        {
            return "Another platform (the host runs " + Platform + ", this machine " + hello.Platform + ")";
        }
        if (watch)
        {
            // A watcher holds no seat and nobody waits for it: it may come in the middle of a match.
            return WatcherCount >= MaxWatchers ? WatchersFullText : null;
        }
        // A machine coming back takes its own seats again, so a full party or a match under way lets it in;
        // a token that fits nobody is no more than a first join's hello.
        back = RejoiningMachine(hello);
        if (back != NoMachine)
        {
            var canCatchUp = !_pendingStart && (!_matchActive || Handed.Stage.Replays.Recording);
            back = canCatchUp ? back : NoMachine;
            return canCatchUp ? null : MatchRunning;
        }
        if (MachineCount >= MaxMachines || SeatCount + seats > PartyManager.MAX_SEATS)
        {
            return PartyFull;
        }
        if (InOnlineMatch || _startWanted)
        {
            return MatchRunning;
        }
        return null;
    }

    public void OnConnected(int peer)
    {
        if (State == OnlineState.Connecting)
        {
            // Joined for good once the host's first roster names this machine's seats.
            _hostPeer = peer;
            ForgetMalformed(0);
        }
    }

    public void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason)
    {
        if (IsHost)
        {
            for (var m = 1; m < MaxMachines; m++)
            {
                // A machine the host dropped itself has left already; its connection closing later changes nothing.
                if (_roster.Machines[m].Used && _roster.Machines[m].Peer == peer && !_roster.Machines[m].Gone)
                {
                    MachineLeft(m, why);
                }
            }
            WatcherLeft(peer);
            return;
        }
        if (State == OnlineState.Connecting)
        {
            CloseNet(sayGoodbye: false);
            if (MeetingJoinEnded(why, reason))
            {
                return;
            }
            if (why == NetLoss.Refused)
            {
                State = OnlineState.Refused;
                RefusedReason = reason.Length > 0 ? Encoding.UTF8.GetString(reason) : "The host refused this machine";
                Notice(OnlineNoticeKind.Refused, "Refused: " + RefusedReason);
                Scene.Log.Warning($"The host refused this machine: {RefusedReason}.");
            }
            else
            {
                State = OnlineState.Ended;
                EndedReason = UnreachableText;
                Notice(OnlineNoticeKind.HostLeft, UnreachableText);
                Scene.Log.Warning(UnreachableText + ".");
            }
            return;
        }
        if (State == OnlineState.Joined)
        {
            // A host that ends this machine's connection says why ("No presses for 5 seconds"); one that leaves says nothing.
            LoseHost(reason.Length > 0 ? HostEndedText + Encoding.UTF8.GetString(reason)
                : why == NetLoss.Closed ? HostLeftText : HostLostText);
        }
    }
}
