using System.Diagnostics;
using FuseParty.Bench;

namespace FuseParty.Tests.Bench;

/// <summary>
/// The benchmarks run on one core, and the caller picks the cores: pinned to processor 0 they would land
/// on the busiest core of a shared machine, or outside the cores a taskset set aside.
/// </summary>
public sealed class OneCoreTests
{
    [Theory]
    [InlineData(0b1UL, 0b1UL)]
    [InlineData(0x7FFFUL, 0b1UL)]
    [InlineData(0b1100UL, 0b100UL)]
    [InlineData(0xF00UL, 0x100UL)]
    [InlineData(0x8000_0000_0000_0000UL, 0x8000_0000_0000_0000UL)]
    [InlineData(0UL, 0b1UL)]
    public void TheCoreIsTheLowestOfThoseGiven(ulong allowed, ulong pinned)
    {
        Assert.Equal(pinned, OneCore.LowestOf(allowed));
    }

    [TasksetFact]
    public void TheStageBenchmarkRunsOnTheLowestCoreItsTasksetGaveIt()
    {
        var given = Given();
        // Two cores, neither the first: processor 0 would be the old fixed pick.
        var (low, high) = (given[1], given[2]);
        var info = new ProcessStartInfo("/usr/bin/taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-c", $"{high},{low}", Dotnet(), Path.Combine(AppContext.BaseDirectory, "FuseParty.Bench.dll"), "stage", "1", "1" })
        {
            info.ArgumentList.Add(arg);
        }

        using var bench = Process.Start(info)!;
        var stdout = bench.StandardOutput.ReadToEndAsync();
        var stderr = bench.StandardError.ReadToEndAsync();
        Assert.True(bench.WaitForExit(TimeSpan.FromSeconds(120)), "the benchmark ended");

        Assert.True(bench.ExitCode == 0, stderr.Result);
        Assert.Contains($"one thread on core {low}, game logger on", stdout.Result, StringComparison.Ordinal);
        Assert.Contains($"one thread on core {low}, game logger off", stdout.Result, StringComparison.Ordinal);
    }

    internal static List<int> Given()
    {
        if (!OperatingSystem.IsLinux())
        {
            return [];
        }
        var mask = (ulong)(long)Process.GetCurrentProcess().ProcessorAffinity;
        var cores = new List<int>();
        for (var i = 0; i < 64; i++)
        {
            if ((mask & (1UL << i)) != 0)
            {
                cores.Add(i);
            }
        }
        return cores;
    }

    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
}

/// <summary>A test that starts a program under taskset: skipped where there is none, or too few cores to choose from.</summary>
public sealed class TasksetFactAttribute : FactAttribute
{
    public TasksetFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset"))
        {
            Skip = "needs taskset";
        }
        else if (OneCoreTests.Given().Count < 3)
        {
            Skip = "needs three cores to choose from";
        }
    }
}
