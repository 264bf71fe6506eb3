using System.Diagnostics;
using System.Text.RegularExpressions;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Online;

/// <summary>A test that makes network namespaces: skipped where it cannot (not root), but run and failing on CI.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") != "true" && (NetNamespaces.Missing() ?? NatInternet.Missing()) is { } missing)
        {
            Skip = missing;
        }
    }
}

/// <summary>
/// Three machines of an online party, each in a network namespace of its own, on a network with a
/// round trip of 80 ms +- 20 ms and 2 % loss: the program plays on them as it would across a house.
/// Only programs in other processes play here, so the class runs beside the tests that build scenes.
/// </summary>
[Collection("network namespaces")]
public sealed class NamespacePartyTests(ITestOutputHelper output) : NamespaceParty(output)
{

    /// <summary>Matches of the first test: five in CI; the README's soak sets 20.</summary>
    private static int Matches => int.TryParse(Environment.GetEnvironmentVariable("FUSEPARTY_NETNS_MATCHES"), out var n) && n > 0 ? n : 5;

    /// <summary>
    /// The network's round trip in milliseconds, plus or minus a quarter: 80 in CI; the README's
    /// measure of waits sets 2 for a local network. Each of the four wires a round trip crosses
    /// takes a quarter; under 4 ms the wires add nothing, and the switches' own ~1 ms is the trip.
    /// </summary>
    private static int RoundTrip => int.TryParse(Environment.GetEnvironmentVariable("FUSEPARTY_NETNS_ROUND_TRIP_MS"), out var n) && n >= 0 ? n : 80;

    [NamespaceFact]
    public void ThreeMachinesOverASlowLossyNetworkPlayFiveMatchesAndPrintTheSameLines()
    {
        var stages = Matches.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // 20 ms +- 5 ms on each of the two wires between two machines, each way: 80 ms +- 20 ms there and back.
        var oneWay = RoundTrip / 4;
        using var net = new NetNamespaces(3, oneWayMs: oneWay, jitterMs: oneWay / 4, lossPercent: 1);
        Start(net, 0, "--party", "1", "--host-party", Port, "--party-code", "LOSSYX", "--party-machines", "3", "--stages", stages);
        Start(net, 1, "--party", "1", "--join-party", NetNamespaces.Address(0) + ":" + Port, "--party-code", "LOSSYX", "--stages", stages);
        Start(net, 2, "--party", "1", "--join-party", NetNamespaces.Address(0) + ":" + Port, "--party-code", "LOSSYX", "--stages", stages);

        var runs = Machines.Select(m => m.WaitForExit(60 + (40 * Matches))).ToArray();

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Assert.Equal(Matches, runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        var play = PlayLines(0);
        Assert.Equal(play, PlayLines(1));
        Assert.Equal(play, PlayLines(2));
        Report();

        // The input delay follows the round trip measured before each match, and 80 ms +- 20 ms is
        // never less than 60 ms there and back: more than the least delay.
        var matches = MatchFigures(0);
        Assert.Equal(Matches, matches.Length);
        foreach (var (delay, roundTrip) in matches)
        {
            Assert.Equal(OnlineParty.DelayFor(roundTrip), delay);
            Assert.True(delay >= OnlineParty.DelayFor(RoundTrip * 0.75), $"input delay {delay} frames for a round trip of {roundTrip} ms");
        }
    }

    /// <summary>
    /// Its namespaces are its own (their names are new each run), and nearly all of both runs is play
    /// at the pace of the clock: in a collection of its own it plays beside the five matches instead of
    /// after them.
    /// </summary>
    [Collection("network namespaces, a machine killed")]
    public sealed class MachineKilled(ITestOutputHelper output) : NamespaceParty(output)
    {
        [NamespaceFact]
        public void AMachineKilledInTheMiddleOfAMatchLeavesTheOtherTwoToFinishItAlike()
        {
            using var net = new NetNamespaces(3, oneWayMs: 20, jitterMs: 5, lossPercent: 0);
            Start(net, 0, "--party", "1", "--host-party", Port, "--party-code", "CRASHY", "--party-machines", "3", "--stages", "1");
            Start(net, 1, "--party", "1", "--join-party", NetNamespaces.Address(0) + ":" + Port, "--party-code", "CRASHY", "--stages", "1");
            var doomed = Start(net, 2, "--party", "2", "--join-party", NetNamespaces.Address(0) + ":" + Port, "--party-code", "CRASHY", "--stages", "1");

            // In the middle of the match: its first throws are in the trace.
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(90) && Count(2, "\"ev\":\"throw\"") < 3)
            {
                Thread.Sleep(100);
            }
            Assert.True(Count(2, "\"ev\":\"throw\"") >= 3, "the match got under way on the machine to be killed");
            doomed.Kill();

            var host = Machines[0].WaitForExit(120);
            var other = Machines[1].WaitForExit(120);
            Assert.True(host.ExitCode == 0, host.StdErr);
            Assert.True(other.ExitCode == 0, other.StdErr);
            Assert.Single(host.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(host.StdOut, other.StdOut);
            Assert.Equal(PlayLines(0), PlayLines(1));
            Assert.Contains("left the party", File.ReadAllText(Path.Combine(DataDir, "m0", "fuseparty.log")), StringComparison.Ordinal);
            Report();
        }
    }
}

/// <summary>Machines of an online party in namespaces of their own: starts them and reads what they left.</summary>
public abstract class NamespaceParty(ITestOutputHelper output) : IDisposable
{
    protected const string Port = "27015";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-netns-" + Guid.NewGuid().ToString("N"));
    private readonly List<ProgramRunner> _machines = new();

