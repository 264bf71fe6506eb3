/*
 * Drives the whole game through ScreenFixture to check that kept replays can be listed and
 * watched. PlayStageToResult plays a real stage, and Newest waits for the background write and
 * reads its replay back. The tests then open the list, press a row and step frames while
 * ReplayWatch.Instance reports on the watch. Some plant files in the replays folder before the
 * list is opened, with names that begin with a timestamp and so decide the order. The last test
 * compares the traces of two runs to show that a watch leaves the live game unchanged.
 */
using System.Numerics;
using System.Text.Json;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Replays;

/// <summary>
/// Watching kept replays in the live game: the list on the main menu's REPLAYS, a stage played again
/// from its presses with pause, double speed and a way out, its own end card in place of the result
/// screen, and the live run left as if nothing had been watched.
/// </summary>
public sealed class ReplayWatchTests
{
    /// <summary>
    /// The most frames a loop may step, so a stage that never ends fails its test and does not hang
    /// the run.
    /// </summary>
    private const int StageBudget = 30_000;

    [Fact]
    public void TheListShowsEachKeptReplayNewestFirstAndAnotherVersionsWithItsReason()
    {
        using var game = new ScreenFixture(seed: 3);
        game.RunToMenu();
        var played = PlayStageToResult(game);
        game.Press(game.Ui.uiResult!.mainMenu!);
        var shelf = Shelf(game);
        // Both planted names are dated 2020, so the stage just played stays on top, followed by
        // stage 2 and then stage 7.
        File.WriteAllBytes(Path.Combine(shelf, "20200101-080000000-0001-stage7.fpr"), ReplayFile.Encode(played with { Version = "0.0.1", Level = 7 }));
        // Forty bytes are too few to decode, and the replay they come from is of stage 1. The
        // "Stage 2" expected in its row can therefore come only from the file name.
        File.WriteAllBytes(Path.Combine(shelf, "20200102-090000000-0002-stage2.fpr"), ReplayFile.Encode(played)[..40]);

        game.Press(game.Menu.replays!);

        var list = game.Ui.uiReplays!;
        Assert.True(ScreenFixture.Shown(game.Ui.UIReplays));
        Assert.False(ScreenFixture.Shown(game.Ui.UIMainmenu));
        Assert.Equal(3, ShownRows(list));
        Assert.Contains("Stage 1", RowText(list, 0));
        Assert.Contains(Outcome(played.Result), RowText(list, 0));
        Assert.Contains("Stage 2", RowText(list, 1));
        Assert.Contains("damaged: cannot be played", RowText(list, 1));
        Assert.Contains("Stage 7", RowText(list, 2));
        Assert.Contains("another version's: cannot be played", RowText(list, 2));

        // A row that cannot be played still takes the press: it shows the full reason in the
        // status line, and the list stays open.
        game.Press(list.rows[2]!);

        Assert.Contains("made by FuseParty 0.0.1", list.status!.Text);
        Assert.False(ReplayWatch.Instance!.Watching);
        Assert.True(ScreenFixture.Shown(game.Ui.UIReplays));
        game.Back();
        Assert.True(ScreenFixture.Shown(game.Ui.UIMainmenu), "the back key leaves the list for the main menu");
        Assert.False(ScreenFixture.Shown(game.Ui.UIReplays));
    }

