using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window benchmark's baseline is the game's own frame drawn again from its recorded raylib calls
/// with nothing of the game around them. A baseline that drew less would flatter the game, so the
/// replayed picture must be the game's picture, pixel for pixel but for a rounding's worth.
/// </summary>
[Collection(SharedScreen.Name)]
public sealed class ReplayedFrameWindowTests : IDisposable
{
    /// <summary>Per colour channel: the same calls on the same GPU objects may round a blend differently, nothing more.</summary>
    private const int ChannelTolerance = 3;

    /// <summary>Share of pixels allowed past the tolerance: a few edge pixels, never a missing shape or text.</summary>
    private const double StrayShare = 0.0005;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayedFrameWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowTheory]
    // The main menu: rounded gradient buttons drawn in clipped bands, the title, the ad strip.
    [InlineData(100, "MAINMENU", false)]
    // A stage in play: the lit arena and contestants, a bomb in the air, the stage's text and pause button.
    [InlineData(400, "GAMEPLAY", true)]
    public void TheReplayedCallsDrawTheGamesOwnPicture(int frames, string screen, bool bombThrown)
    {
        WindowEnvironment.Require();
        var game = Path.Combine(_folder, "game.png");
        var replay = Path.Combine(_folder, "replay.png");
        var trace = Path.Combine(_folder, "trace.jsonl");

        var run = ProgramRunner.Run(["--autoplay", "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, "data"), "--trace", trace, "--screenshot", game, "--replay-screenshot", replay]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var events = new ProgramTrace(trace).All(e => e.Is("screen") || e.Is("throw"));
        Assert.Equal(screen, events.Last(e => e.Is("screen")).Text("state"));
        Assert.Equal(bombThrown, events.Any(e => e.Is("throw")));
        var drawn = Picture.Load(game);
        var replayed = Picture.Load(replay);
        Assert.Equal((drawn.Width, drawn.Height), (replayed.Width, replayed.Height));
        // A blank or one-colour frame would match its replay and prove nothing.
        Assert.True(drawn.DistinctColors() > 200, $"the game's frame has only {drawn.DistinctColors()} colours");
        var stray = 0;
        var worst = 0;
        for (var i = 0; i < drawn.Pixels.Length; i++)
        {
            var difference = ChannelDifference(drawn.Pixels[i], replayed.Pixels[i]);
            worst = Math.Max(worst, difference);
            stray += difference > ChannelTolerance ? 1 : 0;
        }
        Assert.True(
            stray <= drawn.Pixels.Length * StrayShare,
            $"{stray} of {drawn.Pixels.Length} pixels differ by more than {ChannelTolerance} (at most {worst})");
    }

    private static int ChannelDifference(uint a, uint b)
    {
        var most = 0;
        for (var shift = 8; shift < 32; shift += 8)
        {
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        return most;
    }
}