    private protected IReadOnlyList<ProgramRunner> Machines => _machines;

    protected string DataDir => _dir;

    protected ITestOutputHelper Output => output;

    private protected ProgramRunner Start(NetNamespaces net, int i, params string[] args) => Start(program => net.StartInfo(i, program), i, args);

    /// <summary>Starts machine <paramref name="i"/>, a bot of the built game, where <paramref name="place"/> puts it (a namespace's <c>StartInfo</c>).</summary>
    private protected ProgramRunner Start(Func<ProcessStartInfo, ProcessStartInfo> place, int i, params string[] args)
    {
        var program = ProgramRunner.StartInfo(["--headless", "--autoplay", "--seed", (11 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, "m" + i), "--trace", TracePath(i), .. args], display: "");
        var machine = ProgramRunner.Start(place(program));
        _machines.Add(machine);
        return machine;
    }

    /// <summary>Machine <paramref name="i"/>'s log as it stands.</summary>
    protected string Log(int i)
    {
        var path = Path.Combine(_dir, "m" + i, "fuseparty.log");
        if (!File.Exists(path))
        {
            return "";
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    protected string TracePath(int i) => Path.Combine(_dir, "m" + i + ".trace");

    protected string[] PlayLines(int i) => File.ReadAllLines(TracePath(i)).Where(OnlineMachines.IsPlayLine).ToArray();

    protected int Count(int i, string what)
    {
        try
        {
            using var stream = new FileStream(TracePath(i), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            return Regex.Matches(reader.ReadToEnd(), Regex.Escape(what)).Count;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Each match's input delay and the round trip it came from, as machine <paramref name="i"/> logged them.</summary>
    protected (int Delay, int RoundTrip)[] MatchFigures(int i) =>
        File.ReadLines(Path.Combine(_dir, "m" + i, "fuseparty.log"))
            .Select(l => Regex.Match(l, "input delay (\\d+) frames, round trip (\\d+) ms at the start"))
            .Where(f => f.Success)
            .Select(f => (int.Parse(f.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(f.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray();

    /// <summary>The host's own figures of each match (input delay, round trip, waits) into the test's output.</summary>
    protected void Report()
    {
        for (var i = 0; i < _machines.Count; i++)
        {
            var log = Path.Combine(_dir, "m" + i, "fuseparty.log");
            if (File.Exists(log))
            {
                foreach (var line in File.ReadLines(log).Where(l => l.Contains("Online match", StringComparison.Ordinal)))
                {
                    output.WriteLine($"machine {i}: {line}");
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var m in _machines)
        {
            m.Dispose();
        }
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
