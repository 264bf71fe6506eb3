using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The party lobby: each person takes a seat by pressing their own button (and frees it by pressing it
/// again), and the lobby sets the computer contestants and the wins that take the party. HOST ONLINE
/// opens the party to other machines (its address and six-letter code then show at the top) and JOIN
/// opens the join screen; online, the seats of every machine show here, and only the host sets the
/// computer players and the wins and starts.
/// </summary>
public sealed class UILobby : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string FULL_NOTE = "All four seats are taken";
    public const string WATCHER_NOTE = "A watcher seats nobody: leave and JOIN to play";
    public const string WATCHING = "Watching the party";
    public const string NEED_NOTE = "Two players are needed to start";
    public const string HOST_STARTS_NOTE = "The host sets up and starts the party";
    public const string OUT_OF_SYNC_NOTE = "Out of sync: the match was stopped on every machine";
    public const string HOST_LABEL = "HOST ONLINE";
    public const string OFFLINE_LABEL = "GO OFFLINE";
    public const string FRIENDS_JOIN = "Friends join with this code";
    public const string REGISTERING = "reaching the meeting server ...";
    public const string LOCAL_LINK = "local network";
    public const string DIRECT_LINK = "direct";
    public const string RELAYED_LINK = "relayed";
    private const string LINK_SEPARATOR = "  \u00B7  ";

    public UiButton? start;
    public UiButton? back;
    public UiButton? aiLess;
    public UiButton? aiMore;
    public UiButton? winsButton;
    public UiButton? hostOnline;
    public UiText? hostOnlineText;
    public UiButton? joinOnline;
    public UiText? onlineText;

    /// <summary>The title, which gives its place to the party's code while a meeting server holds the party.</summary>
    public UiText? title;
    public UiText? codeText;
    public UiText? aiText;
    public UiText? winsText;
    public UiText? note;
    public UiText? keysText;
    public UiImage?[] seatPlate = new UiImage?[PartyManager.MAX_SEATS];
    public UiText?[] seatText = new UiText?[PartyManager.MAX_SEATS];
    public Sprite?[] seatSprite = new Sprite?[PartyManager.MAX_SEATS];
    public Sprite? emptySprite;

    private PartyManager? _party;
    private bool _setupRead;
    private int _shownSeats = -1;
    private OnlineState _onlineState;
    private int _onlineSeats = -1;
    private int _onlineMachines = -1;
    private int _onlineAi = -1;
    private int _onlineWins = -1;
    private bool _onlineMet;
    private string? _onlineMeetingError;

    protected override void OnBeforeFirstTick()
    {
        start?.AddClickHandler(StartParty);
        back?.AddClickHandler(Back);
        aiLess?.AddClickHandler(() => ChangeAi(-1));
        aiMore?.AddClickHandler(() => ChangeAi(1));
        winsButton?.AddClickHandler(NextWins);
        hostOnline?.AddClickHandler(HostOnline);
        joinOnline?.AddClickHandler(OpenJoin);
    }

    protected override void OnShown()
    {
        // Here each pad's A takes a seat, so X presses the focused button and Start begins.
        Scene.Input.PadConfirm = GamepadButtons.West;
        _party = Handed.Party;
        if (_party is not null && !_setupRead)
        {
            _party.LoadSetup();
            _setupRead = true;
        }
        SetNote("");
        if (keysText is not null)
        {
            keysText.Text = KeysLine(Handed.Options);
        }
        Refresh();
    }

    /// <summary>"Left Shift · C · M · Right Ctrl · a pad's A", with the keys and buttons the players chose.</summary>
    public static string KeysLine(OptionsManager? options)
    {
        var line = new System.Text.StringBuilder();
        for (var i = 0; i < PartyManager.PartyKeys.Length; i++)
        {
            line.Append(ControlKeys.KeyName(PartyManager.SeatKey(options, i))).Append(" \u00B7 ");
        }
        var pad = PartyManager.SeatPadButton(options, 0);
        for (var i = 1; i < InputState.MaxGamepads; i++)
        {
            if (PartyManager.SeatPadButton(options, i) != pad)
            {
                return line.Append("each pad's own button").ToString();
            }
        }
        return line.Append("a pad's ").Append(ControlKeys.PadButtonName(pad)).ToString();
    }

    protected override void OnHidden() => Scene.Input.PadConfirm = GamepadButtons.South;

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        if (_party is null)
        {
            return;
        }
        WatchOnline();
        // The join screen lies over the lobby: its typing and buttons are not the seats' keys.
        if (Handed.Ui.UIJoin is { ActiveInHierarchy: true })
        {
            return;
        }
        if (Scene.Input.AnyGamepadPressed(GamepadButtons.Start) && _party.CanStart)
        {
            StartParty();
            return;
        }
        var cursor = 0;
        var changed = false;
        while (_party.NextPressedButton(ref cursor, out var button))
        {
            var leaving = _party.SeatOf(button) >= 0;
            if (_party.ToggleSeat(button))
            {
                changed = true;
                SetNote("");
                TraceSeat(button, leaving ? "left" : "joined");
            }
            else
            {
                // A watcher's seat keys take nothing, however many seats are free.
                SetNote(Handed.Online is { IsWatching: true } ? WATCHER_NOTE : FULL_NOTE);
                TraceSeat(button, "refused");
            }
        }
        if (changed)
        {
            Handed.Audio.PlaySound(SFX.BUTTON);
            _party.SetAiCount(_party.aiCount);
            Refresh();
        }
        else if (_party.seats.Count != _shownSeats)
        {
            // Seats taken or freed at another machine of an online party.
            Refresh();
        }
    }

    public void StartParty()
    {
        if (_party is null)
        {
            return;
        }
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online is { IsOnline: true, CanStartHere: false })
        {
            SetNote(HOST_STARTS_NOTE);
            return;
        }
        if (!_party.CanStart)
        {
            SetNote(NEED_NOTE);
            return;
        }
        SceneObject.SetActive(false);
        _party.StartParty();
    }

    public void Back()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        // Leaving the lobby leaves the online party too (the host closes it for everyone).
        if (Handed.Online is { } online && online.State != OnlineState.Off)
        {
            online.Leave();
        }
        _party?.SaveSetup();
        SceneObject.SetActive(false);
        Handed.Ui.SetUIState(UISTATE.MAINMENU);
    }

    /// <summary>Opens the party to other machines on the port from the options, with a fresh code; online already, goes back offline.</summary>
    public void HostOnline()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online is not { } online)
        {
            return;
        }
        if (online.IsOnline || online.State == OnlineState.Connecting)
        {
            online.Leave();
            SetNote("");
            OnlineChanged();
            return;
        }
        if (online.State != OnlineState.Off)
        {
            // A party that ended or refused this machine: done with, before a new one opens.
            online.Leave();
        }
        var port = Handed.Options.onlinePort;
        // With a meeting server the party is registered there under its code as well, and friends elsewhere
        // give the code alone; the local network finds it as without one.
        var meeting = Handed.Options.MeetingServer;
        if (!(meeting.Length > 0 ? online.HostThroughMeeting(port, PartyCode.New(), meeting) : online.Host(port, PartyCode.New())))
        {
            SetNote("Cannot host on port " + port.ToString(CultureInfo.InvariantCulture) + ": " + (online.LastError ?? "the network said no"));
            return;
        }
        Handed.Game.Trace?.Begin("online").Add("what", "host").Add("port", port).End();
        SetNote("");
        OnlineChanged();
    }

    /// <summary>The join screen, over the lobby.</summary>
    public void OpenJoin()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.UIJoin?.SetActive(true);
    }

    /// <summary>The online party changed in a way the lobby shows (joined, left, seats): drawn anew.</summary>
    public void OnlineChanged()
    {
        _onlineState = Handed.Online.State;
        if (_onlineState == OnlineState.Joined && note?.Text == NEED_NOTE)
        {
            SetNote("");
        }
        Refresh();
    }

    public void ChangeAi(int step)
    {
        if (_party is null)
        {
            return;
        }
        Handed.Audio.PlaySound(SFX.BUTTON);
        _party.SetAiCount(_party.aiCount + step);
        Refresh();
    }

    public void NextWins()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        _party?.NextWinChoice();
        Refresh();
    }

    private void Refresh()
    {
        if (_party is null)
        {
            return;
        }
        _shownSeats = _party.seats.Count;
        var online = Handed.Online is { IsOnline: true } party ? party : null;
        // Online, only the host sets up and starts; the others see its choices.
        var setsUp = online is null || online.CanStartHere;
        for (var i = 0; i < PartyManager.MAX_SEATS; i++)
        {
            var taken = i < _party.seats.Count;
            if (seatPlate[i] is { } plate)
            {
                plate.Sprite = taken ? seatSprite[i] : emptySprite;
            }
            if (seatText[i] is { } text)
            {
                // Dark ink on a player's colour, light text on an empty seat: both stay readable.
                text.Color = taken ? Content.UiLook.Ink : Content.UiLook.White;
                text.ShadowColor = taken ? default : new System.Numerics.Vector4(0, 0, 0, 0.55f);
                text.Text = !taken ? PartyManager.SeatLabels[i] + "  \u00B7  press your button to join"
                    : online is not null && !online.IsLocalSeat(i) ? PartyManager.SeatLabels[i] + "  \u00B7  " + online.SeatOwnerName(i) + LinkWords(online.SeatLink(i))
                    : PartyManager.SeatLabels[i] + "  \u00B7  " + PartyManager.ButtonName(Handed.Options, _party.seats[i]);
            }
        }
        if (aiText is not null)
        {
            aiText.Text = "Computer players: " + _party.aiCount.ToString(CultureInfo.InvariantCulture);
        }
        if (winsText is not null)
        {
            winsText.Text = "Wins to take the party: " + _party.winsToTake.ToString(CultureInfo.InvariantCulture);
        }
        if (start is not null)
        {
            start.Clickable = _party.CanStart && setsUp;
        }
        if (online is { OutOfSync: true })
        {
            // Said until the next match starts: the machines disagreed, and a report lies in the data folder.
            SetNote(OUT_OF_SYNC_NOTE);
        }
        else if (!setsUp)
        {
            SetNote(HOST_STARTS_NOTE);
        }
        else if (!_party.CanStart)
        {
            SetNote(NEED_NOTE);
        }
        else if (note?.Text is NEED_NOTE or HOST_STARTS_NOTE or OUT_OF_SYNC_NOTE)
        {
            SetNote("");
        }
        if (aiLess is not null)
        {
            aiLess.Clickable = setsUp && _party.aiCount > 0;
        }
        if (aiMore is not null)
        {
            aiMore.Clickable = setsUp && _party.aiCount < _party.MaxAiFor(_party.seats.Count);
        }
        if (winsButton is not null)
        {
            winsButton.Clickable = setsUp;
        }
        RefreshOnline(online);
    }

    /// <summary>How the seat's machine reaches the host, after its name; nothing for this machine's own seats and the host's.</summary>
    public static string LinkWords(MachineLink? link) => link switch
    {
        MachineLink.LocalNetwork => LINK_SEPARATOR + LOCAL_LINK,
        MachineLink.Direct => LINK_SEPARATOR + DIRECT_LINK,
        MachineLink.Relayed => LINK_SEPARATOR + RELAYED_LINK,
        _ => "",
    };

    private void RefreshOnline(OnlineParty? online)
    {
        var state = Handed.Online.State;
        // Off, refused or ended alike: this machine is in no party and may host or join one.
        var inNone = state is OnlineState.Off or OnlineState.Refused or OnlineState.Ended;
        if (hostOnlineText is not null)
        {
            hostOnlineText.Text = inNone ? HOST_LABEL : OFFLINE_LABEL;
        }
        if (hostOnline is not null)
        {
            hostOnline.Clickable = Handed.Online is not null;
        }
        if (joinOnline is not null)
        {
            joinOnline.Clickable = Handed.Online is not null && inNone;
        }
        var met = online is { IsHost: true, MeetingRegistered: true };
        title?.SceneObject.SetActive(!met);
        codeText?.SceneObject.SetActive(met);
        if (met && codeText is not null)
        {
            codeText.Text = online!.Code;
        }
        if (onlineText is null)
        {
            return;
        }
        if (online is null)
        {
            onlineText.Text = "";
            return;
        }
        var machines = online.MachineCount.ToString(CultureInfo.InvariantCulture) + (online.MachineCount == 1 ? " machine" : " machines");
        if (met)
        {
            onlineText.Text = FRIENDS_JOIN + "  \u00B7  " + machines;
        }
        else if (online.IsHost)
        {
            // Every address this machine has, so the friends can pick the one their network reaches.
            var addresses = online.HostAddresses.Count == 0 ? "port " + online.Port.ToString(CultureInfo.InvariantCulture)
                : online.HostAddresses.Count == 1 ? online.HostAddresses[0]
                : online.HostAddresses[0] + " or " + online.HostAddresses[1];
            // A meeting server that refused or cannot be reached is said; the party stays open on this network.
            var meeting = online.MeetingServer is null ? "" : "  \u00B7  " + (online.MeetingError ?? REGISTERING);
            onlineText.Text = "Code " + online.Code + "  \u00B7  " + addresses + "  \u00B7  " + machines + meeting;
        }
        else
        {
            onlineText.Text = (online.IsWatching ? WATCHING : "Online") + "  \u00B7  code " + online.Code + "  \u00B7  " + machines;
        }
    }

    /// <summary>
    /// Redraws when the online party changes what the lobby shows; compares a few numbers per frame, so
    /// an unchanged party builds no text. A party that ends (the host left, or this machine was dropped) says why.
    /// </summary>
    private void WatchOnline()
    {
        if (Handed.Online is not { } online)
        {
            return;
        }
        var state = online.State;
        if (state == _onlineState && online.MachineCount == _onlineMachines && _party!.seats.Count == _onlineSeats
            && _party.aiCount == _onlineAi && _party.winsToTake == _onlineWins
            && online.MeetingRegistered == _onlineMet && ReferenceEquals(online.MeetingError, _onlineMeetingError))
        {
            return;
        }
        _onlineMet = online.MeetingRegistered;
        _onlineMeetingError = online.MeetingError;
        var ended = state == OnlineState.Ended && _onlineState != OnlineState.Ended;
        _onlineMachines = online.MachineCount;
        _onlineSeats = _party!.seats.Count;
        _onlineAi = _party.aiCount;
        _onlineWins = _party.winsToTake;
        OnlineChanged();
        if (ended)
        {
            SetNote(online.EndedReason ?? "The online party has ended");
        }
    }

    /// <summary>One line per press of a party button in the lobby, so a run can be followed seat by seat.</summary>
    private void TraceSeat(PartySeat button, string what)
    {
        Handed.Game.Trace?.Begin("seat").Add("button", PartyManager.ButtonName(Handed.Options, button)).Add("what", what)
            .Add("seats", _party!.seats.Count).End();
    }

    private void SetNote(string text)
    {
        if (note is not null)
        {
            note.Text = text;
        }
    }
}
