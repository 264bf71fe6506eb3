using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Brings the native libraries' messages into the game's log instead of the console: raylib's through
/// its log callback (warnings and errors only), and the ALSA sound library's device complaints, which
/// it would print to standard error, through its error handler. Native code calls back into static
/// functions, so the log they write to is kept here, once, for the run.
/// </summary>
internal static unsafe partial class NativeLog
{
    private static readonly ConcurrentQueue<string> AudioLines = new();
    private static HostLog? _log;

    /// <summary>Set before the window opens, so even its first messages arrive.</summary>
    public static void Install(HostLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = snd_lib_error_set_handler(&OnAlsaMessage);
        }
        catch (DllNotFoundException)
        {
            // No ALSA on this machine: the sound library uses another backend and prints nothing of it.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Writes the sound library's queued lines to <paramref name="sink"/> (the log file; without one
    /// they are dropped, as they would only clutter the console). They may come from the audio
    /// thread, so they wait in a queue for the main thread.
    /// </summary>
    public static void FlushAudio(ILogSink? sink)
    {
        while (AudioLines.TryDequeue(out var line))
        {
            sink?.Write(LogLevel.Info, LogText.OneLine(line));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        _log?.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, message);
    }

    /// <summary>
    /// ALSA's handler is variadic; the fixed arguments come first and are all this reads, so the
    /// message is its format as written (with its placeholders), which still says what went wrong.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        var where = Marshal.PtrToStringUTF8(new IntPtr(function)) ?? "?";
        var what = Marshal.PtrToStringUTF8(new IntPtr(format)) ?? "";
        AudioLines.Enqueue($"audio device (ALSA {where}): {what}{(error != 0 ? $" (error {error})" : "")}");
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
