using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// The party lobby: each person takes a seat by pressing their own button (and frees it by pressing it
/// again), and the lobby sets the computer contestants and the wins that take the party.
/// </summary>
public sealed class UILobby : Component, IFrameTick
{
    public const string FULL_NOTE = "All four seats are taken";
    public const string NEED_NOTE = "Two players are needed to start";

    public UiButton? start;
    public UiButton? back;
    public UiButton? aiLess;
    public UiButton? aiMore;
    public UiButton? winsButton;
    public UiText? aiText;
    public UiText? winsText;
    public UiText? note;
    public UiImage?[] seatPlate = new UiImage?[PartyManager.MAX_SEATS];
    public UiText?[] seatText = new UiText?[PartyManager.MAX_SEATS];
    public Sprite?[] seatSprite = new Sprite?[PartyManager.MAX_SEATS];
    public Sprite? emptySprite;

    private PartyManager? _party;
    private bool _setupRead;
    private int _shownSeats = -1;

    protected override void OnBeforeFirstTick()
    {
        start?.AddClickHandler(StartParty);
        back?.AddClickHandler(Back);
        aiLess?.AddClickHandler(() => ChangeAi(-1));
        aiMore?.AddClickHandler(() => ChangeAi(1));
        winsButton?.AddClickHandler(NextWins);
    }

    protected override void OnShown()
    {
        // Here each pad's A takes a seat, so X presses the focused button and Start begins.
        Scene.Input.PadConfirm = GamepadButtons.West;
        _party = PartyManager.Instance;
        if (_party is not null && !_setupRead)
        {
            _party.LoadSetup();
            _setupRead = true;
        }
        SetNote("");
        Refresh();
    }

    protected override void OnHidden() => Scene.Input.PadConfirm = GamepadButtons.South;

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        if (_party is null)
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
                SetNote(FULL_NOTE);
                TraceSeat(button, "refused");
            }
        }
        if (changed)
        {
            AudioManager.Instance?.PlaySound(SFX.BUTTON);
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
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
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
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        _party?.SaveSetup();
        SceneObject.SetActive(false);
        UIManager.Instance?.SetUIState(UISTATE.MAINMENU);
    }

    public void ChangeAi(int step)
    {
        if (_party is null)
        {
            return;
        }
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        _party.SetAiCount(_party.aiCount + step);
        Refresh();
    }

    public void NextWins()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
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
                text.Text = taken
                    ? PartyManager.SeatLabels[i] + "  \u00B7  " + PartyManager.ButtonName(_party.seats[i])
                    : PartyManager.SeatLabels[i] + "  \u00B7  press your button to join";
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
            start.Clickable = _party.CanStart;
        }
        if (!_party.CanStart)
        {
            SetNote(NEED_NOTE);
        }
        else if (note?.Text == NEED_NOTE)
        {
            SetNote("");
        }
        if (aiLess is not null)
        {
            aiLess.Clickable = _party.aiCount > 0;
        }
        if (aiMore is not null)
        {
            aiMore.Clickable = _party.aiCount < _party.MaxAiFor(_party.seats.Count);
        }
    }

    /// <summary>One line per press of a party button in the lobby, so a run can be followed seat by seat.</summary>
    private void TraceSeat(PartySeat button, string what)
    {
        GameManager.Instance?.Trace?.Begin("seat").Add("button", PartyManager.ButtonName(button)).Add("what", what)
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
