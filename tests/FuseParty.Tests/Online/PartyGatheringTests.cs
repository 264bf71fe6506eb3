using FuseParty.Tests.Window;

namespace FuseParty.Tests.Online;

/// <summary>
/// A bot host told to wait for machines that never come must not wait forever: a script that runs it
/// would hang. The wait is a minute of real time, so the class only drives the program in another
/// process and takes a collection of its own, to run beside the tests that build scenes.
/// </summary>
[Collection("online party gathering")]
public sealed class PartyGatheringTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-gather-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_host_whose_machines_never_join_gives_up_after_a_minute_with_code_8()
    {
        var port = LocalUdp.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);

        var run = ProgramRunner.Run(["--headless", "--autoplay", "--party", "1", "--stages", "1", "--data-dir", _dir,
            "--host-party", port, "--party-code", "LONELY", "--party-machines", "2"], timeoutSeconds: 180);

        Assert.Equal(8, run.ExitCode);
        Assert.Contains("only 1 of the 2 machines joined the party within 60 seconds; giving up", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut);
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
