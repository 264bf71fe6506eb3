using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Online;

public enum OnlineState
{
    Off,
    Hosting,
    Connecting,
    Joined,
    Refused,
    Ended,
}

/// <summary>A party on the local network that answered this machine's discovery.</summary>
public readonly record struct DiscoveredParty(string Address, int Port, string HostName, int Seats, int Machines);

public enum OnlineNoticeKind
{
    Joined,
    Left,
    Refused,
    HostLeft,
    OutOfSync,
    Paused,
    Resumed,
    Started,
    TakenOver,
}

/// <summary>Something the lobby or the match tells the player, with its text ready to show.</summary>
public readonly record struct OnlineNotice(OnlineNoticeKind Kind, string Text);

/// <summary>
/// A party played by several machines over the network. One machine hosts: it takes the others in
/// after checking their party code, version and platform, numbers the seats P1 to P4 across the
/// machines (its own first) and starts every match. In a match every machine runs the same game from
/// the same seed, and only the players' presses travel: a press made at frame F is played at frame
/// F + D on every machine, and a machine that lacks someone's presses for its next frame holds its
/// frames back (the window keeps drawing) until they come. Between matches, and for a party at one
/// machine, it stands aside and every frame runs as before.
/// </summary>
public sealed partial class OnlineParty : Component, IFrameTick, IFrameGate, INetHandler
{
    public const int DefaultPort = 27015;

    public const int MaxMachines = PartyManager.MAX_SEATS;

    public const string WrongCode = "Wrong party code";

    public const string PartyFull = "The party is full";

    public const string MatchRunning = "The party is playing a match; join when it is over";

    public const string NotOurs = "Not a FuseParty machine";

    public const string HostLeftText = "The host left the party";

    public const string HostLostText = "Lost the connection to the host";

    public const string UnreachableText = "The host cannot be reached";

    public const string OutOfSyncText = "Out of sync";

    /// <summary>Parties found on the local network that the list holds at most.</summary>
    public const int MaxDiscovered = 32;

    private const int NoMachine = -1;

    public static OnlineParty? Instance;

    private readonly Machine[] _machines = new Machine[MaxMachines];

    private readonly List<PartySeat> _localButtons = new(PartyManager.MAX_SEATS);

    private readonly List<PartySeat> _layout = new(PartyManager.MAX_SEATS);

    private readonly int[] _seatMachine = new int[PartyManager.MAX_SEATS];

    private readonly OnlineNotices _notices = new();

    private readonly PartyDiscovery _discovery = new();

    private readonly byte[] _send = new byte[256];

    private readonly List<string> _hostAddresses = new();

    private INetEndpoint? _net;

    private int _myId = NoMachine;

    private int _hostPeer = NoMachine;

    private int _sentAi = -1;

    private int _sentWins = -1;

    private int _sentSeats = -1;

    private bool _rosterDirty;

    private double _now;

    /// <summary>Messages dropped because their size or their fields were wrong, or because they acted for another machine's seats.</summary>
    public int MalformedCount { get; private set; }

    /// <summary>The game version a machine must share with its host (the build's own unless a test sets another).</summary>
    public string Version { get; set; } = typeof(OnlineParty).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The operating system and processor: floating point is only promised to agree between machines alike.</summary>
    public string Platform { get; set; } = JoinHello.PlatformName(RuntimeInformation.ProcessArchitecture);

    /// <summary>What other machines see this one as.</summary>
    public string MachineName { get; set; } = Environment.MachineName;

    public OnlineState State { get; private set; }

    public bool IsHost => State == OnlineState.Hosting;

    public bool IsOnline => State is OnlineState.Hosting or OnlineState.Joined;

    public string Code { get; private set; } = "";

    public int Port { get; private set; }

    public string? LastError { get; private set; }

    public string? RefusedReason { get; private set; }

    public string? EndedReason { get; private set; }