    [Fact]
    public void FiftyReplaysAreReadLightlyPagedAndEveryPageCanBeReached()
    {
        using var game = new ScreenFixture(seed: 3);
        game.RunToMenu();
        var played = PlayStageToResult(game);
        game.Press(game.Ui.uiResult!.mainMenu!);
        var shelf = Shelf(game);
        // Removes the replay of the stage just played, so the folder holds exactly the planted
        // files.
        foreach (var old in Directory.GetFiles(shelf))
        {
            File.Delete(old);
        }
        var bytes = ReplayFile.Encode(played);
        for (var i = 0; i < ReplayShelf.Kept; i++)
        {
            // The index goes into the name twice, so names are unique and ascending: 7 gives
            // 20260101-070000000-0007-stage1.fpr.
            File.WriteAllBytes(Path.Combine(shelf, $"20260101-{i:D2}0000000-{i:D4}-stage1.fpr"), bytes);
        }

        // Holds the count before the press, then the difference after it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        game.Press(game.Menu.replays!);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Each file is read into a buffer of its own size: fifty of the largest replay's would be 50 MB.
        Assert.True(allocated < 8L * 1024 * 1024, $"opening the list of fifty allocated {allocated / 1024} KB");
        var list = game.Ui.uiReplays!;
        Assert.Equal(UIReplays.PER_PAGE, ShownRows(list));
        Assert.False(ScreenFixture.Shown(list.prev!.SceneObject));
        var seen = ShownRows(list);
        // Adds up the rows of each page until the next button disappears. Fifty rows on seven
        // pages means eight to a page, with two on the last.
        while (ScreenFixture.Shown(list.next!.SceneObject))
        {
            game.Press(list.next!);
            seen += ShownRows(list);
        }
        Assert.Equal(ReplayShelf.Kept, seen);
        Assert.Equal("Page 7 of 7", list.pageText!.Text);
        Assert.True(ScreenFixture.Shown(list.prev!.SceneObject));
    }

    /// <summary>
    /// Control compares the value with "keys"; any other text makes it press the plate on the bar.
    /// </summary>
    public static TheoryData<string> Controls => new() { "keys", "the bar's plates" };

    [Theory]
    [MemberData(nameof(Controls))]
    public void AWatchPausesPlaysAtDoubleSpeedAndIsLeftForTheList(string how)
    {
        using var game = new ScreenFixture(seed: 3);
        game.RunToMenu();
        PlayStageToResult(game);
        game.Press(game.Ui.uiResult!.mainMenu!);
        game.Press(game.Menu.replays!);
        var watch = ReplayWatch.Instance!;

        game.Press(game.Ui.uiReplays!.rows[0]!);

        Assert.True(watch.Watching);
        Assert.True(ScreenFixture.Shown(game.Ui.UIGameplay), "the recorded stage plays on the in-play screen");
        Assert.False(ScreenFixture.Shown(game.Ui.UIReplays));
        game.Host.StepFrames(5);
        // The frame that took the press on the row is not counted; playing starts with the next
        // one.
        Assert.Equal(5, watch.FramesPlayed);

        Control(game, how, ReplayWatch.PauseKey, watch.pausePlate!);
        var frame = game.Scene.Clock.FrameCount;
        game.Host.StepFrames(20);
        Assert.True(watch.Paused);
        // The pause took effect in the very frame of its press, so the count is still 5 after that
        // frame and 20 more. The scene's clock stands still too.
        Assert.Equal(5, watch.FramesPlayed);
        Assert.Equal(frame, game.Scene.Clock.FrameCount);

        Control(game, how, ReplayWatch.PauseKey, watch.pausePlate!);
        // Resuming also acts in the frame of its press, which plays one recorded frame: 5 + 1 = 6.
        Assert.Equal(6, watch.FramesPlayed);
        Control(game, how, ReplayWatch.FastKey, watch.fastPlate!);
        // At double speed each step plays two recorded frames, starting with the one that took the
        // press: 6 + 2 = 8. Ten more steps give 8 + 20 = 28.
        Assert.Equal(8, watch.FramesPlayed);
        game.Host.StepFrames(10);
        Assert.Equal(28, watch.FramesPlayed);

        Control(game, how, ReplayWatch.LeaveKey, watch.leavePlate!);

        Assert.False(watch.Watching);
        // While this is set, recorded presses take the place of the player's; if it stayed set
        // after leaving, the list would not react.
        Assert.Null(game.Scene.PressStandIn);
        Assert.True(ScreenFixture.Shown(game.Ui.UIReplays), "the way out leads back to the list");
        Assert.False(ScreenFixture.Shown(game.Ui.UIGameplay));
        Assert.False(ScreenFixture.Shown(game.Ui.UIReplayWatch));
        Assert.False(game.Game.isGameplay);
        // The player's presses reach the game again: the list's own back button works.
        game.Press(game.Ui.uiReplays!.back!);
        Assert.True(ScreenFixture.Shown(game.Ui.UIMainmenu));
    }

