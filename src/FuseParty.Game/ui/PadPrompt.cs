using FuseParty.Game.Core;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// A pad button drawn beside the words that name it, shown only while a pad is plugged in: someone on
/// a pad looks for the face button's colour and letter, someone on the keyboard needs neither. The
/// faces are made once; a frame only picks one, and changes nothing while nothing changed.
/// </summary>
public sealed class PadPrompt : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    /// <summary>The icon itself, hidden without a pad.</summary>
    public SceneObject? icon;
    public UiImage? face;
    public UiText? letter;

    /// <summary>Each button's face, by the number of its bit in <see cref="GamepadButtons"/>.</summary>
    public Sprite?[] faces = new Sprite?[16];

    /// <summary>The button shown, unless <see cref="seatButton"/> asks for the first plugged-in pad's party button.</summary>
    public GamepadButtons button = ControlKeys.DEFAULT_PAD_BUTTON;
    public bool seatButton;

    /// <summary>Only this pad counts as plugged in (a pad's row on the controls page); -1 for any pad.</summary>
    public int pad = -1;

    private GamepadButtons _shown;

    public int Order => GameFrameOrder.Screens;

    protected override void OnShown()
    {
        _shown = GamepadButtons.None;
        Tick();
    }

    public void Tick()
    {
        var plugged = -1;
        for (var i = 0; i < InputState.MaxGamepads && plugged < 0; i++)
        {
            if ((pad < 0 || pad == i) && Scene.Input.GamepadConnected(i))
            {
                plugged = i;
            }
        }
        var shown = plugged < 0 ? GamepadButtons.None : seatButton ? PartyManager.SeatPadButton(Handed.Options, plugged) : button;
        if (shown == _shown && icon is not null && icon.ActiveSelf == (shown != GamepadButtons.None))
        {
            return;
        }
        _shown = shown;
        icon?.SetActive(shown != GamepadButtons.None);
        if (shown == GamepadButtons.None)
        {
            return;
        }
        if (face is not null)
        {
            face.Sprite = faces[System.Numerics.BitOperations.TrailingZeroCount((uint)shown)];
        }
        if (letter is not null)
        {
            letter.Text = ControlKeys.PadButtonName(shown);
        }
    }
}