    public IReadOnlyList<string> HostAddresses => _hostAddresses;

    public IReadOnlyList<DiscoveredParty> Discovered => _discovery.Found;

    /// <summary>Machines in the party, this one included (0 when not online).</summary>
    public int MachineCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < MaxMachines; i++)
            {
                n += _machines[i].Used ? 1 : 0;
            }
            return n;
        }
    }

    public int SeatCount => PartyManager.Instance?.seats.Count ?? 0;

    /// <summary>Only the host sets the computer players and the wins, and starts.</summary>
    public bool CanStartHere => !IsOnline || IsHost;

    public bool IsLocalSeat(int seat) => !IsOnline || (seat >= 0 && seat < PartyManager.MAX_SEATS && _seatMachine[seat] == _myId);

    /// <summary>The machine a seat is played from; -1 for a seat nobody holds.</summary>
    public int MachineOfSeat(int seat) => seat >= 0 && seat < PartyManager.MAX_SEATS ? _seatMachine[seat] : NoMachine;

    public string SeatOwnerName(int seat)
    {
        var m = MachineOfSeat(seat);
        return m == _myId || !IsOnline ? "this machine" : m >= 0 && _machines[m].Used ? _machines[m].Name : "nobody";
    }

    public bool TryTakeNotice(out OnlineNotice notice) => _notices.TryTake(out notice);

    protected override void OnCreated()
    {
        GameInstances.Register(this);
        Scene.Gate = this;
        Array.Fill(_seatMachine, NoMachine);
    }

    protected override void OnDestroyed()
    {
        CloseNet(sayGoodbye: true);
        StopDiscovery();
    }

    /// <summary>Opens this machine's party to the network on the port, with the code joining machines must give.</summary>
    public bool Host(int port, string code)
    {
        LastError = null;
        if (port is < 1 or > 65535)
        {
            LastError = "A port is a number from 1 to 65535";
            return false;
        }
        code = PartyCode.Normal(code);
        if (code.Length == 0)
        {
            LastError = "A party needs a code";
            return false;
        }
        Leave();
        try
        {
            _net = Scene.Network.Listen(port, answerDiscovery: true);
        }
        catch (NetworkException e)
        {
            LastError = "The party cannot be opened: " + e.Message;
            Scene.Log.Warning(LastError);
            return false;
        }
        Code = code;
        Port = port;
        State = OnlineState.Hosting;
        _myId = 0;
        _machines[0] = new Machine { Used = true, Peer = NoMachine, Name = MachineName, Joined = 0 };
        _joinCount = 1;
        TakeLocalButtonsFromParty();
        _machines[0].Seats = _localButtons.Count;
        PartyAddress.FindHostAddresses(port, _hostAddresses);
        RebuildSeats();
        Scene.Log.Info($"Hosting a party on port {port}.");
        Trace("host", port);
        return true;
    }

    /// <summary>Starts joining the party at "address:port" with its code; the answer comes as the state Joined or Refused.</summary>
    public bool Join(string addressAndPort, string code)
    {
        LastError = null;
        if (!PartyAddress.TryParse(addressAndPort, out var host, out var port))
        {
            LastError = "Type the host's address and port, such as 192.168.1.5:" + DefaultPort.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        code = PartyCode.Normal(code);
        Leave();
        TakeLocalButtonsFromParty();
        var hello = _send.AsSpan();
        var n = new JoinHello(code, Version, Platform, _localButtons.Count, MachineName).Write(hello);
        try
        {
            _net = Scene.Network.Connect(host, port, hello[..n]);
        }
        catch (NetworkException e)
        {
            LastError = e.Message;
            return false;
        }
        Code = code;
        Port = port;
        State = OnlineState.Connecting;
        RefusedReason = null;
        EndedReason = null;
        Scene.Log.Info($"Joining the party at {host}:{port}.");
        return true;
    }

    /// <summary>Leaves the party (a joined machine) or closes it for everyone (the host).</summary>
    public void Leave()
    {
        if (State is OnlineState.Off)
        {
            return;
        }
        var wasOnline = IsOnline;
        CloseNet(sayGoodbye: true);
        State = OnlineState.Off;
        if (wasOnline)
        {
            EndOnlineParty(backToLobby: false);
        }
    }

    public void StartDiscovery(int port)
    {
        StopDiscovery();
        INetEndpoint discoverer;
        try
        {
            discoverer = Scene.Network.Discoverer();
        }
        catch (NetworkException e)
        {
            LastError = e.Message;
            return;
        }
        _discovery.Start(discoverer, port);
    }

    public void StopDiscovery()
    {
        _discovery.Stop();
    }

    public void Pump(double realSeconds)
    {
        _now = realSeconds;
        _discovery.Pump(_now, this);
        _net?.Poll(this);
        if (IsHost)
        {
            HostRound();
        }
        UpdateWaiting();
        WatchPeers();
        _net?.Flush();
        // A match held for another machine steps no frame, so no screen ticks: the waiting line and the notices are brought up to date here.
        UIManager.Instance?.uiOnlineNotices?.Refresh();
    }

    public bool WaitsOutside => (_net is not null || _discovery.Running) && !(_matchActive && PartyManager.Instance is { inMatch: true });

    public int Order => GameFrameOrder.Online;

    public void Tick()
    {
        if (!IsOnline)
        {
            return;
        }
        LockstepTick();
        if (!InOnlineMatch && State == OnlineState.Joined)
        {
            SendSeatsIfChanged();
        }
    }

    // ---- the lobby ----

    /// <summary>A local player pressed their button in the lobby: their seat is taken or freed here, and the host renumbers.</summary>
    public bool ToggleLocal(PartySeat button)
    {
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
            _machines[0].Seats = _localButtons.Count;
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
        if (PartyManager.Instance is not { } party)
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
        if (State != OnlineState.Joined || _sentSeats == _localButtons.Count)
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
        if (PartyManager.Instance is { } party && (party.aiCount != _sentAi || party.winsToTake != _sentWins))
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
        var party = PartyManager.Instance;
        _sentAi = party?.aiCount ?? 0;
        _sentWins = party?.winsToTake ?? 3;
        var s = _send.AsSpan();
        s[..OnlineWire.RosterLength].Clear();
        s[0] = OnlineWire.Roster;
        var count = 0;
        var at = 3;
        foreach (var m in JoinOrder())
        {
            s[at++] = (byte)m;
            s[at++] = (byte)_machines[m].Seats;
            count++;
        }
        s[2] = (byte)count;
        s[OnlineWire.RosterLength - 2] = (byte)_sentAi;
        s[OnlineWire.RosterLength - 1] = (byte)_sentWins;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_machines[m].Used)
            {
                s[1] = (byte)m;
                _net?.Send(_machines[m].Peer, NetChannel.Lobby, s[..OnlineWire.RosterLength]);
            }
        }
        RebuildSeats();
    }

    private void ReadRoster(ReadOnlySpan<byte> m)
    {
        if (m.Length != OnlineWire.RosterLength || m[1] is 0 or >= MaxMachines || m[2] is 0 or > MaxMachines)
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
        _myId = m[1];
        for (var id = 0; id < MaxMachines; id++)
        {
            if (!newly[id])
            {
                _machines[id] = default;
            }
        }
        for (var i = 0; i < m[2]; i++)
        {
            int id = m[3 + (i * 2)];
            var keep = _machines[id].Used ? _machines[id].Name : (id == 0 ? "host" : "machine " + (id + 1).ToString(CultureInfo.InvariantCulture));
            _machines[id] = _machines[id] with { Used = true, Seats = m[4 + (i * 2)], Name = id == _myId ? MachineName : keep, Joined = i, Peer = id == 0 ? _hostPeer : NoMachine };
        }
        PartyManager.Instance?.TakeHostSetup(m[OnlineWire.RosterLength - 2], m[OnlineWire.RosterLength - 1]);
        // The host may have given this machine fewer seats than it asked for (the party filled up).
        while (_localButtons.Count > _machines[_myId].Seats)
        {
            _localButtons.RemoveAt(_localButtons.Count - 1);
        }
        _sentSeats = _machines[_myId].Seats;
        RebuildSeats();
        if (first)
        {
            State = OnlineState.Joined;
            Notice(OnlineNoticeKind.Joined, "Joined the party");
            Trace("joined", _myId);
        }
    }

    /// <summary>The party's seats in order: machine by machine in their joining order, the host's first.</summary>
    private void RebuildSeats()
    {
        Array.Fill(_seatMachine, NoMachine);
        if (PartyManager.Instance is not { } party)
        {
            return;
        }
        _layout.Clear();
        foreach (var m in JoinOrder())
        {
            for (var k = 0; k < _machines[m].Seats && _layout.Count < PartyManager.MAX_SEATS; k++)
            {
                _seatMachine[_layout.Count] = m;
                _layout.Add(m == _myId && k < _localButtons.Count ? _localButtons[k] : new PartySeat(PartyDevice.Remote, m));
            }
        }
        party.TakeSeats(_layout);
    }

    private int _joinCount;

    private readonly int[] _order = new int[MaxMachines];

    private ReadOnlySpan<int> JoinOrder()
    {
        var n = 0;
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_machines[m].Used)
            {
                _order[n++] = m;
            }
        }
        // Few machines: an insertion sort by joining order.
        for (var i = 1; i < n; i++)
        {
            var x = _order[i];
            var j = i - 1;
            for (; j >= 0 && _machines[_order[j]].Joined > _machines[x].Joined; j--)
            {
                _order[j + 1] = _order[j];
            }
            _order[j + 1] = x;
        }
        return _order.AsSpan(0, n);
    }

    // ---- the network's events ----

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
        try
        {
            refusal = CheckHello(hello, out seats, out name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            HandlerFault(e);
            (refusal, seats, name) = (NotOurs, 0, "a machine");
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
        var id = 1;
        while (_machines[id].Used)
        {
            id++;
        }
        var peer = request.Accept();
        ForgetMalformed(id);
        _machines[id] = new Machine { Used = true, Peer = peer, Seats = seats, Name = name, Joined = _joinCount++, Done = true };
        _rosterDirty = true;
        RebuildSeats();
        Scene.Log.Info($"{name} joined the party from {request.Address}.");
        Notice(OnlineNoticeKind.Joined, name + " joined the party");
        Trace("joined", id);
    }

    private string? CheckHello(ReadOnlySpan<byte> bytes, out int seats, out string name)
    {
        var readable = JoinHello.TryRead(bytes, out var hello);
        (seats, name) = (hello.Seats, hello.Name);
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
                if (_machines[m].Used && _machines[m].Peer == peer && !_machines[m].Gone)
                {
                    MachineLeft(m, why);
                }
            }
            return;
        }
        if (State == OnlineState.Connecting)
        {
            CloseNet(sayGoodbye: false);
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
            LoseHost(why == NetLoss.Closed ? HostLeftText : HostLostText);
        }
    }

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
            var from = MachineOfPeer(peer);
            if (from == NoMachine)
            {
                Malformed("unknown sender");
                return;
            }
            if (_machines[from].Gone)
            {
                // Dropped by the host a moment ago: what it still had on the way counts for nothing.
                return;
            }
            _sender = from;
            if (data.Length == 0 || channel > NetChannel.Match)
            {
                Malformed("empty");
                return;
            }
            switch (data[0])
            {
                case OnlineWire.Seats when channel == NetChannel.Lobby && data.Length == OnlineWire.SeatsLength && data[1] <= PartyManager.MAX_SEATS:
                    if (!InOnlineMatch)
                    {
                        var others = SeatCount - _machines[from].Seats;
                        _machines[from].Seats = Math.Min(data[1], PartyManager.MAX_SEATS - others);
                        _rosterDirty = true;
                        RebuildSeats();
                    }
                    return;
                case OnlineWire.Input when channel == NetChannel.Match:
                    HostTakeInput(from, data);
                    return;
                case OnlineWire.Hash when channel == NetChannel.Match:
                    HostTakeHash(from, data);
                    return;
                case OnlineWire.OutOfSync when channel == NetChannel.Match && data.Length == OnlineWire.OutOfSyncLength:
                    HostTakeOutOfSync(from, data);
                    return;
                case OnlineWire.MatchDone when channel == NetChannel.Match && data.Length == OnlineWire.MatchDoneLength && data[1] == from:
                    if (OnlineWire.ReadInt(data, 2) == _matchNo)
                    {
                        _machines[from].Done = true;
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
        _sender = 0;
        if (data.Length == 0 || channel > NetChannel.Match)
        {
            Malformed("empty");
            return;
        }
        switch (data[0])
        {
            case OnlineWire.Roster when channel == NetChannel.Lobby && RosterIsSound(data):
                ReadRoster(data);
                return;
            case OnlineWire.Start when channel == NetChannel.Match && data.Length == OnlineWire.StartLength && StartIsSound(data):
                TakeStart(data);
                return;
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

    private int MachineOfPeer(int peer)
    {
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_machines[m].Used && _machines[m].Peer == peer)
            {
                return m;
            }
        }
        return NoMachine;
    }

    private void Relay(ReadOnlySpan<byte> data, int except)
    {
        for (var m = 1; m < MaxMachines; m++)
        {
            if (m != except && _machines[m].Used && !_machines[m].Gone)
            {
                _net?.Send(_machines[m].Peer, NetChannel.Match, data);
            }
        }
    }

    private void Trace(string what, int value) =>
        GameManager.Instance?.Trace?.Begin("online").Add("what", what).Add("n", value).End();

    private void CloseNet(bool sayGoodbye)
    {
        if (_net is null)
        {
            return;
        }
        if (sayGoodbye)
        {
            _net.Flush();
        }
        _net.Dispose();
        _net = null;
        _myId = NoMachine;
        _hostPeer = NoMachine;
        _sentSeats = -1;
        _sentAi = -1;
        _sentWins = -1;
        _hostAddresses.Clear();
        Array.Clear(_machines);
    }

    /// <summary>The party is over on this machine: a match stops, the seats are this machine's own again.</summary>
    private void EndOnlineParty(bool backToLobby)
    {
        var wasInMatch = InOnlineMatch;
        StopMatch();
        Array.Fill(_seatMachine, NoMachine);
        PartyManager.Instance?.TakeSeats(_localButtons);
        if (backToLobby)
        {
            LeaveMatchScreens();
            UIManager.Instance?.SetUIState(UISTATE.LOBBY);
        }
        else if (wasInMatch)
        {
            // Left here by choice (the pause screen's main menu): that screen takes the player where
            // they asked to go, and a lobby set in the same frame would lie under the main menu.
            LeaveMatchScreens();
        }
    }

    private struct Machine
    {
        public bool Used;
        public int Peer;
        public int Seats;
        public string Name;
        public int Joined;

        /// <summary>Left during the party: its seats are played by the computer until the party ends.</summary>
        public bool Gone;

        /// <summary>Played the current match to its end.</summary>
        public bool Done;
    }

    public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer) => _discovery.Take(address, answer);

    public int AnswerDiscovery(Span<byte> answer) =>
        IsHost ? PartyDiscovery.WriteAnswer(answer, Port, SeatCount, MachineCount, MachineName) : 0;

    private void Notice(OnlineNoticeKind kind, string text) => _notices.Add(kind, text);
}
