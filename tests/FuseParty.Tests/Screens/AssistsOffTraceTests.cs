using System.Globalization;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The assists and captions are off until a player turns them on, and off is today's game: the bot's
/// stages trace byte for byte as a run of the same seed without any options file at all.
/// </summary>
public sealed class AssistsOffTraceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-assists-off-" + Guid.NewGuid().ToString("N"));

    public AssistsOffTraceTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // Every switch written as off.
    [InlineData("{\"ints\":{\"captions\":0,\"assistMomentToThrow\":0,\"assistLongerFuses\":0,\"assistEarlyPress\":0}}", true)]
    // Captions change what is drawn, never what is played.
    [InlineData("{\"ints\":{\"captions\":1}}", true)]
    // A value no options screen writes is read as off.
    [InlineData("{\"ints\":{\"assistLongerFuses\":7,\"assistEarlyPress\":-1}}", true)]
    // And the comparison can tell: the assists on play another game.
    [InlineData("{\"ints\":{\"assistMomentToThrow\":1,\"assistLongerFuses\":1,\"assistEarlyPress\":1}}", false)]
    public void OptionsWithEveryAssistOffPlayTheSameStagesAsNoOptionsAtAll(string options, bool same)
    {
        var plain = Autoplay("plain", null);
        var chosen = Autoplay("chosen", options);

        Assert.Equal(same, plain == chosen);
    }

    [Fact]
    public void ASwitchOutOfRangeIsReadAsOffWithOneWarningNamingIt()
    {
        Autoplay("odd", "{\"ints\":{\"assistLongerFuses\":7}}");

        var log = File.ReadAllText(Path.Combine(_folder, "odd", "fuseparty.log"));
        var warnings = log.Split('\n').Count(l => l.Contains("assistLongerFuses 7", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }

    /// <summary>Three stages by the bot from seed 3, with <paramref name="options"/> as the options file (none when null); returns the trace.</summary>
    private string Autoplay(string name, string? options)
    {
        var data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        if (options is not null)
        {
            File.WriteAllText(Path.Combine(data, "options.json"), options);
        }
        var trace = Path.Combine(_folder, name + ".jsonl");
        var run = ProgramRunner.Run(
            ["--headless", "--autoplay", "--stages", "3", "--seed", 3.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--trace", trace],
            display: "",
            timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        return File.ReadAllText(trace);
    }
}
