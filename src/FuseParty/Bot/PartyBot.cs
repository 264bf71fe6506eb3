using System.Globalization;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Bot;

/// <summary>
/// Plays a party with several bot players through the input layer only: it presses the menu's party
/// button, seats each bot player by its own party key, starts, and in a match each bot player presses
/// its own key when its contestant holds a bomb, after a reaction delay of its own. One JSON line per
/// match goes to the results writer.
/// </summary>
internal sealed partial class PartyBot : IBot
{
    private const int MenuDelayFrames = 20;

    private readonly Scene _scene;
    private readonly Random _random;
    private readonly TextWriter _results;
    private readonly int _players;
    private readonly int? _matchLimit;
    private readonly int[] _pressIn;
    private readonly int[] _slowest;
    private UiCanvas? _canvas;
    private int _menuWait = -1;
    private UiButton? _menuButton;
    private int _seatWait;
    private bool _resultSeen;
    private readonly OnlinePlan? _online;
    private readonly System.Diagnostics.Stopwatch _realTime = new();
    private bool _wentOnline;
    private bool _metCode;
    private bool _quitting;

    public PartyBot(Scene scene, int seed, TextWriter results, int players, int? matchLimit, OnlinePlan? online = null)
    {
        _scene = scene;
        _random = new Random(unchecked((seed * 7919) + 29));
        _results = results;
        _online = online;
        _players = online is { Watch: true } ? 0 : Math.Clamp(players, online is null ? PartyManager.MIN_SEATS : 1, PartyManager.MAX_SEATS);
        _matchLimit = matchLimit;
        _pressIn = new int[_players];
        _slowest = new int[_players];
        for (var i = 0; i < _players; i++)
        {
            // Some people are quicker than others: each bot player has its own slowest reaction.
            _pressIn[i] = -1;
            _slowest[i] = 8 + (i * 4);
        }
    }

    public int MatchCount { get; private set; }

    public bool Finished => _matchLimit is { } limit && MatchCount >= limit;

    public void BeforeFrame()
    {
        if (Finished)
        {
            QuitWhenOthersAreDone();
            return;
        }
        if (ResourcesManager.Instance is not { StartupDone: true } || UIManager.Instance is not { } ui
            || PartyManager.Instance is not { } party)
        {
            return;
        }
        _canvas ??= _scene.FindFirst<UiCanvas>();
        if (_canvas is null)
        {
            return;
        }
        WatchResult(ui, party);
        if (Finished)
        {
            QuitWhenOthersAreDone();
            return;
        }
        if (_online is not null && WatchOnline())
        {
            return;
        }
        if (party.inMatch)
        {
            Throw(party);
            return;
        }
        if (Shown(ui.UILobby))
        {
            Seat(ui, party);
            return;
        }
        if (_menuWait > 0)
        {
            _menuWait--;
            return;
        }
        if (_menuWait == 0 && _menuButton is not null)
        {
            _scene.Input.InjectPointerPress(_canvas.ButtonCenter(_menuButton));
            _menuWait = -1;
            _menuButton = null;
            return;
        }
        if (Shown(ui.UIPartyResult) && ui.uiPartyResult?.next is { } next)
        {
            // Online only the host goes on to the next match; the others follow when it starts.
            // A host bot waits for a friend that dropped and may still come back, as a host player would.
            if (OnlineParty.Instance is not { IsOnline: true, CanStartHere: false } and not { AwaitsReturn: true })
            {
                Plan(next);
            }
        }
        else if (Shown(ui.UIMainmenu) && !Shown(ui.UILeave) && ui.UIMainmenu!.GetComponent<UIMainMenu>()?.party is { } open)
        {
            Plan(open);
        }
    }

    private void Plan(UiButton button)
    {
        _menuButton = button;
        _menuWait = MenuDelayFrames;
    }

    /// <summary>One bot player after another takes a seat with its own key, then one of them presses start.</summary>
    private void Seat(UIManager ui, PartyManager party)
    {
        if (_seatWait > 0)
        {
            _seatWait--;
            return;
        }
        _seatWait = MenuDelayFrames / 2;
        if (!_wentOnline && party.seats.Count < _players)
        {
            _scene.Input.PressKey(PartyManager.SeatKey(party.seats.Count));
            return;
        }
        if (_online is not null && !GoOnline(party))
        {
            return;
        }
        if (ui.uiLobby?.start is { Clickable: true } start)
        {
            _scene.Input.InjectPointerPress(_canvas!.ButtonCenter(start));
        }
    }

    private void Throw(PartyManager party)
    {
        if (GameManager.Instance is not { isGameplay: true } || StageLoader.Instance is not { } stage)
        {
            return;
        }
        var online = OnlineParty.Instance;
        var k = 0;
        for (var seat = 0; seat < party.seats.Count && k < _players; seat++)
        {
            // Each bot player presses its own key for its own seat; online, only the seats of this machine.
            var button = party.seats[seat];
            if (button.Device != PartyDevice.Keyboard || online?.IsLocalSeat(seat) == false)
            {
                continue;
            }
            var bot = k++;
            if (_pressIn[bot] > 0)
            {
                _pressIn[bot]--;
                continue;
            }
            if (_pressIn[bot] == 0)
            {
                _scene.Input.PressKey(PartyManager.SeatKey(button.Slot));
                _pressIn[bot] = -1;
                continue;
            }
            var player = stage.player[seat].GetComponentInChildren<FuseParty.Game.Actors.Player>();
            if (player is { partySeat: >= 0, c: { isCarrying: true, isDone: true }, b.isDone: true } && player.SceneObject.ActiveInHierarchy)
            {
                _pressIn[bot] = _random.Next(4, _slowest[bot] + 1);
            }
        }
    }