    [Fact]
    public void GoingToTheBackgroundPausesTheWatchNotTheWatchedStage()
    {
        using var game = new ScreenFixture(seed: 3);
        game.RunToMenu();
        PlayStageToResult(game);
        game.Press(game.Ui.uiResult!.mainMenu!);
        game.Press(game.Menu.replays!);
        game.Press(game.Ui.uiReplays!.rows[0]!);
        var watch = ReplayWatch.Instance!;
        // Waits until the stage is in play, where going to the background could open its own pause
        // screen.
        game.Host.RunUntil(() => game.Game.isGameplay, StageBudget, "play in the watched stage");
        var played = watch.FramesPlayed;

        game.Scene.SetAppFocus(background: true);
        game.Host.StepFrames(10);
        game.Scene.SetAppFocus(background: false);
        // Ten frames in the background and ten after the return must play nothing: coming back
        // does not resume the watch by itself.
        game.Host.StepFrames(10);

        Assert.True(watch.Paused, "the watch holds still until the player resumes it");
        Assert.Equal(played, watch.FramesPlayed);
        Assert.False(ScreenFixture.Shown(game.Ui.UIPause), "the recorded stage's own pause screen is not the watch's to open");
        game.Scene.Input.PressKey(ReplayWatch.PauseKey);
        game.Host.StepFrame();
        Assert.Equal(played + 1, watch.FramesPlayed);
    }

    [Fact]
    public void AWatchedStageEndsOnItsOwnCardWithoutAdvertisementsOrSavedProgress()
    {
        Replay played;
        byte[] file;
        // The recording game is disposed before the watching one is built, and only the encoded
        // bytes pass between them. The second game has another seed and has not finished any
        // stage.
        using (var recording = new ScreenFixture(seed: 5))
        {
            recording.RunToMenu();
            played = PlayStageToResult(recording);
            file = ReplayFile.Encode(played);
        }
        // A score of zero would make the checks on saved stars below pass without proving
        // anything.
        Assert.True(Score(played.Result) > 0, "the recorded stage earned a star, which a rating would save");
        using var game = new ScreenFixture(seed: 9);
        Directory.CreateDirectory(Shelf(game));
        File.WriteAllBytes(Path.Combine(Shelf(game), "20260101-000000000-0001-stage1.fpr"), file);
        game.RunToMenu();
        // Null stands for no progress file yet, so the comparison at the end also fails if
        // watching creates one.
        var progress = File.Exists(game.PreferencePath) ? File.ReadAllBytes(game.PreferencePath) : null;
        var offers = game.Ads.intCount;
        game.Press(game.Menu.replays!);
        var watch = ReplayWatch.Instance!;

        game.Press(game.Ui.uiReplays!.rows[0]!);
        var frames = 0;
        // The checks are made after each frame because a banner or result screen that showed only
        // briefly would be missed at the end.
        while (watch.Watching && frames++ < StageBudget)
        {
            game.Host.StepFrame();
            Assert.False(game.BannerShown, "a watched stage shows no banner");
            Assert.Null(game.Scene.Ads.Showing);
            Assert.False(ScreenFixture.Shown(game.Ui.UIResult), "the result screen never comes up for a replay");
        }

        Assert.False(watch.Watching);
        Assert.Equal(played.Frames, watch.FramesPlayed);
        Assert.Equal(Score(played.Result), game.Game.currScore);
        Assert.True(ScreenFixture.Shown(watch.card), "the replay ends on its card");
        Assert.Equal("Replay over", watch.cardTitle!.Text);
        Assert.Contains(Outcome(played.Result), watch.cardLine!.Text);
        Assert.Equal(offers, game.Ads.intCount);
        Assert.Equal(progress, File.Exists(game.PreferencePath) ? File.ReadAllBytes(game.PreferencePath) : null);
        // The live game never finished stage 1 itself, so the watched result must not have given
        // it a star.
        Assert.Equal(0, game.Game.GetLevelStar(1));

        game.Back();
        Assert.True(ScreenFixture.Shown(game.Ui.UIReplays), "the back key leaves the card for the list");
        Assert.False(ScreenFixture.Shown(game.Ui.UIReplayWatch));
    }

