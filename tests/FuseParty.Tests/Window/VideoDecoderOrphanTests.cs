using System.Globalization;
using System.Text;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Faults;
using FuseParty.Tests.Services;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>The video decoder, a child program of the game, ends with the game however the game ends.</summary>
[Collection(SharedScreen.Name)]
public sealed class VideoDecoderOrphanTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public VideoDecoderOrphanTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void AGameKilledWhileAVideoStreamsTakesItsDecoderWithItWithinThreeSeconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The list names a video that sends its first bytes and then nothing more, as a slow network would.
        string? videoAddress = null;
        using var server = new LocalHttpServer(async (target, stream, token) =>
        {
            if (target.StartsWith("/crosspromotion/", StringComparison.Ordinal))
            {
                var list = "[" + CrossPromotionApps.Record(0, video: videoAddress) + "]";
                await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes(list), "application/json", token);
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: video/x-matroska\r\nContent-Length: 10000000\r\n\r\n\u001aE"), token);
            await Task.Delay(Timeout.Infinite, token);
        });
        videoAddress = server.BaseAddress + "/slow.mkv";
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"crossPromotionServer\": \"{server.BaseAddress}\" }}");
        using var game = ProgramRunner.Start(["--data-dir", data]);

        var decoder = 0;
        for (var attempt = 0; decoder == 0; attempt++)
        {
            Assert.False(game.HasExited, "the game ended before its video started");
            Assert.True(attempt < 1200, "the game never started a video decoder");
            Thread.Sleep(50);
            decoder = DescendantNamed(game.ProcessId, "ffmpeg");
        }

        // SIGKILL to the game alone: nothing of the game runs on the way out.
        Assert.Null(HostileFolders.Run("kill", "-KILL", game.ProcessId.ToString(CultureInfo.InvariantCulture)));
        var gone = false;
        for (var waited = 0; waited <= 3000 && !gone; waited += 50)
        {
            gone = !IsRunning(decoder);
            if (!gone)
            {
                Thread.Sleep(50);
            }
        }

        if (!gone)
        {
            HostileFolders.Run("kill", "-KILL", decoder.ToString(CultureInfo.InvariantCulture));
        }
        Assert.True(gone, "ffmpeg outlived the killed game by more than 3 s");
    }

    /// <summary>A process below <paramref name="ancestor"/> whose command is <paramref name="name"/>, or 0.</summary>
    private static int DescendantNamed(int ancestor, string name)
    {
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid) || Stat(pid) is not { } stat || stat.Name != name)
            {
                continue;
            }
            for (var parent = stat.Parent; parent > 1; parent = Stat(parent)?.Parent ?? 0)
            {
                if (parent == ancestor)
                {
                    return pid;
                }
            }
        }
        return 0;
    }

    /// <summary>Alive and not a zombie waiting to be reaped.</summary>
    private static bool IsRunning(int pid) => Stat(pid) is { State: not 'Z' and not 'X' };

    private static (string Name, char State, int Parent)? Stat(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return null;
        }
        // "pid (name) S ppid ...": the name may hold spaces, so it is read between the outer brackets.
        var open = text.IndexOf('(');
        var close = text.LastIndexOf(')');
        if (open < 0 || close < open)
        {
            return null;
        }
        var rest = text[(close + 2)..].Split(' ');
        return (text[(open + 1)..close], rest[0][0], int.Parse(rest[1], CultureInfo.InvariantCulture));
    }
}
