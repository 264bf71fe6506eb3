using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// Joining an online party, over the lobby: the parties found on the local network (a press copies one's
/// address), the host's address and port typed in, the party code, and JOIN, or WATCH to come in seating
/// nobody and see the matches as they are played. With a meeting server set
/// in the options the address may stay empty: the code alone finds the party there. While it waits for the host
/// it says so; a refusal is said here, and a party joined closes it, back to the lobby with the party's
/// seats. Back (or Escape) gives up a join under way and returns to the lobby.
/// </summary>
public sealed class UIJoin : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int MAX_FOUND = 4;
    public const int ADDRESS_LENGTH = 60;
    public const int CODE_LENGTH = 6;
    public const string NONE_FOUND = "None found yet: type the host's address below";
    public const string NONE_FOUND_MEETING = "None found yet: type the party code below";
    public const string ADDRESS_TITLE = "Address and port:";
    public const string ADDRESS_TITLE_MEETING = "Address and port (not needed with a code):";
    public const string NEED_CODE_ALONE = "Type the party code your friend's lobby shows";
    public const string UNKNOWN_CODE = "No party has that code: check it with your friend";
    public const string NEED_ADDRESS = "Type the host's address and port, as 192.168.1.5:27015";
    public const string NEED_CODE = "The party code has six letters";
    public const string JOINING = "Joining ";
    public const string WATCHING = "Asking to watch ";
    public const string ADDRESS_REFUSED = "An address takes only letters A to Z, digits and . : - _ [ ] %";
    public const string CODE_REFUSED = "A party code takes only the letters A to Z";
    public static readonly string ADDRESS_FULL = "An address fits in " + ADDRESS_LENGTH.ToString(CultureInfo.InvariantCulture) + " characters: the rest was left out";
    public const string NOTHING_PASTED = "Nothing pasted: the clipboard gave no text (a very long one may not come through)";

    public UiButton?[] found = new UiButton?[MAX_FOUND];
    public UiText?[] foundText = new UiText?[MAX_FOUND];
    public UiText? noneFound;
    public UiText? addressTitle;
    public UiTextField? address;
    public UiTextField? code;
    public UiButton? join;
    public UiButton? watch;
    public UiButton? back;
    public UiText? note;

    private readonly DiscoveredParty[] _shown = new DiscoveredParty[MAX_FOUND];
    private int _shownCount = -1;
    private OnlineState _state;
    private int _addressNote;
    private int _codeNote;

    /// <summary>A party code's letter, upper case; the rest is refused.</summary>
    public static char CodeChar(char c) => char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : '\0';

    /// <summary>
    /// What an address or a host name is written with: an IPv4 or IPv6 address, its brackets and zone,
    /// a name's letters, digits, hyphens and underscores, the colon before the port. The rest (a space,
    /// a letter the font cannot draw, an emoji) is refused, so the field never holds what no host is called.
    /// </summary>
    public static char AddressChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '_' or '[' or ']' or '%' ? c : '\0';

    protected override void OnBeforeFirstTick()
    {
        join?.AddClickHandler(Join);
        watch?.AddClickHandler(Watch);
        back?.AddClickHandler(Back);
        // Enter in either field is the same as JOIN.
        address?.SceneObject.GetComponent<UiButton>()?.AddClickHandler(Join);
        code?.SceneObject.GetComponent<UiButton>()?.AddClickHandler(Join);
        for (var i = 0; i < MAX_FOUND; i++)
        {
            var index = i;
            found[i]?.AddClickHandler(() => Pick(index));
        }
    }

    protected override void OnShown()
    {
        // The lobby beneath gives each pad's South to its seats; here it presses buttons again.
        Scene.Input.PadConfirm = GamepadButtons.South;
        SetNote("");
        _addressNote = address?.NoteVersion ?? 0;
        _codeNote = code?.NoteVersion ?? 0;
        _shownCount = -1;
        _state = Handed.Online.State;
        Handed.Online.StartDiscovery(Port);
        var meeting = Meeting.Length > 0;
        if (addressTitle is not null)
        {
            addressTitle.Text = meeting ? ADDRESS_TITLE_MEETING : ADDRESS_TITLE;
        }
        if (noneFound is not null)
        {
            noneFound.Text = meeting ? NONE_FOUND_MEETING : NONE_FOUND;
        }
        // With a meeting server the code is all a friend elsewhere needs: the typing starts there.
        if (address?.SceneObject.GetComponent<UiButton>() is { } addressButton && code?.SceneObject.GetComponent<UiButton>() is { } codeButton)
        {
            addressButton.DefaultFocus = !meeting;
            codeButton.DefaultFocus = meeting;
        }
        ShowFound();
    }

    protected override void OnHidden()
    {
        Handed.Online.StopDiscovery();
        if (Handed.Ui.UILobby is { ActiveInHierarchy: true })
        {
            Scene.Input.PadConfirm = GamepadButtons.West;
        }
    }

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        // What a field refused, cut or could not paste is said on the line under the fields.
        ShowFieldNote(address, ref _addressNote);
        ShowFieldNote(code, ref _codeNote);
        if (Handed.Online is not { } online)
        {
            return;
        }
        ShowFound();
        var state = online.State;
        if (state == _state)
        {
            return;
        }
        _state = state;
        switch (state)
        {
            case OnlineState.Joined:
                // In: the lobby shows the party's seats and who hosts it.
                SceneObject.SetActive(false);
                Handed.Ui.uiLobby?.OnlineChanged();
                break;
            case OnlineState.Refused:
                SetNote(RefusalLine(online));
                break;
            case OnlineState.Ended:
                SetNote(online.EndedReason == OnlineParty.MeetingUnreachableText
                    ? OnlineParty.MeetingUnreachableText + " (" + online.MeetingServer + ")"
                    : online.EndedReason ?? "The party has ended");
                break;
        }
    }

    public void Join() => Knock(watching: false);

    /// <summary>The same party as JOIN would find, entered as a watcher: no seat taken, the matches seen as played.</summary>
    public void Watch() => Knock(watching: true);

    private void Knock(bool watching)
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online is not { } online || address is null || code is null)
        {
            return;
        }
        if (online.State == OnlineState.Connecting)
        {
            return;
        }
        var typed = address.Text.Trim();
        var meeting = Meeting;
        if (typed.Length == 0 && meeting.Length > 0)
        {
            JoinByCode(online, meeting, watching);
            return;
        }
        if (typed.Length == 0)
        {
            SetNote(NEED_ADDRESS);
            return;
        }
        if (code.Length != CODE_LENGTH)
        {
            SetNote(NEED_CODE);
            return;
        }
        // An address without a port means the port from the options, the one every machine uses unless told.
        var target = typed.Contains(':', StringComparison.Ordinal) ? typed : typed + ":" + Port.ToString(CultureInfo.InvariantCulture);
        if (online.State is OnlineState.Refused or OnlineState.Ended)
        {
            online.Leave();
        }
        if (!(watching ? online.Watch(target, code.Text) : online.Join(target, code.Text)))
        {
            SetNote(online.LastError ?? NEED_ADDRESS);
            _state = online.State;
            return;
        }
        _state = online.State;
        SetNote((watching ? WATCHING : JOINING) + target + " ...");
        Handed.Game.Trace?.Begin("online").Add("what", watching ? "watch" : "join").Add("address", target).End();
    }

    /// <summary>The code alone, through the meeting server from the options.</summary>
    private void JoinByCode(OnlineParty online, string meeting, bool watching)
    {
        if (code!.Length != CODE_LENGTH)
        {
            SetNote(NEED_CODE_ALONE);
            return;
        }
        if (online.State is OnlineState.Refused or OnlineState.Ended)
        {
            online.Leave();
        }
        if (!(watching ? online.WatchThroughMeeting(meeting, code.Text) : online.JoinThroughMeeting(meeting, code.Text)))
        {
            SetNote(online.LastError ?? NEED_CODE_ALONE);
            _state = online.State;
            return;
        }
        _state = online.State;
        SetNote((watching ? WATCHING : JOINING) + code.Text + " through the meeting server ...");
        Handed.Game.Trace?.Begin("online").Add("what", watching ? "watch" : "join").Add("meeting", meeting).End();
    }

    /// <summary>
    /// What a refusal says: the host's reason as it gave it; the meeting server's in its own words, as no
    /// host was reached, and a code nobody hosts with what to do about it.
    /// </summary>
    private static string RefusalLine(OnlineParty online)
    {
        if (!online.RefusedByMeeting)
        {
            return "Refused: " + (online.RefusedReason ?? "the host said no");
        }
        return online.RefusedReason == OnlineParty.MeetingRefusalText(FuseParty.Host.Network.MeetingRefusal.UnknownCode)
            ? UNKNOWN_CODE
            : online.RefusedReason ?? OnlineParty.MeetingUnreachableText;
    }

    public void Back()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online is { IsOnline: false } online && online.State != OnlineState.Off)
        {
            // A join under way, or one that was refused: given up.
            online.Leave();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Copies a found party's address into the field and takes the focus to the code, the one thing left to type.</summary>
    public void Pick(int index)
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (index >= _shownCount || address is null)
        {
            return;
        }
        var party = _shown[index];
        address.SetText(party.Address + ":" + party.Port.ToString(CultureInfo.InvariantCulture));
        if (code?.SceneObject.GetComponent<UiButton>() is { } codeButton && Scene.FindFirst<UiCanvas>() is { } canvas)
        {
            canvas.Focus.FocusOn(codeButton);
        }
    }

    private int Port => Handed.Options.onlinePort;

    /// <summary>The meeting server from the options (the player's own or the packaged one); empty for none.</summary>
    private string Meeting => Handed.Options.MeetingServer;

    /// <summary>Rewrites the list only when the parties found change, so an unchanged list costs no string.</summary>
    private void ShowFound()
    {
        var list = Handed.Online.Discovered;
        var count = Math.Min(list?.Count ?? 0, MAX_FOUND);
        var same = count == _shownCount;
        for (var i = 0; same && i < count; i++)
        {
            same = _shown[i] == list![i];
        }
        if (same)
        {
            return;
        }
        _shownCount = count;
        for (var i = 0; i < MAX_FOUND; i++)
        {
            var used = i < count;
            found[i]?.SceneObject.SetActive(used);
            if (!used)
            {
                continue;
            }
            var party = list![i];
            _shown[i] = party;
            if (foundText[i] is { } text)
            {
                text.Text = party.HostName + "  \u00B7  " + party.Address + ":" + party.Port.ToString(CultureInfo.InvariantCulture)
                    + "  \u00B7  " + party.Seats.ToString(CultureInfo.InvariantCulture) + (party.Seats == 1 ? " player" : " players");
            }
        }
        noneFound?.SceneObject.SetActive(count == 0);
    }

    private void ShowFieldNote(UiTextField? field, ref int seen)
    {
        if (field is not null && field.NoteVersion != seen)
        {
            seen = field.NoteVersion;
            SetNote(field.Note);
        }
    }

    private void SetNote(string text)
    {
        if (note is not null)
        {
            note.Text = text;
        }
    }
}
