using System.Globalization;
using FuseParty.Game.Online;
using FuseParty.Tests.Online;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Replays;

/// <summary>
/// An out-of-sync match leaves each machine's replay beside its report, and `--replay FILE --compare
/// DUMP` plays one machine's replay against another machine's dump: the field a test changed on the
/// other machine is the one named, and the machine's own dump agrees with its own replay.
/// </summary>
public sealed class ReplayCompareTests
{
    [Fact]
    public void OneMachinesReplayAgainstTheOtherMachinesDumpNamesTheFieldChangedThere()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[1].Screens.Game.isGameplay && m.Online(1).MatchFrame > 60, 600, "play on both machines");
        m.Use(0);
        m.Machines[0].Screens.Host.InjectBack();
        m.RunUntil(() => Paused(m, 0) && Paused(m, 1), 60, "the pause on both machines");
        // The fault, on the joiner alone: its score moves on while nothing else can.
        m.Use(1);
        var score = m.Machines[1].Screens.Game.currScore;
        m.Machines[1].Screens.Game.currScore = score + 1;
        m.RunUntil(() => m.Online(0).OutOfSync && m.Online(1).OutOfSync, (2 * OnlineParty.HashEvery) + 30, "both machines seeing the match out of sync");

        var replay = m.Online(0).OutOfSyncReplayFile;
        Assert.NotNull(replay);
        Assert.Contains(Path.GetFileName(replay), File.ReadAllText(m.Online(0).OutOfSyncFile!), StringComparison.Ordinal);
        var theirs = m.Online(1).StateDumpFile!;
        var frame = int.Parse(MatchDumpFile.Read(theirs).About["outOfSyncFrame"], CultureInfo.InvariantCulture);

        var against = ProgramRunner.Run(["--replay", replay, "--compare", theirs], display: "");

        Assert.True(against.ExitCode == 1, $"exit {against.ExitCode}: {against.StdErr}");
        Assert.Equal($"frame {frame}: game.currScore is {score + 1} in {theirs} and {score} in {replay}", against.StdOut.Trim());

        var own = ProgramRunner.Run(["--replay", replay, "--compare", m.Online(0).StateDumpFile!], display: "");

        Assert.True(own.ExitCode == 0, $"exit {own.ExitCode}: {own.StdOut} {own.StdErr}");
        Assert.Contains("agree in every field", own.StdOut, StringComparison.Ordinal);

        // A dump of another match is refused, not compared.
        var seed = MatchDumpFile.Read(theirs).About[MatchDump.SeedField];
        var other = theirs + ".other.txt";
        File.WriteAllText(other, File.ReadAllText(theirs).Replace($"{MatchDump.SeedField}={seed}\n", $"{MatchDump.SeedField}={seed}1\n", StringComparison.Ordinal));

        var refused = ProgramRunner.Run(["--replay", replay, "--compare", other], display: "");

        Assert.Equal((2, ""), (refused.ExitCode, refused.StdOut.Trim()));
        Assert.Contains($"is of another match than the replay {replay} (match seeds {seed}1 and {seed})", refused.StdErr, StringComparison.Ordinal);
    }

    private static bool Paused(OnlineMachines m, int i)
    {
        m.Use(i);
        return ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause);
    }
}
