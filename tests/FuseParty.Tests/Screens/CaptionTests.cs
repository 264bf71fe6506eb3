/*
 * Checks the captions that stand in for sounds and for the fuse warning: their words, how long
 * they stay, where they lie and what they cost. Sounds share one line and the warning has another,
 * both reached through uiCaptions. Tests turn captions on through OptionsManager.Instance once the
 * menu is up, then either play a stage with ThrowOn until something happens or raise a caption
 * directly with PlaySound and Warned. The layout tests set the window size before the first screen
 * runs and compare rectangles in window pixels. Box, Alpha and Thrown turn game state into values
 * the tests can compare.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Party;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Screens;

/// <summary>Captions, when turned on, for the sounds the game plays and for the fuse warning the edge glow stands for.</summary>
public sealed class CaptionTests
{
    [Theory]
    [InlineData("throw", "Bomb thrown")]
    [InlineData("blast", "Boom")]
    [InlineData("warning", "Fuse warning")]
    [InlineData("result", "Stage over")]
    public void WithCaptionsOnEachSoundAndTheFuseWarningShowsItsCaption(string what, string caption)
    {
        using var f = new ScreenFixture(seed: 2);
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        f.StartFromMenu();
        f.TapThroughCountdown();
        // Each case becomes a condition to wait for. A vibration of 500 milliseconds marks a blast
        // and one of another length marks the fuse warning. Before the first vibration both
        // patterns fail on null, so neither case can end too early.
        Func<bool> happened = what switch
        {
            "throw" => () => Thrown(f),
            "blast" => () => f.Scene.Vibrator.Latest is { Milliseconds: 500 },
            "warning" => () => f.Scene.Vibrator.Latest is { Milliseconds: not 500 },
            _ => () => ScreenFixture.Shown(f.Ui.UIResult),
        };

        // The wait ends as soon as the condition holds, and the caption is read before another
        // frame can replace it.
        f.Host.RunUntil(() => ThrowOn(f, happened), 6000, what);

        var captions = f.Ui.uiCaptions!;
        var line = what == "warning" ? captions.warningText! : captions.soundText!;
        Assert.True(ScreenFixture.Shown(line.SceneObject), $"no caption for the {what}");
        Assert.Equal(caption, line.Text);
    }

    [Fact]
    public void WithoutCaptionsAWholeStageShowsNone()
    {
        using var f = new ScreenFixture(seed: 2);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        var captions = f.Ui.uiCaptions!;
        var seen = 0;

        f.Host.RunUntil(() =>
        {
            // The conditional applies to the whole "or", so a frame counts once even if both lines
            // show. Counting comes before the question whether the stage is over, so the result's
            // own frame is included.
            seen += ScreenFixture.Shown(captions.sound) || ScreenFixture.Shown(captions.warning) ? 1 : 0;
            return ThrowOn(f, () => ScreenFixture.Shown(f.Ui.UIResult));
        }, 6000, "the result");

        // Without throws and warnings in the stage, a count of zero would prove nothing.
        Assert.True(Thrown(f) && f.Scene.Vibrator.Latest is not null, "the stage had throws and warnings to caption");
        Assert.Equal(0, seen);
    }

    [Fact]
    public void APartyMatchsResultSoundIsCaptionedAsTheMatchBeingOver()
    {
        using var p = new PartyFixture(seed: 3);
        OptionsManager.Instance!.SetCaptions(true);
        p.StartParty(players: 2, ai: 1, wins: 1);
        p.RunToPlay();

        p.RunToResult();

        // The same line reads "Stage over" after an ordinary stage, so the words depend on the
        // kind of game and not on the sound alone.
        Assert.Equal("Match over", p.Screens.Ui.uiCaptions!.soundText!.Text);
        Assert.True(ScreenFixture.Shown(p.Screens.Ui.uiCaptions.sound));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACaptionStaysTwoSecondsAndFadesOutOnlyWithoutReducedMotion(bool reduced)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        OptionsManager.Instance.SetReducedMotion(reduced);
        var captions = f.Ui.uiCaptions!;

        AudioManager.Instance!.PlaySound(SFX.THROW);
        // At about 30 frames a second, the three looks come at 30, 55 and 65 frames: roughly 1.0,
        // 1.8 and 2.2 seconds after the sound. The first two lie inside the caption's two seconds
        // and the last just beyond them.
        f.Host.StepFrames(30);
        var early = Alpha(captions.soundText!);
        f.Host.StepFrames(25); // about 1.8 s after the sound: the last part of its time
        var late = Alpha(captions.soundText!);
        var shownLate = ScreenFixture.Shown(captions.sound);
        f.Host.StepFrames(10);

        Assert.Equal(1f, early);
        Assert.True(shownLate, "the caption is gone before its two seconds");
        if (reduced)
        {
            Assert.Equal(1f, late);
        }
        else
        {
            // Both ends of the range are left out, so the caption must be caught partway through
            // its fade, neither still full nor already gone.
            Assert.InRange(late, 0.05f, 0.95f);
        }
        Assert.False(ScreenFixture.Shown(captions.sound), "the caption outstays its two seconds");
    }

    /// <summary>From the smallest window and a thin one through 9:16, 3:4 and 1:1 to a little past 4:3, 16:9 and 21:9.</summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 360, 640 },
        { 360, 1400 },
        { 540, 960 },
        { 720, 960 },
        { 960, 960 },
        { 1024, 768 },
        { 1500, 1080 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2520, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BothCaptionsLieClearOfEveryContestantAndOfTheBanner(int width, int height)
    {
        using var f = new ScreenFixture(seed: 1);
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var captions = f.Ui.uiCaptions!;
        AudioManager.Instance!.PlaySound(SFX.THROW);
        // Puts the warning line up directly, so both captions are shown together without waiting
        // for a fuse to run low.
        captions.Warned(null);
        f.Host.StepFrame();

        // Where a contestant is drawn on each of the twelve places, by the camera fitted to this window.
        var camera = new FittedCamera(f.Scene.FindFirst<SceneCamera>()!, width, height);
        // One contestant is moved round all the places and measured at each. No frame is stepped
        // in between, so the game cannot move it back, and its corners must be read straight after
        // each move.
        var contestant = f.Stage.usedPlayer[0];
        var drawn = new List<UiPixelRect>();
        for (var place = 0; place < StageLoader.MAX_PLAYER; place++)
        {
            contestant.Transform.Position = SpawnRing.Position(place);
            contestant.Transform.Rotation = Transform.Yaw(SpawnRing.AngleDegrees(place));
            drawn.Add(Box(camera, PlayCameraTests.Corners(contestant)));
        }
        var banner = FuseParty.Host.Ads.HouseAdLayout.Banner(new Vector2(width, height), f.Ads.bannerView!.Size);

        foreach (var line in new[] { captions.sound!, captions.warning! })
        {
            Assert.True(ScreenFixture.Shown(line), $"the {line.Name} caption is not shown");
            Assert.True(f.Canvas.TryGetWindowRect(line, out var plate));
            var at = $"the {line.Name} caption {ScreenParts.Show(plate)} in a {width} x {height} window";
            for (var place = 0; place < drawn.Count; place++)
            {
                Assert.False(ScreenParts.Overlap(plate, drawn[place]), $"{at} covers the contestant on place {place} {ScreenParts.Show(drawn[place])}");
            }
            Assert.False(ScreenParts.Overlap(plate, banner), $"{at} covers the banner {ScreenParts.Show(banner)}");
            // Off the window's edges by a little, so the plate never looks cut off.
            var margin = 16f * f.Canvas.ScaleFor(new Vector2(width, height));
            // The margin is 16 canvas units turned into window pixels, so at a scale of 0.5 it
            // would be 8 pixels. It is kept on all four sides.
            Assert.True(plate.X >= margin && plate.Right <= width - margin && plate.Y >= margin && plate.Bottom <= height - margin, $"{at} reaches the window's edges");
        }
        Assert.True(f.Canvas.TryGetWindowRect(captions.sound!, out var sound));
        Assert.True(f.Canvas.TryGetWindowRect(captions.warning!, out var warning));
        Assert.False(ScreenParts.Overlap(sound, warning), $"the two captions {ScreenParts.Show(sound)} and {ScreenParts.Show(warning)} overlap");
    }

    [Theory]
    [InlineData("options", 540, 960)]
    [InlineData("controls", 540, 960)]
    [InlineData("assists", 540, 960)]
    [InlineData("options", 1280, 720)]
    [InlineData("controls", 1920, 1080)]
    public void NoCaptionLiesOverTheOptionsOrTheirPages(string page, int width, int height)
    {
        using var f = new ScreenFixture(seed: 1);
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var captions = f.Ui.uiCaptions!;
        // A throw and a warning just before the pause: their lines would still be up for a second or more.
        AudioManager.Instance!.PlaySound(SFX.THROW);
        captions.Warned(null);
        // Options are reached through the pause screen, and the controls and assists pages through
        // the options, so the pages open over a stage with captions still due.
        f.Press(f.Ui.uiGame!.pause!);
        f.Press(f.Ui.uiPause!.options!);
        if (page == "controls")
        {
            f.Press(f.Ui.uiOptions!.controls!);
        }
        else if (page == "assists")
        {
            f.Press(f.Ui.uiOptions!.assists!);
        }
        var shown = page switch { "controls" => f.Ui.UIControls!, "assists" => f.Ui.UIAssists!, _ => f.Ui.UIOptions! };
        Assert.True(ScreenFixture.Shown(shown), $"the {page} page is not open");
        Assert.True(f.Canvas.TryGetWindowRect(shown.Find("Panel")!, out var panel));

        foreach (var line in new[] { captions.sound!, captions.warning! })
        {
            // A hidden line passes. The rule is only that no visible caption covers the panel,
            // whether it is hidden or placed elsewhere.
            if (ScreenFixture.Shown(line) && f.Canvas.TryGetWindowRect(line, out var plate))
            {
                Assert.False(ScreenParts.Overlap(plate, panel), $"the {line.Name} caption {ScreenParts.Show(plate)} lies over the {page} panel {ScreenParts.Show(panel)}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheResultsCaptionGoesWhenThePlayerLeavesForTheMainMenu(int width, int height)
    {
        using var f = new ScreenFixture(seed: 1);
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.EndStage(3);
        var captions = f.Ui.uiCaptions!;
        // The caption must be up before the player leaves, or its absence over the menu would
        // prove nothing.
        Assert.True(ScreenFixture.Shown(captions.sound), "the result's sound has no caption");
        Assert.Equal("Stage over", captions.soundText!.Text);

        // Well within the caption's two seconds: the menu's buttons stand in the window's foot, where the lines do.
        f.Press(f.Ui.uiResult!.mainMenu!);

        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu), "the main menu is not up");
        Assert.False(ScreenFixture.Shown(captions.sound), "the caption stays over the main menu");
    }

    /// <summary>
    /// The smallest upright rectangle round the projected corners. The bounds start reversed, so
    /// the first corner sets both: points (10, 40) and (30, 20) give a box at (10, 20), 20 wide and
    /// 20 high. The list needs at least one corner, since an empty one leaves the bounds reversed.
    /// </summary>
    private static UiPixelRect Box(FittedCamera camera, List<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var at = camera.Project(corner);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return new UiPixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void PlayWithCaptionsAndEveryAssistOnAllocatesNothing()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        OptionsManager.Instance!.SetCaptions(true);
        Actors.AssistTests.Choose(Assists.All);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var player = f.Stage.player[0].GetComponentInChildren<Player>()!;
        // Every caption and each assist's path met once, so the measured frames make nothing for the first time.
        PlayFrames(f, player, 90);

        // Measures the same 90 frames of play as the warm-up, through the same helper, so the
        // measured work has been done before.
        var rounds = AllocationRounds.Measure(() => PlayFrames(f, player, 90));

        // If the stage had ended, the frames would no longer be play and a clean measure would say
        // nothing about it.
        Assert.True(f.Game.isGameplay, "the stage ended before the measure did");
        // Judged by the quietest round, so a stray allocation in another round does not fail the
        // test, while one that comes back in every round does.
        Assert.True(rounds.Quietest == 0, rounds.ToString());
    }

    /// <summary>Frames of play in which the player presses every fourth frame, in hand or not (early presses included).</summary>
    private static void PlayFrames(ScreenFixture f, Player player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Over 90 frames this presses on frames 0, 4 and so on up to 88, 23 times in all.
            // Frames in which the player is no longer active in the scene are stepped without a
            // press.
            if (i % 4 == 0 && player.SceneObject.ActiveInHierarchy)
            {
                f.Host.InjectPointerPress();
            }
            f.Host.StepFrame();
        }
    }

    /// <summary>The player throws as soon as the bomb is in hand, so the stage has throws to caption; then asks <paramref name="done"/>.</summary>
    private static bool ThrowOn(ScreenFixture f, Func<bool> done)
    {
        // Asked before any press, so the frame that meets the condition is left as it is.
        if (done())
        {
            return true;
        }
        var player = f.Stage.player[0].GetComponentInChildren<Player>()!;
        // The pattern also fails when the player, c or b is null, so such frames pass without a
        // press and the wait simply goes on.
        if (player is { c: { isCarrying: true, isDone: true }, b: { isDone: true } })
        {
            f.Host.InjectPointerPress();
        }
        return false;
    }

    /// <summary>
    /// The fourth part of the colour is its opacity: 1 is fully shown and 0 cannot be seen.
    /// </summary>
    private static float Alpha(UiText text) => text.Color.W;

    /// <summary>
    /// True once any of the stage's bombs has a flight counted; with no bombs it is false.
    /// </summary>
    private static bool Thrown(ScreenFixture f)
    {
        foreach (var bomb in f.Stage.bomb)
        {
            if (bomb.GetComponent<Ball>()!.FlightCount > 0)
            {
                return true;
            }
        }
        return false;
    }
}
