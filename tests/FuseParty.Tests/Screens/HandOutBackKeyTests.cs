using System.Numerics;
using System.Text.Json;
using FuseParty.Bot;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Host.Input;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The back key while the pipe hands out a round's bombs: it pauses as in play, and play starts only
/// when the round's last bomb has landed, so a bomb that has just gone off never goes off again.
/// </summary>
public sealed class HandOutBackKeyTests : IDisposable
{
    private readonly string _trace = Path.Combine(Path.GetTempPath(), "fuseparty-handout-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_trace);

    /// <summary>
    /// As a soak's presses can land: the back key in the very frame of a round's last blast, then
    /// once more while the next round's bombs fly from the pipe. Every bomb of a round goes off once,
    /// and only after it has come to someone: landed from the pipe, or been thrown.
    /// </summary>
    [Theory]
    [InlineData(1, 3)] // a round of one bomb after the blast
    [InlineData(7, 6)] // a round of two bombs, both gone off in one frame
    public void TheBackKeyInTheFrameOfARoundsLastBlastSetsNoBombOffTwice(int seed, int ai)
    {
        // A first run finds the frames whose blast ends a round with the stage going on; the same
        // seed then plays the same game, with the presses in those frames.
        var blasts = RoundEndingBlasts(Run(seed, ai, pressAt: []));
        Assert.NotEmpty(blasts);

        var rounds = Rounds(Run(seed, ai, pressAt: blasts));

        Assert.True(rounds.Count > blasts.Count, "the stage ended before the rounds after the presses");
        for (var i = 0; i < rounds.Count; i++)
        {
            var round = rounds[i];
            var where = $"the round of {round.Bombs} bomb(s) from frame {round.Frame}";
            Assert.True(round.Explosions.Count == round.Bombs || (i == rounds.Count - 1 && round.Explosions.Count < round.Bombs),
                $"{where} saw {round.Explosions.Count} explosions");
            Assert.All(round.Explosions, blast => Assert.True(blast.Reached, $"in {where} bomb {blast.Bomb} went off at {blast.Holder} before it came to anyone"));
        }
    }

    /// <summary>
    /// The back key (or a pad's Start) some frames into a round's hand-out: during the pipe's wait,
    /// its first shot, or a second round bomb's shot. It pauses as in play and holds the hand-out;
    /// the resume lets the bombs fly on, and play starts only when the last of them has landed.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "back", 4, false)]
    [InlineData(1, 3, "back", 25, false)]
    [InlineData(1, 3, "start", 25, false)]
    [InlineData(7, 6, "back", 25, false)]
    [InlineData(7, 6, "start", 70, true)]
    public void TheBackKeyDuringAHandOutPausesAndPlayWaitsForTheLastLanding(int seed, int ai, string key, int framesIn, bool secondShot)
    {
        long resumedAt;
        using (var f = new ScreenFixture(seed: seed, tracePath: _trace))
        {
            Start(f, ai);
            f.Host.InjectGamepad(0, GamepadButtons.None);
            var bot = new AutoPlayer(f.Scene, 3, TextWriter.Null, stageLimit: null);
            var contestants = f.Stage.usedPlayer.Count;
            f.Host.RunUntil(() =>
            {
                bot.BeforeFrame();
                return f.Stage.usedPlayer.Count < contestants && !f.Stage.ResultPending;
            }, 20_000, "a round after a knock-out");
            f.Host.StepFrames(framesIn);
            Assert.False(f.Game.isGameplay);
            Assert.True(f.Stage.tP!.HandingOut, "the hand-out was over before the key");
            Assert.Equal(secondShot, f.Stage.tP.IsSecondShot);

            Press(f, key);
            Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "the key did not pause the hand-out");
            Assert.Equal(0f, f.Host.Clock.TimeScale);
            var bombs = Positions(f);
            f.Host.StepFrames(30);
            Assert.Equal(bombs, Positions(f));
            Assert.True(f.Stage.tP.HandingOut);

            Press(f, key);
            resumedAt = f.Host.Clock.FrameCount;
            Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
            Assert.Equal(1f, f.Host.Clock.TimeScale);
            Assert.False(f.Game.isGameplay, "the resume started play under bombs in the air");
            f.Host.RunUntil(() => f.Game.isGameplay, 300, "play after the last landing");
        }

        var lines = TraceLines();
        var round = lines.FindLastIndex(e => Is(e, "round") && Frame(e) < resumedAt);
        var bombsOfRound = lines[round].GetProperty("bombs").GetInt32();
        var playOn = lines.FindIndex(round, e => Is(e, "play") && e.GetProperty("on").GetBoolean());
        Assert.Contains(lines, e => Is(e, "screen") && e.GetProperty("state").GetString() == "PAUSE" && Frame(e) > Frame(lines[round]));
        var landings = lines.GetRange(round, playOn - round).Where(e => Is(e, "arrive")).ToList();
        Assert.Equal(bombsOfRound, landings.Count);
        Assert.True(Frame(landings[^1]) > resumedAt);
        Assert.Equal(Frame(landings[^1]), Frame(lines[playOn]));
    }

