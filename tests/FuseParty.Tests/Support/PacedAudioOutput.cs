using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FuseParty.Tests.Support;

/// <summary>
/// An output for raylib's real mixer on machines without a sound card. ALSA writes the samples into a
/// named pipe that a background thread drains at the pace of a 48 kHz stereo card, so sounds last as
/// long as they would when heard (ALSA's bare null output takes them as fast as the mixer makes them,
/// and a second-long clip is over in a millisecond). Set up once per test process; every test that
/// opens the mixer calls <see cref="Use"/> first.
/// </summary>
internal static class PacedAudioOutput
{
    private const int BytesPerSecond = 48_000 * 2 * sizeof(float);
    private static readonly Lock Gate = new();
    private static string? _folder;

    public static void Use()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        lock (Gate)
        {
            if (_folder is not null)
            {
                return;
            }
            var folder = Path.Combine(Path.GetTempPath(), "fuseparty-sound-out-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var pipe = Path.Combine(folder, "out.pcm");
            if (MakeFifo(pipe, Convert.ToInt32("600", 8)) != 0)
            {
                throw new IOException($"Could not make the named pipe {pipe} (errno {Marshal.GetLastPInvokeError()}).");
            }
            var config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, $"pcm.!default {{ type file slave {{ pcm {{ type null }} }} file \"{pipe}\" format \"raw\" }}\nctl.!default {{ type hw card 0 }}\n");
            // ALSA reads its configuration through the C library's environment, which .NET does not write to.
            _ = SetEnv("ALSA_CONFIG_PATH", config, 1);
            new Thread(() => Drain(pipe)) { IsBackground = true, Name = "paced sound output" }.Start();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
            _folder = folder;
        }
    }

    /// <summary>Reads the pipe no faster than a card would play it; each opening of the device is a new writer.</summary>
    private static void Drain(string pipe)
    {
        var buffer = new byte[BytesPerSecond / 100];
        while (true)
        {
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Read);
            var clock = Stopwatch.StartNew();
            long total = 0;
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                total += read;
                var ahead = ((double)total / BytesPerSecond) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
