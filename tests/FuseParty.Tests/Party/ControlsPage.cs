using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

/// <summary>The controls page as a player works it, shared by the tests of the page and of the keys chosen on it.</summary>
internal static class ControlsPage
{
    // The page's rows, as their index in UIControls.row: the throw key, the four party keys, the four pads.
    public const int ThrowRow = 0;
    public const int PartyKey1 = 1;
    public const int PartyKey2 = 2;
    public const int Pad1 = 5;
    public const int Pad2 = 6;

    public static UIControls Page(ScreenFixture f) => f.Ui.uiControls!;

    /// <summary>From the main menu: the cog, then CONTROLS.</summary>
    public static void Open(ScreenFixture f)
    {
        f.Press(f.Menu.options!);
        f.Press(f.Ui.uiOptions!.controls!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "CONTROLS did not open the controls page");
        Assert.False(ScreenFixture.Shown(f.Ui.UIOptions), "the options stayed under the controls page");
    }

    /// <summary>BACK on the page, then BACK on the options, to the main menu.</summary>
    public static void CloseWithOptions(ScreenFixture f)
    {
        f.Press(Page(f).back!);
        f.Press(f.Ui.uiOptions!.back!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    /// <summary>Presses a row, then a key, as a player choosing it would.</summary>
    public static void Choose(ScreenFixture f, int row, InputKey key)
    {
        f.Press(Page(f).row[row]!);
        Assert.Equal(row, Page(f).Waiting);
        Key(f, key);
    }

    public static void Key(ScreenFixture f, InputKey key)
    {
        f.Host.InjectKey(key);
        f.Host.StepFrame();
    }

    /// <summary>One poll of a plugged-in pad: the first plugs it in, a later one presses what was up before.</summary>
    public static void Pad(ScreenFixture f, int pad, GamepadButtons down)
    {
        f.Host.InjectGamepad(pad, down);
        f.Host.StepFrame();
    }
}
