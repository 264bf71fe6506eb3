using System.Globalization;
using System.Text.RegularExpressions;
using FuseParty.Tests.Support;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window's start-up builds the game beside the window's opening, not before it: the
/// development build's start-up line gives both spans and how long they ran at once, which the
/// README promises is more than nothing.
/// </summary>
[Collection(SharedScreen.Name)]
public sealed partial class StartupOrderWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void TheGameIsBuiltWhileTheWindowOpens()
    {
        WindowEnvironment.Require();
        // The main menu comes after 94 game frames; a few more let the line be written.
        var run = ProgramRunner.Run(["--dev", "--frames", "120", "--seed", "1", "--data-dir", _folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var line = run.StdOut.Split('\n').FirstOrDefault(l => l.Contains("Start-up: main menu after", StringComparison.Ordinal));
        Assert.True(line is not null, $"no start-up line:\n{run.StdOut}");
        output.WriteLine(line.Trim());
        var figures = Figures().Match(line);
        Assert.True(figures.Success, $"the start-up line does not give the build's and the window's spans: {line}");
        double Ms(string name) => double.Parse(figures.Groups[name].Value, CultureInfo.InvariantCulture);

        Assert.True(Ms("build") > 0 && Ms("window") > 0, line);
        Assert.True(Ms("both") > 0, $"the game was built before or after the window opened, not beside it: {line}");
        Assert.True(Ms("both") <= Math.Min(Ms("build"), Ms("window")) + 0.1, $"the overlap is longer than one of its spans: {line}");
    }

    [GeneratedRegex(@"building the game took (?<build>[0-9.]+) ms and opening the window (?<window>[0-9.]+) ms, (?<both>[0-9.]+) ms of them at once")]
    private static partial Regex Figures();
}