    private static void Press(ScreenFixture f, string key)
    {
        if (key == "back")
        {
            f.Back();
            return;
        }
        f.Host.InjectGamepad(0, GamepadButtons.Start);
        f.Host.StepFrame();
        f.Host.InjectGamepad(0, GamepadButtons.None);
    }

    private static List<Vector3> Positions(ScreenFixture f) => f.Stage.bomb.Select(b => b.Transform.Position).ToList();

    private static long Frame(JsonElement e) => e.GetProperty("frame").GetInt64();

    /// <summary>Stage 1 with one human and <paramref name="ai"/> computer contestants, in play.</summary>
    private static void Start(ScreenFixture f, int ai)
    {
        f.RunToMenu();
        JsonLoader.Instance!.stageJson[0] = new StageJson { stage = 1, typeBomb = 1, totalPlayer = 1, totalAI = ai, typeArena = 1, star = [1, 2, 3] };
        f.StartFromMenu();
        f.TapThroughCountdown();
    }

    /// <summary>
    /// Plays stage 1 (one human, <paramref name="ai"/> computer contestants) with the bot until its
    /// result; in each frame of <paramref name="pressAt"/> the back key, and 12 frames later (the
    /// pipe's wait over, its shot in the air) once more. Returns the trace.
    /// </summary>
    private List<JsonElement> Run(int seed, int ai, IReadOnlyCollection<long> pressAt)
    {
        File.Delete(_trace);
        using (var f = new ScreenFixture(seed: seed, tracePath: _trace))
        {
            Start(f, ai);
            var bot = new AutoPlayer(f.Scene, 3, TextWriter.Null, stageLimit: null);
            var again = -1L;
            for (var frame = 0; frame < 20_000 && !ScreenFixture.Shown(f.Ui.UIResult); frame++)
            {
                var next = f.Host.Clock.FrameCount + 1;
                bot.BeforeFrame();
                if (pressAt.Contains(next) || next == again)
                {
                    again = next == again ? -1 : next + 12;
                    f.Host.InjectBack();
                }
                f.Host.StepFrame();
            }
            Assert.True(ScreenFixture.Shown(f.Ui.UIResult), "the stage did not end");
        }
        return TraceLines();
    }

    /// <summary>Frames in which a blast ended a round and the next round began.</summary>
    private static List<long> RoundEndingBlasts(List<JsonElement> lines)
    {
        var frames = new List<long>();
        for (var i = 1; i < lines.Count; i++)
        {
            var frame = lines[i].GetProperty("frame").GetInt64();
            if (Is(lines[i], "round") && Is(lines[i - 1], "play") && lines[i - 1].GetProperty("frame").GetInt64() == frame)
            {
                frames.Add(frame);
            }
        }
        return frames;
    }

    private static bool Is(JsonElement e, string ev) => e.GetProperty("ev").GetString() == ev;

    private sealed record Blast(int Holder, int Bomb, bool Reached);

    private sealed record Round(long Frame, int Bombs, List<Blast> Explosions)
    {
        /// <summary>The round's bombs that have landed from the pipe or been thrown.</summary>
        public HashSet<int> Reached { get; } = [];
    }

    private List<JsonElement> TraceLines()
    {
        using var stream = new FileStream(_trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return lines;
    }

    private static List<Round> Rounds(List<JsonElement> lines)
    {
        var rounds = new List<Round>();
        foreach (var e in lines)
        {
            switch (e.GetProperty("ev").GetString())
            {
                case "round":
                    rounds.Add(new Round(e.GetProperty("frame").GetInt64(), e.GetProperty("bombs").GetInt32(), []));
                    break;
                case "arrive" or "throw":
                    rounds[^1].Reached.Add(e.GetProperty("bomb").GetInt32());
                    break;
                case "explode":
                    var bomb = e.GetProperty("bomb").GetInt32();
                    rounds[^1].Explosions.Add(new Blast(e.GetProperty("holder").GetInt32(), bomb, rounds[^1].Reached.Contains(bomb)));
                    break;
            }
        }
        return rounds;
    }
}
