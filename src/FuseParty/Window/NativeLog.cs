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
    /// ALSA's handler is variadic and C# cannot read the values after the fixed arguments, so the
    /// message's format is written with each of its placeholders as "…" (never a bare "%s"), and the
    /// error code, when there is one, with ALSA's own words for it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        var where = Marshal.PtrToStringUTF8(new IntPtr(function)) ?? "?";
        var what = Marshal.PtrToStringUTF8(new IntPtr(format)) ?? "";
        string? reason = null;
        if (error != 0)
        {
            try
            {
                reason = Marshal.PtrToStringUTF8(new IntPtr(snd_strerror(error)));
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        AudioLines.Enqueue(AlsaLine(where, what, error, reason));
    }

    /// <summary>One ALSA complaint as a log line: its format's placeholders blanked, its error said in words.</summary>
    internal static string AlsaLine(string function, string format, int error, string? reason)
    {
        var text = new System.Text.StringBuilder(format.Length + 40);
        text.Append("audio device (ALSA ").Append(function).Append("): ");
        for (var i = 0; i < format.Length; i++)
        {
            if (format[i] != '%')
            {
                text.Append(format[i]);
                continue;
            }
            if (i + 1 < format.Length && format[i + 1] == '%')
            {
                text.Append('%');
                i++;
                continue;
            }
            // A conversion: flags, width, precision and length, up to its letter.
            var end = i + 1;
            while (end < format.Length && !char.IsAsciiLetter(format[end]))
            {
                end++;
            }
            while (end < format.Length && format[end] is 'h' or 'l' or 'L' or 'q' or 'j' or 'z' or 't')
            {
                end++;
            }
            text.Append('…');
            i = end;
        }
        if (error != 0)
        {
            text.Append(" (error ").Append(error.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(reason))
            {
                text.Append(": ").Append(reason);
            }
            text.Append(')');
        }
        return text.ToString();
    }

    [LibraryImport("libasound.so.2")]
    private static partial sbyte* snd_strerror(int error);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
