using System.Globalization;
using System.Runtime.InteropServices;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Network;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Online;

/// <summary>
/// A party played by several machines over the network. One machine hosts: it takes the others in
/// after checking their party code, version and platform, numbers the seats P1 to P4 across the
/// machines (its own first) and starts every match. In a match every machine runs the same game from
/// the same seed, and only the players' presses travel: a press made at frame F is played at frame
/// F + D on every machine, and a machine that lacks someone's presses for its next frame holds its
/// frames back (the window keeps drawing) until they come. Between matches, and for a party at one
/// machine, it stands aside and every frame runs as before.
/// </summary>
public sealed partial class OnlineParty : Component, IFrameTick, IFrameGate, INetHandler, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int DefaultPort = 27015;
    public const int MaxMachines = PartyManager.MAX_SEATS;

    public const string WrongCode = "Wrong party code";
    public const string PartyFull = "The party is full";
    public const string MatchRunning = "The party is playing a match; join when it is over";
    public const string NotOurs = "Not a FuseParty machine";
    public const string HostLeftText = "The host left the party";
    public const string HostLostText = "Lost the connection to the host";
    public const string HostEndedText = "The host ended this machine's connection: ";
    public const string UnreachableText = "The host cannot be reached";
    public const string OutOfSyncText = "Out of sync";

    /// <summary>Parties found on the local network that the list holds at most.</summary>
    public const int MaxDiscovered = 32;
    private const int NoMachine = MachineRoster.None;

    public static OnlineParty? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<OnlineParty?> _instance = new();

    private readonly List<PartySeat> _localButtons = new(PartyManager.MAX_SEATS);
    private readonly List<PartySeat> _layout = new(PartyManager.MAX_SEATS);
    private readonly MachineRoster _roster = new();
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

    public int MachineCount => _roster.Count;

    public int SeatCount => Handed.Party.seats.Count;

    /// <summary>Only the host sets the computer players and the wins, and starts.</summary>
    public bool CanStartHere => !IsOnline || IsHost;

    public bool TryTakeNotice(out OnlineNotice notice) => _notices.TryTake(out notice);

    protected override void OnCreated()
    {
        GameInstances.Register(this);
        Scene.Gate = this;
    }

    protected override void OnDestroyed()
    {
        // The game is closing: its token goes with it, so the host need keep no seats waiting.
        SayLeaving();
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
        MeetingServer = null;
        MeetingError = null;
        MeetingRegistered = false;
        State = OnlineState.Hosting;
        IsWatching = false;
        _myId = 0;
        _roster.Machines[0] = new PartyMachine { Used = true, Peer = NoMachine, Name = MachineName, Joined = 0 };
        _roster.CountJoinsFrom(1);
        TakeLocalButtonsFromParty();
        _roster.Machines[0].Seats = _localButtons.Count;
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
        if (!StartJoining(code, host, port, meetingServer: null))
        {
            return false;
        }
        Scene.Log.Info($"Joining the party at {host}:{port}.");
        return true;
    }

    /// <summary>
    /// Leaves whatever party this machine was in and knocks at the next one with this machine's hello:
    /// at the host itself, or, with a meeting server, at the server, which introduces the two.
    /// </summary>
    private bool StartJoining(string code, string host, int port, string? meetingServer, bool watch = false)
    {
        // Knocking again at the same party is no leaving by choice: the way back is kept.
        Leave(byChoice: false);
        TakeLocalButtonsFromParty();
        if (watch)
        {
            // A watcher seats nobody: its players' seats stay in its own party for when it leaves.
            _localButtons.Clear();
        }
        var hello = _send.AsSpan();
        var where = Where(code, host, port, meetingServer);
        var n = WithToken(new JoinHello(code, Version, Platform, _localButtons.Count, MachineName, watch), where).Write(hello);
        try
        {
            _net = meetingServer is null
                ? Scene.Network.Connect(host, port, hello[..n])
                : Scene.Network.ConnectByCode(host, port, code, hello[..n]);
        }
        catch (NetworkException e)
        {
            LastError = e.Message;
            return false;
        }
        Code = code;
        Port = port;
        _joinedHost = host;
        MeetingServer = meetingServer;
        State = OnlineState.Connecting;
        IsWatching = watch;
        _catchUpParts.Clear();
        RefusedReason = null;
        RefusedByMeeting = false;
        EndedReason = null;
        return true;
    }

    /// <summary>
    /// Said before the goodbye, on the channel the match's messages go: the host lets this machine's
    /// seats stop counting at once instead of keeping them 30 s. The token is kept: the player may
    /// still come back to the party and take the seats again.
    /// </summary>
    private void SayLeaving()
    {
        // A watcher holds no seats to stop counting.
        if (State == OnlineState.Joined && !IsWatching)
        {
            _send[0] = OnlineWire.Leave;
            _net?.Send(_hostPeer, NetChannel.Match, _send.AsSpan(0, OnlineWire.LeaveLength));
        }
    }

    /// <summary>Leaves the party (a joined machine) or closes it for everyone (the host).</summary>
    public void Leave() => Leave(byChoice: true);

    private void Leave(bool byChoice)
    {
        if (State is OnlineState.Off)
        {
            return;
        }
        var wasOnline = IsOnline;
        if (byChoice)
        {
            SayLeaving();
        }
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
            WatchWatchers();
        }
        else if (IsWatching)
        {
            SettleFeed();
        }
        UpdateWaiting();
        WatchPeers();
        _net?.Flush();
        // A match held for another machine steps no frame, so no screen ticks: the waiting line and the notices are brought up to date here.
        Handed.Ui.uiOnlineNotices?.Refresh();
    }

    public bool WaitsOutside => (_net is not null || _discovery.Running) && !(_matchActive && Handed.Party is { inMatch: true });

    public int Order => GameFrameOrder.Online;

    public void Tick()
    {
        if (!IsOnline && _replay is null)
        {
            return;
        }
        LockstepTick();
        if (InOnlineMatch)
        {
            // The frame's presses leave now, not at the next turn of the loop: at one frame of delay
            // the others need them before their next frame, and the next turn may be a drawn frame away.
            _net?.Flush();
        }
        if (!InOnlineMatch && State == OnlineState.Joined)
        {
            SendSeatsIfChanged();
        }
    }

    private void Trace(string what, int value) =>
        Handed.Game.Trace?.Begin("online").Add("what", what).Add("n", value).End();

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
        _roster.Clear();
        ForgetWatchers();
        ForgetWatching();
    }

    /// <summary>The party is over on this machine: a match stops, the seats are this machine's own again.</summary>
    private void EndOnlineParty(bool backToLobby)
    {
        var wasInMatch = InOnlineMatch;
        StopMatch();
        _roster.ForgetSeats();
        Handed.Party.TakeSeats(_localButtons);
        if (backToLobby)
        {
            if (wasInMatch && Handed.Party.inMatch)
            {
                // The match cannot go on here without the host; cleared away, so that coming back (or the
                // next start) builds its match afresh.
                Handed.Game.isGameplay = false;
                Handed.Stage.BackToMainMenu();
            }
            LeaveMatchScreens();
            Handed.Ui.SetUIState(UISTATE.LOBBY);
        }
        else if (wasInMatch)
        {
            // Left here by choice (the pause screen's main menu): that screen takes the player where
            // they asked to go, and a lobby set in the same frame would lie under the main menu.
            LeaveMatchScreens();
        }
    }

    private void Notice(OnlineNoticeKind kind, string text) => _notices.Add(kind, text);
}
