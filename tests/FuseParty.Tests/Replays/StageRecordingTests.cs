using FuseParty.Game.Replays;
using FuseParty.Tests.Screens;

namespace FuseParty.Tests.Replays;

/// <summary>A stage played on the headless host is kept as a replay when it ends or is left, and one under way can be written as it stands.</summary>
public sealed class StageRecordingTests
{
    private static List<Replay> Kept(ScreenFixture f)
    {
        Assert.True(f.Scene.Writes.WaitAll(TimeSpan.FromSeconds(30)));
        var folder = Path.Combine(f.DataDir, ReplayShelf.FolderName);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).Select(p => ReplayFile.Open(p).Replay!).ToList()
            : [];
    }

    [Fact]
    public void A_stage_that_ends_is_kept_with_the_line_the_run_prints_for_it()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UIResult), 20_000, "the result screen");

        var replay = Assert.Single(Kept(f));

        Assert.Equal(ReplayKind.NextStage, replay.Kind);
        Assert.Equal(1, replay.Level);
        Assert.Equal($"{{\"level\":1,\"score\":{f.Game.currScore},\"stars\":{f.Game.currStar}}}", replay.Result);
        Assert.True(replay.Frames > 30, $"{replay.Frames} frames");
        Assert.NotEmpty(replay.Presses);
    }

    [Fact]
    public void A_stage_left_for_the_main_menu_is_kept_without_a_result()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Back();
        f.Press(f.Ui.uiPause!.mainMenu!);

        var replay = Assert.Single(Kept(f));

        Assert.Equal("", replay.Result);
        Assert.True(replay.Frames > 0);
    }

    [Fact]
    public void The_replay_of_a_stage_under_way_is_written_as_it_stands_and_recording_goes_on()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Host.StepFrames(40);
        var path = Path.Combine(f.DataDir, "so-far" + ReplayFile.Extension);

        Assert.True(f.Stage.Replays.WriteSoFar(path));

        var soFar = ReplayFile.Open(path).Replay;
        Assert.NotNull(soFar);
        Assert.Equal("", soFar.Result);
        Assert.True(soFar.Frames > 40);
        Assert.True(f.Stage.Replays.Recording);
        Assert.Empty(Kept(f));
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(540, 960, 1600, 900)]
    [InlineData(1080, 1920, 700, 1400)]
    public void A_press_on_a_button_in_a_window_of_any_size_presses_it_again_in_the_replay(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        f.StartFromMenu();
        f.TapThroughCountdown();
        // The window may be resized during the stage: the press is in the new size's pixels.
        f.Canvas.WindowSize = new System.Numerics.Vector2(resizedWidth, resizedHeight);
        f.Host.StepFrames(5);
        f.Press(f.Ui.uiGame!.pause!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "the pause button pauses");
        f.Press(f.Ui.uiPause!.mainMenu!);
        var replay = Assert.Single(Kept(f));
        var file = Path.Combine(f.DataDir, "kept" + ReplayFile.Extension);
        File.WriteAllBytes(file, ReplayFile.Encode(replay));
        var trace = Path.Combine(f.DataDir, "replay.trace");

        var run = Window.ProgramRunner.Run(["--headless", "--replay", file, "--trace", trace], display: "");

        Assert.True(run.ExitCode == 0, run.StdErr);
        var screens = File.ReadAllLines(trace)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("ev").GetString() == "screen")
            .Select(e => e.GetProperty("state").GetString())
            .ToList();
        Assert.Equal(["LOADSTAGE", "GAMEPLAY", "PAUSE", "MAINMENU"], screens);
    }

    [Fact]
    public void Nothing_is_under_way_on_the_main_menu()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();

        Assert.False(f.Stage.Replays.WriteSoFar(Path.Combine(f.DataDir, "none" + ReplayFile.Extension)));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "none" + ReplayFile.Extension)));
    }
}
