using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The tutorial overlay names the controls this desktop has: the mouse and Space, and a gamepad's A
/// while one is plugged in. Both wordings are made once; a frame only picks one.
/// </summary>
public sealed class TutorialWords : Component, IFrameTick
{
    public const string HOW = "Click or press Space to throw the bomb\nbefore its fuse runs out!";
    public const string HOW_WITH_PAD = "Click, press Space or A to throw the bomb\nbefore its fuse runs out!";
    public const string BEGIN = "Click or press Space to begin";
    public const string BEGIN_WITH_PAD = "Click, press Space or A to begin";

    /// <summary>What the gauge over a bomb says: the same on every desktop, so it is set once in the template.</summary>
    public const string GAUGE = "The ring over the bomb is its time;\nthe three marks are how long you may hold it";

    public UiText? how;
    public UiText? begin;

    public int Order => GameFrameOrder.Screens;

    protected override void OnShown() => Tick();

    public void Tick()
    {
        var pad = false;
        for (var i = 0; i < Host.Input.InputState.MaxGamepads; i++)
        {
            pad |= Scene.Input.GamepadConnected(i);
        }
        if (how is not null)
        {
            how.Text = pad ? HOW_WITH_PAD : HOW;
        }
        if (begin is not null)
        {
            begin.Text = pad ? BEGIN_WITH_PAD : BEGIN;
        }
    }
}
