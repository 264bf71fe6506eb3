using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Online;

/// <summary>
/// A bot host told to wait for machines that never come must not wait forever: a script that runs it
/// would hang. The wait is real time (a minute for players, a few seconds here), so the class only
/// drives the program in another process and takes a collection of its own, to run beside the tests
/// that build scenes.
/// </summary>
[Collection("online party gathering")]
public sealed class PartyGatheringTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-gather-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AHostWhoseMachinesNeverJoinGivesUpAfterTheWaitWithCode8()
    {
        var port = LocalUdp.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = ProgramRunner.StartInfo(["--headless", "--autoplay", "--party", "1", "--stages", "1", "--data-dir", _dir,
            "--host-party", port, "--party-code", "LONELY", "--party-machines", "2"]);
        info.Environment["FUSEPARTY_GATHER_SECONDS"] = "2";

        using var host = ProgramRunner.Start(info);
        var run = host.WaitForExit(60);

        Assert.Equal(8, run.ExitCode);
        Assert.Contains("only 1 of the 2 machines joined the party within 2 seconds; giving up", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut);
    }

    /// <summary>The wait a test may set: whole seconds up to the players' minute; anything else is the minute.</summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData("", 60)]
    [InlineData("1", 1)]
    [InlineData("15", 15)]
    [InlineData("60", 60)]
    [InlineData("0", 60)]
    [InlineData("61", 60)]
    [InlineData("3600", 60)]
    [InlineData("-5", 60)]
    [InlineData("1.5", 60)]
    [InlineData(" 2", 60)]
    [InlineData("soon", 60)]
    public void TheWaitForMachinesIsAMinuteUnlessATestShortensIt(string? setting, int seconds)
    {
        Assert.Equal(seconds, FuseParty.Bot.OnlinePlan.GatherSecondsFrom(setting));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
