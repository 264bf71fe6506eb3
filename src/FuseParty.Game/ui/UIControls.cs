using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The controls page, in the options' place: single play's throw key, the four party keys and each
/// pad's party button. A row's press waits for the new key (or, on a pad's row, that pad's new button);
/// the back key ends the wait and keeps the old one. A key the game or another seat uses is refused
/// with the reason, and the wait goes on. RESET puts every default back; BACK returns to the options.
/// </summary>
public sealed class UIControls : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int PARTY_KEYS = 4;
    public const int ROWS = 1 + PARTY_KEYS + InputState.MaxGamepads;

    public const string HINT = "Press a row, then the new key or button";
    public const string PRESS_KEY = "Press the new key (Escape keeps the old one)";
    public const string KEYS_ONLY = "This row takes a key on the keyboard";
    public const string GAME_KEYS = "Enter, Space or A press a button,\nTab and the arrows move the mark,\nEscape or B goes back, F11: full screen";
    public const string RESET_DONE = "Every key and button is back to its default";

    public UiButton?[] row = new UiButton?[ROWS];
    public UiText?[] rowText = new UiText?[ROWS];
    public PadPrompt?[] padIcon = new PadPrompt?[InputState.MaxGamepads];
    public UiButton? reset;
    public UiButton? back;
    public UiText? note;

    private int _waiting = -1;
    private bool _justAsked;

    /// <summary>The row waiting for its new key or button, or -1.</summary>
    public int Waiting => _waiting;

    public int Order => GameFrameOrder.Screens;

    protected override void OnBeforeFirstTick()
    {
        for (var i = 0; i < ROWS; i++)
        {
            var index = i;
            row[i]?.AddClickHandler(() => Ask(index));
        }
        reset?.AddClickHandler(Reset);
        back?.AddClickHandler(Close);
    }

    protected override void OnShown()
    {
        _waiting = -1;
        _justAsked = false;
        SetNote(HINT);
        Refresh();
    }

    /// <summary>Opens the page in the options' place.</summary>
    public static void Open(GameParts parts)
    {
        var ui = parts.Ui;
        parts.Audio.PlaySound(SFX.BUTTON);
        ui.uiOptions?.CommitPort();
        ui.UIOptions?.SetActive(false);
        ui.UIControls?.SetActive(true);
    }

    /// <summary>The back key: ends a wait for a key, else returns to the options.</summary>
    public void Back()
    {
        if (_waiting >= 0)
        {
            _waiting = -1;
            Handed.Audio.PlaySound(SFX.BUTTON);
            SetNote(HINT);
            Refresh();
            return;
        }
        Close();
    }

    public void Close()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
        Handed.Ui.UIOptions?.SetActive(true);
    }

    public void Reset()
    {
        Handed.Options.ResetControls();
        _waiting = -1;
        Handed.Audio.PlaySound(SFX.BUTTON);
        SetNote(RESET_DONE);
        Refresh();
    }

    /// <summary>A row's press: its new key or button is the next one pressed (not the press that chose the row).</summary>
    public void Ask(int index)
    {
        // Enter on the waiting row itself is the key being chosen, which the tick reads.
        if (index == _waiting)
        {
            return;
        }
        _waiting = index;
        _justAsked = true;
        // A click leaves the keyboard's focus where it was: Enter chosen next must reach this row, not BACK.
        if (row[index] is { } asked && Scene.FindFirst<UiCanvas>() is { } canvas)
        {
            canvas.Focus.FocusOn(asked);
        }
        Handed.Audio.PlaySound(SFX.BUTTON);
        SetNote(IsPadRow(index) ? PressButtonNote(PadOf(index)) : PRESS_KEY);
        Refresh();
    }

    public void Tick()
    {
        if (_waiting < 0 || Handed.Options is not { } options)
        {
            return;
        }
        if (_justAsked)
        {
            _justAsked = false;
            return;
        }
        var input = Scene.Input;
        if (IsPadRow(_waiting))
        {
            var pad = PadOf(_waiting);
            var pressed = input.GamepadPresses(pad);
            if (pressed != GamepadButtons.None)
            {
                var button = (GamepadButtons)(1 << System.Numerics.BitOperations.TrailingZeroCount((uint)pressed));
                if (!Refused(OptionsManager.PadButtonRefusal(button)))
                {
                    options.SetPadButton(pad, button);
                    Taken(ControlKeys.PadButtonName(button));
                }
            }
            else if (AnyKey(input) != InputKey.None || AnyOtherPad(input, pad))
            {
                SetNote(PressButtonNote(pad));
            }
            return;
        }
        var key = AnyKey(input);
        if (key == InputKey.None)
        {
            if (AnyOtherPad(input, -1))
            {
                SetNote(KEYS_ONLY);
            }
            return;
        }
        if (_waiting == 0)
        {
            // Enter and Space throw together by default: either of them chooses that pair back.
            var chosen = key is InputKey.Enter or InputKey.KeypadEnter ? ControlKeys.DEFAULT_THROW_KEY : key;
            if (!Refused(OptionsManager.ThrowKeyRefusal(chosen)))
            {
                options.SetThrowKey(chosen);
                Taken(ThrowName(chosen));
            }
            return;
        }
        var slot = _waiting - 1;
        if (!Refused(options.PartyKeyRefusal(slot, key)))
        {
            options.SetPartyKey(slot, key);
            Taken(ControlKeys.KeyName(key));
        }
    }

    /// <summary>A refused key says why, and the wait goes on.</summary>
    private bool Refused(string? refusal)
    {
        if (refusal is not null)
        {
            SetNote(refusal);
        }
        return refusal is not null;
    }

    /// <summary>A key taken ends the wait and says so.</summary>
    private void Taken(string name)
    {
        var what = RowName(_waiting);
        _waiting = -1;
        Handed.Audio.PlaySound(SFX.BUTTON);
        SetNote(what + " is now " + name);
        Refresh();
    }

    private void Refresh()
    {
        if (Handed.Options is not { } options)
        {
            return;
        }
        for (var i = 0; i < ROWS; i++)
        {
            if (rowText[i] is not { } text)
            {
                continue;
            }
            var value = i == _waiting ? "?"
                : i == 0 ? ThrowName(options.throwKey)
                : IsPadRow(i) ? ControlKeys.PadButtonName(options.padButtons[PadOf(i)])
                : ControlKeys.KeyName(options.partyKeys[i - 1]);
            text.Text = RowLabel(i) + ": " + value;
        }
    }

    /// <summary>What a row says before its key: short, as the party's rows stand two abreast.</summary>
    private static string RowLabel(int index) =>
        index == 0 ? "Throw key"
        : IsPadRow(index) ? "Pad " + Number(PadOf(index))
        : "Key " + Number(index - 1);

    private static string RowName(int index) =>
        index == 0 ? "Throw key"
        : IsPadRow(index) ? "Pad " + Number(PadOf(index)) + " party button"
        : "Party key " + Number(index - 1);

    private static string ThrowName(InputKey key) => key == ControlKeys.DEFAULT_THROW_KEY ? "Space or Enter" : ControlKeys.KeyName(key);

    private static string PressButtonNote(int pad) => "Press the new button on pad " + Number(pad) + " (B keeps the old one)";

    private static bool IsPadRow(int index) => index > PARTY_KEYS;

    private static int PadOf(int index) => index - PARTY_KEYS - 1;

    private static string Number(int zeroBased) => (zeroBased + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The first key pressed this frame, in code order, or None.</summary>
    private static InputKey AnyKey(InputState input)
    {
        for (var code = 1; code < 256; code++)
        {
            var key = (InputKey)code;
            if (input.KeyPressed(key) && Enum.IsDefined(key))
            {
                return key;
            }
        }
        return InputKey.None;
    }

    private static bool AnyOtherPad(InputState input, int pad)
    {
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            if (i != pad && input.GamepadPresses(i) != GamepadButtons.None)
            {
                return true;
            }
        }
        return false;
    }

    private void SetNote(string text)
    {
        if (note is not null)
        {
            note.Text = text;
        }
    }
}
