/*
 * Checks the words on the screens by reading the text of UiText labels in a running game. Two
 * tests gather labels from the whole scene, one including hidden screens and one only what is
 * shown, while the others look up a single label by its screen. The tutorial's words depend on
 * whether a gamepad is plugged in, so its tests step a frame before reading them.
 */
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The screens name the desktop's controls: no "tap" anywhere, and the tutorial says what to press.</summary>
public sealed class DesktopWordsTests
{
    [Fact]
    public void NoScreenSaysTap()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();

        // Every label of every screen, shown or stored: all are made at start-up.
        var texts = f.Scene.Objects.SelectMany(o => o.Components.OfType<UiText>()).Select(t => t.Text).ToList();

        // An empty list would pass the next check without a single label having been read.
        Assert.NotEmpty(texts);
        // Looks for the letters anywhere and in any case, so a word such as "staple" on a label
        // would fail as well.
        Assert.DoesNotContain(texts, t => t.Contains("tap", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("CLICK TO START", f.Menu.start!.SceneObject.GetComponentInChildren<UiText>()!.Text);
    }

    [Theory]
    [InlineData(false, "Click or press Space to throw the bomb\nbefore its fuse runs out!", "Click or press Space to begin")]
    [InlineData(true, "Click, press Space or A to throw the bomb\nbefore its fuse runs out!", "Click, press Space or A to begin")]
    public void TheTutorialNamesTheMouseSpaceAndAPadsAWhenOneIsPluggedIn(bool pad, string how, string begin)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        if (pad)
        {
            // No button is held, so the pad's presence alone must change the words.
            f.Host.InjectGamepad(2, GamepadButtons.None);
        }
        f.Host.StepFrame();

        var words = f.Ui.UITutorial!.GetComponent<TutorialWords>()!;
        Assert.Equal(how, words.how!.Text);
        Assert.Equal(begin, words.begin!.Text);
    }

    [Fact]
    public void TheTutorialExplainsTheGaugeBesideItsOtherLines()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.Host.StepFrame();

        // Labels of hidden screens are in the scene too, so only those active in the hierarchy
        // count as what the player sees.
        var shown = f.Scene.Objects.SelectMany(o => o.Components.OfType<UiText>()).Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Text).ToList();

        Assert.Contains("PASS THE BOMB!", shown);
        Assert.Contains("Click or press Space to throw the bomb\nbefore its fuse runs out!", shown);
        Assert.Contains("Click or press Space to begin", shown);
        Assert.Contains("The ring over the bomb is its time;\nthe three marks are how long you may hold it", shown);
    }

    [Fact]
    public void TheQuitQuestionAsksToQuitTheGame()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.quit!);

        // The label is found by its object's name, so renaming "Question" breaks this test even if
        // the words stay.
        Assert.Equal("Quit the game?", f.Ui.UILeave!.Find("Question")!.GetComponent<UiText>()!.Text);
    }
}
