using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using FuseParty.Host.Video;
using FuseParty.Host.Web;

namespace FuseParty.Devices;

/// <summary>
/// Decodes videos with the ffmpeg program: it reads the address, scales and pads every picture to the
/// panel's size at a steady 30 frames per second and writes raw RGBA frames to a pipe, which a worker
/// thread reads into a few reused buffers. A full set of buffers holds ffmpeg back through the pipe,
/// so decoding runs only as fast as the panel shows. At the end of the video ffmpeg itself starts over
/// from its own cached copy, so a showing downloads the video once and a video of a single frame does
/// not start a new ffmpeg for every frame. Only http and https (behind ffmpeg's cache) are allowed as
/// ffmpeg protocols, so a served address cannot make it read local files. On Linux ffmpeg is started
/// through setpriv with a parent-death signal: killed with the game, it never streams on as an orphan.
/// </summary>
internal sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const double FramesPerSecond = 30;

    public FfmpegVideoDecoder(string program = "ffmpeg") => Program = program;

    public string Program { get; }

    /// <summary>The stream opened last, for tests that wait for its frames.</summary>
    internal FfmpegStream? LastOpened { get; private set; }

    public IVideoStream Open(string url, int width, int height) => LastOpened = new FfmpegStream(Program, url, width, height);

    internal sealed class FfmpegStream : IVideoStream
    {
        private const int Buffers = 6;

        private readonly string _program;
        private readonly string _url;
        private readonly ConcurrentQueue<byte[]> _ready = new();
        private readonly ConcurrentBag<byte[]> _free = new();
        private readonly SemaphoreSlim _freeCount = new(Buffers, Buffers);
        private readonly CancellationTokenSource _stop = new();
        private readonly object _processGate = new();
        private readonly ManualResetEventSlim _changed = new();
        private Process? _process;
        private volatile VideoStreamState _state = VideoStreamState.Loading;
        private volatile string _failure = "";

        public FfmpegStream(string program, string url, int width, int height)
        {
            _program = program;
            _url = url;
            Width = width;
            Height = height;
            for (var i = 0; i < Buffers; i++)
            {
                _free.Add(new byte[width * height * 4]);
            }
            new Thread(Run) { IsBackground = true, Name = "ffmpeg video" }.Start();
        }

        public VideoStreamState State => _state;
        public string Failure => _failure;
        public int Width { get; }
        public int Height { get; }
        public double FrameRate => FramesPerSecond;

        public bool TryTakeFrame(out byte[] pixels) => _ready.TryDequeue(out pixels!);

        /// <summary>Waits until a frame is ready to take or the stream has failed; for tests.</summary>
        internal bool WaitUntilReady(TimeSpan limit)
        {
            var deadline = DateTime.UtcNow + limit;
            while (_ready.IsEmpty && _state != VideoStreamState.Failed)
            {
                _changed.Reset();
                if (!_ready.IsEmpty || _state == VideoStreamState.Failed)
                {
                    break;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_changed.Wait(left))
                {
                    return false;
                }
            }
            return true;
        }

        public void Release(byte[] pixels)
        {
            _free.Add(pixels);
            _freeCount.Release();
        }

        public void Dispose()
        {
            _stop.Cancel();
            lock (_processGate)
            {
                Kill(_process);
            }
        }

        private void Run()
        {
            try
            {
                // One ffmpeg per showing: it loops the video itself. If it ends early (the network
                // went away), the last picture stays rather than the video being fetched again.
                DecodeOnce();
            }
            catch (OperationCanceledException)
            {
            }
        }

        private long DecodeOnce()
        {
            if (!WebAddress.IsHttp(_url))
            {
                Fail($"'{_url}' is not an http or https address");
                return 0;
            }
            var program = ProgramPath.Find(_program);
            if (program is null)
            {
                Fail($"{VideoFailures.NoDecoder}: the program '{_program}' could not be started (it is not installed)");
                return 0;
            }
            var start = StartInfo(program);
            foreach (var argument in Arguments())
            {
                start.ArgumentList.Add(argument);
            }
            Process process;
            try
            {
                process = Process.Start(start) ?? throw new Win32Exception("no process");
            }
            catch (Win32Exception ex)
            {
                Fail($"{VideoFailures.NoDecoder}: the program '{_program}' could not be started ({ex.Message})");
                return 0;
            }
            lock (_processGate)
            {
                _process = process;
                if (_stop.IsCancellationRequested)
                {
                    Kill(process);
                }
            }
            var errors = new LastLines();
            process.ErrorDataReceived += (_, e) => errors.Add(e.Data);
            process.BeginErrorReadLine();
            var frames = 0L;
            var output = process.StandardOutput.BaseStream;
            while (!_stop.IsCancellationRequested)
            {
                _freeCount.Wait(_stop.Token);
                if (!_free.TryTake(out var buffer))
                {
                    _freeCount.Release();
                    continue;
                }
                if (!ReadFull(output, buffer))
                {
                    Release(buffer);
                    break;
                }
                _ready.Enqueue(buffer);
                frames++;
                _state = VideoStreamState.Playing;
                _changed.Set();
            }
            process.WaitForExit(2000);
            var exit = process.HasExited ? process.ExitCode : -1;
            lock (_processGate)
            {
                Kill(process);
                _process = null;
            }
            process.Dispose();
            if (frames == 0 && !_stop.IsCancellationRequested)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"ffmpeg gave no picture, exit code {exit}: {errors}"));
            }
            return frames;
        }

        /// <summary>
        /// ffmpeg itself, or, where setpriv is found (Linux), setpriv setting a parent-death signal and
        /// then becoming ffmpeg. The signal is the kernel's: it reaches ffmpeg however the game ends,
        /// a SIGKILL included, when nothing of the game's own could stop it. It is sent when the thread
        /// that started ffmpeg ends, which here is this stream's own thread, living as long as ffmpeg.
        /// </summary>
        private static ProcessStartInfo StartInfo(string ffmpeg)
        {
            var setpriv = OperatingSystem.IsLinux() ? ProgramPath.Find("setpriv") : null;
            var start = new ProcessStartInfo(setpriv ?? ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            if (setpriv is not null)
            {
                foreach (var argument in new[] { "--pdeathsig", "KILL", "--", ffmpeg })
                {
                    start.ArgumentList.Add(argument);
                }
            }
            return start;
        }

        private string[] Arguments()
        {
            var size = string.Create(CultureInfo.InvariantCulture, $"{Width}:{Height}");
            return new[]
            {
                "-hide_banner", "-loglevel", "error", "-nostdin",
                // The cache keeps the one download in a temporary file of ffmpeg's own, which the
                // endless loop then reads again; its inner address still has to be http or https.
                "-protocol_whitelist", "cache,http,https,tcp,tls,crypto",
                "-stream_loop", "-1",
                "-i", "cache:" + _url,
                "-an", "-sn",
                "-vf", $"fps={FramesPerSecond.ToString(CultureInfo.InvariantCulture)},scale={size}:force_original_aspect_ratio=decrease,pad={size}:(ow-iw)/2:(oh-ih)/2:color=black",
                "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
            };
        }

        private void Fail(string reason)
        {
            _failure = reason;
            _state = VideoStreamState.Failed;
            _changed.Set();
        }

        private static bool ReadFull(Stream stream, byte[] buffer)
        {
            var filled = 0;
            while (filled < buffer.Length)
            {
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                {
                    return false;
                }
                filled += read;
            }
            return true;
        }

        private static void Kill(Process? process)
        {
            try
            {
                if (process is { HasExited: false })
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
            {
                // Already gone.
            }
        }
    }

    /// <summary>The last few lines ffmpeg wrote to its error stream, for the one warning.</summary>
    private sealed class LastLines
    {
        private readonly Queue<string> _lines = new();

        public void Add(string? line)
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                return;
            }
            lock (_lines)
            {
                _lines.Enqueue(line.Trim());
                while (_lines.Count > 3)
                {
                    _lines.Dequeue();
                }
            }
        }

        public override string ToString()
        {
            lock (_lines)
            {
                return _lines.Count == 0 ? "no message" : string.Join(" / ", _lines);
            }
        }
    }
}
