/*
 * Plays a seeded stage on the headless fixture and checks what the replay recorder leaves on disk.
 * Each test reaches the menu, starts a stage and passes the countdown before it ends, leaves or
 * steps the stage, then reads the kept replays back through Kept. The window-size test goes
 * further: it hands the replay to the built program and reads the screens from the trace that run
 * writes.
 */
using FuseParty.Game.Replays;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Replays;

/// <summary>A stage played on the headless host is kept as a replay when it ends or is left, and one under way can be written as it stands.</summary>
public sealed class StageRecordingTests
{
    /// <summary>
    /// Waits up to 30 seconds for pending writes before listing, since a listing taken earlier
    /// could miss a replay still being written. It looks only directly inside the shelf folder, in
    /// ordinal path order, and a folder that does not exist counts as no replays.
    /// </summary>
    private static List<Replay> Kept(ScreenFixture f)
    {
        Assert.True(f.Scene.Writes.WaitAll(TimeSpan.FromSeconds(30)));
        var folder = Path.Combine(f.DataDir, ReplayShelf.FolderName);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).Select(p => ReplayFile.Open(p).Replay!).ToList()
            : [];
    }

    [Fact]
    public void AStageThatEndsIsKeptWithTheLineTheRunPrintsForIt()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UIResult), 20_000, "the result screen");

        var replay = Assert.Single(Kept(f));

        Assert.Equal(ReplayKind.NextStage, replay.Kind);
        Assert.Equal(1, replay.Level);
        // The recorded result is compared as exact text, so property order and spacing matter as
        // much as the numbers.
        Assert.Equal($"{{\"level\":1,\"score\":{f.Game.currScore},\"stars\":{f.Game.currStar}}}", replay.Result);
        Assert.True(replay.Frames > 30, $"{replay.Frames} frames");
        Assert.NotEmpty(replay.Presses);
    }

    [Fact]
    public void AStageLeftForTheMainMenuIsKeptWithoutAResult()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // Back during play opens the pause screen, whose main menu button is pressed next.
        f.Back();
        f.Press(f.Ui.uiPause!.mainMenu!);

        var replay = Assert.Single(Kept(f));

        Assert.Equal("", replay.Result);
        Assert.True(replay.Frames > 0);
    }

    [Fact]
    public void TheReplayOfAStageUnderWayIsWrittenAsItStandsAndRecordingGoesOn()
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
        // Only 40 frames are stepped here, so a count above 40 shows that frames from before those
        // steps are in the replay too.
        Assert.True(soFar.Frames > 40);
        Assert.True(f.Stage.Replays.Recording);
        // The file written above lies in the data folder itself, outside the shelf folder Kept
        // reads, so an empty list shows that writing so far did not also keep the unfinished
        // stage.
        Assert.Empty(Kept(f));
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(540, 960, 1600, 900)]
    [InlineData(1080, 1920, 700, 1400)]
    public void APressOnAButtonInAWindowOfAnySizePressesItAgainInTheReplay(int width, int height, int resizedWidth, int resizedHeight)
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
        // Kept returns decoded replays rather than paths, so the replay is encoded again to a
        // known path the program can be given.
        File.WriteAllBytes(file, ReplayFile.Encode(replay));
        var trace = Path.Combine(f.DataDir, "replay.trace");

        var run = Support.ProgramRunner.Run(["--headless", "--replay", file, "--trace", trace], display: "");

        Assert.True(run.ExitCode == 0, run.StdErr);
        var screens = File.ReadAllLines(trace)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("ev").GetString() == "screen")
            .Select(e => e.GetProperty("state").GetString())
            .ToList();
        // PAUSE appears only if the replayed press hit the pause button, and MAINMENU only if the
        // second press hit too. A press mapped wrongly for the resized window would leave a screen
        // out.
        Assert.Equal(["LOADSTAGE", "GAMEPLAY", "PAUSE", "MAINMENU"], screens);
    }

    [Fact]
    public void NothingIsUnderWayOnTheMainMenu()
    {
        using var f = new ScreenFixture(seed: 4);
        f.RunToMenu();

        Assert.False(f.Stage.Replays.WriteSoFar(Path.Combine(f.DataDir, "none" + ReplayFile.Extension)));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "none" + ReplayFile.Extension)));
    }
}