    [Fact]
    public void AWatchedPartyMatchEndsOnItsCardAndLeavesThePartyAsItWas()
    {
        using var party = new PartyFixture(seed: 6);
        var game = party.Screens;
        game.RunToMenu();
        party.StartParty(players: 2, ai: 2);
        party.RunToResult();
        var played = Newest(game);
        Assert.Equal(ReplayKind.Match, played.Kind);
        game.Press(party.Result.mainMenu!);
        // A snapshot taken after the real match and before the watch, to be compared with one
        // taken after it.
        var before = party.Party.Keep();
        game.Press(game.Menu.replays!);
        Assert.Contains("Match 1", RowText(game.Ui.uiReplays!, 0));
        var watch = ReplayWatch.Instance!;

        game.Press(game.Ui.uiReplays!.rows[0]!);
        Assert.True(watch.Watching);
        var frames = 0;
        while (watch.Watching && frames++ < StageBudget)
        {
            game.Host.StepFrame();
            Assert.False(ScreenFixture.Shown(game.Ui.UIPartyResult), "the party result never comes up for a replay");
        }

        Assert.Equal(played.Frames, watch.FramesPlayed);
        Assert.True(ScreenFixture.Shown(watch.card), "the match ends on the replay's card");
        // The winner is a seat counted from 0, negative when there is none: 0 is shown as "P1
        // won", -1 as "nobody won".
        var winner = JsonDocument.Parse(played.Result).RootElement.GetProperty("winner").GetInt32();
        Assert.Contains(winner < 0 ? "nobody won" : $"P{winner + 1} won", watch.cardLine!.Text);
        var after = party.Party.Keep();
        Assert.Equal((before.Party, before.Match, before.PartyOver, before.InMatch, before.Winner), (after.Party, after.Match, after.PartyOver, after.InMatch, after.Winner));
        // The collections are compared on their own because Assert.Equal goes through their
        // elements, while inside the tuple above arrays would be compared by reference.
        Assert.Equal(before.Wins, after.Wins);
        Assert.Equal(before.Seats, after.Seats);
        Assert.Equal(before.OutOrder, after.OutOrder);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void APressOnAButtonPressesItInAWindowOfAnotherSize(int width, int height)
    {
        byte[] file;
        int score;
        using (var recording = new ScreenFixture(seed: 5))
        {
            recording.RunToMenu();
            recording.StartFromMenu();
            recording.TapThroughCountdown();
            // Puts a press on a real button into the recording. The taps on the play area alone
            // would not show whether positions are carried over to a window of another shape.
            recording.Press(recording.Ui.uiGame!.pause!);
            Assert.True(ScreenFixture.Shown(recording.Ui.UIPause));
            recording.Press(recording.Ui.uiPause!.resume!);
            var played = PlayOnToResult(recording);
            score = Score(played.Result);
            file = ReplayFile.Encode(played);
        }
        using var game = new ScreenFixture(seed: 9);
        Directory.CreateDirectory(Shelf(game));
        File.WriteAllBytes(Path.Combine(Shelf(game), "20260101-000000000-0001-stage1.fpr"), file);
        game.RunToMenu();
        // The size is changed before the watch starts, so the recorded positions have to be mapped
        // to this window from the first frame.
        game.Canvas.WindowSize = new Vector2(width, height);
        game.Press(game.Menu.replays!);
        game.Press(game.Ui.uiReplays!.rows[0]!);
        var watch = ReplayWatch.Instance!;
        var paused = false;
        for (var frames = 0; watch.Watching && frames < StageBudget; frames++)
        {
            game.Host.StepFrame();
            // Remembers that the pause screen was seen at any time, since the recorded press on
            // resume closes it again.
            paused |= ScreenFixture.Shown(game.Ui.UIPause);
        }

        Assert.True(paused, "the recorded press on the pause button paused the watched stage");
        // An equal score shows that the taps on the play area also landed as they did in the
        // recording.
        Assert.Equal(score, game.Game.currScore);
    }

    [Fact]
    public void TheNextRealStagePlaysAsIfNothingHadBeenWatched()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fuseparty-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Another run's stage, from another seed: its random position, clock and counters are not this run's.
            byte[] other;
            using (var recording = new ScreenFixture(seed: 5))
            {
                recording.RunToMenu();
                other = ReplayFile.Encode(PlayStageToResult(recording));
            }
            // Both runs use the same seed and hold the same planted replay; only the watch between
            // the two stages differs.
            var watched = PlayTwoStages(Path.Combine(folder, "watched"), other, watchBetween: true);
            var plain = PlayTwoStages(Path.Combine(folder, "plain"), other, watchBetween: false);

            var watchedStages = TraceSegments.Of(File.ReadAllLines(watched.Trace));
            var plainStages = TraceSegments.Of(File.ReadAllLines(plain.Trace));
            Assert.Equal(2, plainStages.Count);
            Assert.Equal(plainStages.Count, watchedStages.Count);
            // Index 1 is the stage after the watch, or after the four menu frames, which is where
            // a leftover from the watch would show.
            Assert.Equal(plainStages[1], watchedStages[1]);
            Assert.Equal(plain.Score, watched.Score);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Stage 1 to its result and back to the menu; then a watch of another run's stage (or, without it,
    /// four frames on the menu: the four presses of the way to the watch and back), then the next stage
    /// from the menu to its result.
    /// </summary>
    private static (string Trace, int Score) PlayTwoStages(string folder, byte[] otherReplay, bool watchBetween)
    {
        // The trace and the data folder get names derived from the given path, so the two runs
        // share no files.
        var trace = folder + ".trace";
        var data = folder + "-data";
        Directory.CreateDirectory(Path.Combine(data, ReplayShelf.FolderName));
        // Named as made far ahead, so it heads the list.
        File.WriteAllBytes(Path.Combine(data, ReplayShelf.FolderName, "20990101-000000000-0001-stage1.fpr"), otherReplay);
        using var game = new ScreenFixture(seed: 4, dataDir: data, tracePath: trace);
        game.RunToMenu();
        PlayStageToResult(game);
        game.Press(game.Ui.uiResult!.mainMenu!);
        var before = game.Scene.Clock.FrameCount;
        if (watchBetween)
        {
            game.Press(game.Menu.replays!);
            game.Press(game.Ui.uiReplays!.rows[0]!);
            Assert.True(ReplayWatch.Instance!.Watching);
            // Double speed halves the steps needed to reach the end, which keeps the wait within
            // StageBudget.
            game.Scene.Input.PressKey(ReplayWatch.FastKey);
            game.Host.RunUntil(() => !ReplayWatch.Instance!.Watching, StageBudget, "the watched stage's end");
            Assert.True(ReplayWatch.Instance!.FramesPlayed > 100, "the other run's stage was watched to its end");
            game.Press(ReplayWatch.Instance!.back!);
            game.Press(game.Ui.uiReplays!.back!);
        }
        else
        {
            game.Host.StepFrames(4);
        }
        // Only the four presses may move the live clock: opening the list, choosing the row,
        // leaving the card and leaving the list. If watched frames counted as well, the next stage
        // would start at a different time from the plain run.
        Assert.Equal(before + 4, game.Scene.Clock.FrameCount);
        PlayStageToResult(game);
        var score = game.Game.currScore;
        // The game is disposed as this returns, so the caller opens the trace only after the run
        // has ended.
        return (trace, score);
    }

    /// <summary>From the main menu, a stage played by a player who taps the play area at every frame, to its result screen.</summary>
    private static Replay PlayStageToResult(ScreenFixture game)
    {
        game.StartFromMenu();
        game.TapThroughCountdown();
        return PlayOnToResult(game);
    }

    private static Replay PlayOnToResult(ScreenFixture game)
    {
        // Half the width and 62% of the height: 500, 620 in a window of 1000 by 1000. It follows
        // the window's size, so the tap stays in the same part of the screen.
        var spot = new Vector2(game.Canvas.WindowSize.X * 0.5f, game.Canvas.WindowSize.Y * 0.62f);
        for (var i = 0; i < StageBudget && !ScreenFixture.Shown(game.Ui.UIResult); i++)
        {
            game.Host.InjectPointerPress(spot);
            game.Host.StepFrame();
        }
        // The loop also ends when the budget runs out, so this tells a finished stage from a
        // stalled one.
        Assert.True(ScreenFixture.Shown(game.Ui.UIResult), "the stage came to its result");
        return Newest(game);
    }

    /// <summary>The replay the shelf wrote last, once every queued one is on disk.</summary>
    private static Replay Newest(ScreenFixture game)
    {
        // The shelf writes in the background; without the wait the newest file might be missing or
        // incomplete.
        Assert.True(game.Stage.Replays.Shelf!.WaitForWrites(TimeSpan.FromSeconds(10)));
        var files = Directory.GetFiles(Shelf(game), "*" + ReplayFile.Extension);
        // Names start with the time they were made, so ordinal order is order of age and the last
        // is the newest. PlayTwoStages plants a name dated 2099, which would come last here, and
        // it ignores the returned replay.
        Array.Sort(files, StringComparer.Ordinal);
        return ReplayFile.Open(files[^1]).Replay!;
    }

    /// <summary>
    /// Gives one command to the watch, by key or by a press in the middle of its plate, and then
    /// steps one frame. Frame counts in the tests must include that step.
    /// </summary>
    private static void Control(ScreenFixture game, string how, InputKey key, Host.Ui.UiImage plate)
    {
        if (how == "keys")
        {
            game.Scene.Input.PressKey(key);
        }
        else
        {
            // The plate's place is looked up at the time of the press, so the test does not depend
            // on the layout; a plate that is not on screen fails here.
            Assert.True(game.Canvas.TryGetWindowRect(plate.SceneObject, out var rect), $"{plate.SceneObject.Name} is on screen");
            game.Host.InjectPointerPress(rect.Center);
        }
        game.Host.StepFrame();
    }

    private static string Shelf(ScreenFixture game) => Path.Combine(game.DataDir, ReplayShelf.FolderName);

    /// <summary>
    /// Rows are reused from page to page and hidden when not needed, so only the visible ones
    /// count.
    /// </summary>
    private static int ShownRows(UIReplays list) => list.rows.Count(r => ScreenFixture.Shown(r!.SceneObject));

    private static string RowText(UIReplays list, int row) => list.rowText[row]!.Text;

    /// <summary>
    /// GetProperty throws when the result line has no score, so a malformed result fails the test
    /// and does not pass as 0.
    /// </summary>
    private static int Score(string result) => JsonDocument.Parse(result).RootElement.GetProperty("score").GetInt32();

    /// <summary>What a player reads of a result line: "2 stars, 3 knocked out".</summary>
    private static string Outcome(string result)
    {
        var root = JsonDocument.Parse(result).RootElement;
        var stars = root.GetProperty("stars").GetInt32();
        // Only a count of one takes the singular: 1 gives "1 star", 0 gives "0 stars".
        return $"{stars} {(stars == 1 ? "star" : "stars")}, {root.GetProperty("score").GetInt32()} knocked out";
    }
}