    private void WatchResult(UIManager ui, PartyManager party)
    {
        var shown = Shown(ui.UIPartyResult);
        if (shown && !_resultSeen)
        {
            _results.WriteLine(StageReplays.MatchLine(party));
            _results.Flush();
            MatchCount++;
            Array.Fill(_pressIn, -1);
        }
        _resultSeen = shown;
    }

    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    /// <summary>
    /// Online, the host waits (ten seconds at most) for the others to finish the last match, as
    /// leaving would cut it short for them; a joined machine stays until the host has gone (fifteen
    /// seconds at most), so its last presses and its word that it is done are delivered first.
    /// </summary>
    private void QuitWhenOthersAreDone()
    {
        if (!_quitting)
        {
            _quitting = true;
            _realTime.Restart();
        }
        var done = OnlineParty.Instance switch
        {
            { IsHost: true } host => host.EveryoneDone || Waited(10),
            { IsWatching: true } => true,
            { State: OnlineState.Joined } => Waited(15),
            _ => true,
        };
        if (done)
        {
            _scene.App.Quit();
        }
    }

    /// <summary>
    /// With every bot player seated: host the party (and wait for its machines) or join it. True once
    /// the lobby may be started from here.
    /// </summary>
    private bool GoOnline(PartyManager party)
    {
        var online = OnlineParty.Instance!;
        var plan = _online!;
        if (!_wentOnline)
        {
            _wentOnline = true;
            _realTime.Restart();
            var opened = (plan.HostPort, plan.MeetingServer) switch
            {
                (null, { } meeting) when plan.Watch => online.WatchThroughMeeting(meeting, plan.Code),
                _ when plan.Watch => online.Watch(plan.JoinAddress!, plan.Code),
                ({ } port, { } meeting) => online.HostThroughMeeting(port, plan.Code.Length > 0 ? plan.Code : null, meeting),
                ({ } port, null) => online.Host(port, plan.Code),
                (null, { } meeting) => online.JoinThroughMeeting(meeting, plan.Code),
                _ => online.Join(plan.JoinAddress!, plan.Code),
            };
            if (!opened)
            {
                _scene.App.Fail(online.LastError ?? "the online party cannot be opened", Program.ExitNoParty);
            }
            return false;
        }
        if (!online.IsHost)
        {
            return false;
        }
        if (plan.MeetingServer is not null && !MetThrough(online, plan))
        {
            return false;
        }
        if (online.MachineCount >= plan.Machines)
        {
            return true;
        }
        if (Waited(plan.GatherSeconds))
        {
            _scene.App.Fail($"only {online.MachineCount} of the {plan.Machines} machines joined the party within {plan.GatherSeconds} seconds; giving up", Program.ExitNoParty);
        }
        return false;
    }

    /// <summary>A joining machine refused, a party whose host is gone, or a match out of sync ends the run with its reason. True when it did.</summary>
    private bool WatchOnline()
    {
        if (!_wentOnline || OnlineParty.Instance is not { } online)
        {
            return false;
        }
        if (online.OutOfSync)
        {
            // The lobby comes back after it, but a bot left there would go on to play local parties.
            _scene.App.Fail($"{UILobby.OUT_OF_SYNC_NOTE}; the report is in {online.OutOfSyncFile}", Program.ExitNoParty);
            return true;
        }
        if (Rejoining(online))
        {
            return true;
        }
        var reason = online.State switch
        {
            OnlineState.Refused => (online.RefusedByMeeting ? "the meeting server refused this machine: " : "the host refused this machine: ") + online.RefusedReason,
            OnlineState.Ended => (online.EndedReason ?? OnlineParty.HostLeftText) + online.EndedReason switch
            {
                OnlineParty.UnreachableText => $" ({_online!.JoinAddress})",
                OnlineParty.MeetingUnreachableText => $" ({_online!.MeetingServer})",
                _ => "",
            },
            OnlineState.Off => "the online party was closed",
            _ => null,
        };
        if (_online!.Watch && online.State == OnlineState.Ended && online.EndedReason == OnlineParty.HostLeftText)
        {
            // The host closed the party after its last match: the watcher has seen it all.
            _scene.App.Quit();
            return true;
        }
        if (reason is null)
        {
            if (online.State == OnlineState.Connecting && Waited(_online!.GatherSeconds))
            {
                _scene.App.Fail(OnlineParty.UnreachableText + $" ({_online!.JoinAddress})", Program.ExitNoParty);
                return true;
            }
            return false;
        }
        _scene.App.Fail(reason, Program.ExitNoParty);
        return true;
    }

    /// <summary>
    /// A host registering with a meeting server: false until the server gave the code (printed to
    /// standard error, as the code the others need); a server that refused or cannot be reached ends the run.
    /// </summary>
    private bool MetThrough(OnlineParty online, OnlinePlan plan)
    {
        if (online.MeetingError is { } error && !_metCode)
        {
            _scene.App.Fail(error + (error == OnlineParty.MeetingUnreachableText ? $" ({plan.MeetingServer})" : ""), Program.ExitNoParty);
            return false;
        }
        if (!_metCode && online.MeetingRegistered)
        {
            _metCode = true;
            if (plan.Code.Length == 0)
            {
                Console.Error.WriteLine($"FuseParty: the party code is {online.Code}");
            }
        }
        return _metCode;
    }

    private bool Waited(double seconds)
    {
        if (!_realTime.IsRunning)
        {
            _realTime.Start();
        }
        return _realTime.Elapsed.TotalSeconds >= seconds;
    }
}
