using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The tutorial overlay names the controls this desktop has: the mouse and the throw key (Space unless
/// the player chose another), and a gamepad's A while one is plugged in, drawn beside the words. The
/// wordings are made when the overlay shows; a frame only picks one.
/// </summary>
public sealed class TutorialWords : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string HOW = "Click or press Space to throw the bomb\nbefore its fuse runs out!";
    public const string HOW_WITH_PAD = "Click, press Space or A to throw the bomb\nbefore its fuse runs out!";
    public const string BEGIN = "Click or press Space to begin";
    public const string BEGIN_WITH_PAD = "Click, press Space or A to begin";

    /// <summary>What the gauge over a bomb says: the same on every desktop, so it is set once in the template.</summary>
    public const string GAUGE = "The ring over the bomb is its time;\nthe three marks are how long you may hold it";

    public UiText? how;
    public UiText? begin;

    private string _how = HOW;
    private string _howWithPad = HOW_WITH_PAD;
    private string _begin = BEGIN;
    private string _beginWithPad = BEGIN_WITH_PAD;

    public int Order => GameFrameOrder.Screens;

    /// <summary>How to throw, with the throw key named and, with a pad, its A.</summary>
    public static string How(string key, bool pad) =>
        (pad ? "Click, press " + key + " or A" : "Click or press " + key) + " to throw the bomb\nbefore its fuse runs out!";

    /// <summary>How to go on, with the throw key named and, with a pad, its A.</summary>
    public static string Begin(string key, bool pad) => (pad ? "Click, press " + key + " or A" : "Click or press " + key) + " to begin";

    protected override void OnShown()
    {
        var key = ControlKeys.ThrowKeyName(Handed.Options.throwKey);
        _how = How(key, false);
        _howWithPad = How(key, true);
        _begin = Begin(key, false);
        _beginWithPad = Begin(key, true);
        Tick();
    }

    public void Tick()
    {
        var pad = false;
        for (var i = 0; i < Host.Input.InputState.MaxGamepads; i++)
        {
            pad |= Scene.Input.GamepadConnected(i);
        }
        if (how is not null)
        {
            how.Text = pad ? _howWithPad : _how;
        }
        if (begin is not null)
        {
            begin.Text = pad ? _beginWithPad : _begin;
        }
    }
}
