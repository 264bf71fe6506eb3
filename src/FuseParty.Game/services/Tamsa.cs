using FuseParty.Host.Logging;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

/// <summary>
/// The game's logger. Information and warnings are written only while <see cref="isDebugBuild"/> is
/// set: true from launch until the services start-up sets it to the host's development-build flag.
/// Errors are always written.
/// </summary>
public abstract class Tamsa
{
    private static readonly Door<bool> s_debugBuild = new(true);

    public static bool isDebugBuild
    {
        get => s_debugBuild.Value;
        set => s_debugBuild.Value = value;
    }

    /// <summary>The host log the lines go to; before a scene exists they go to the console.</summary>
    private static HostLog? Target => Host.Scene.Scene.Main?.Log;

    public static void Log(object? obj)
    {
        if (isDebugBuild)
        {
            Write(LogLevel.Info, obj);
        }
    }

    /// <summary>
    /// An integer is converted to text only when it is written, and never boxed: the human's catcher
    /// draws log their index during play, and the runtime keeps the text of small numbers ready.
    /// </summary>
    public static void Log(int value)
    {
        if (isDebugBuild)
        {
            Write(LogLevel.Info, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The same, to the log of a scene the caller has in hand: written during play, it looks no scene up.</summary>
    public static void Log(HostLog target, int value)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (isDebugBuild)
        {
            target.Write(LogLevel.Info, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public static void LogWarning(object? obj)
    {
        if (isDebugBuild)
        {
            Write(LogLevel.Warning, obj);
        }
    }

    public static void LogError(object? obj) => Write(LogLevel.Error, obj);

    private static void Write(LogLevel level, object? obj)
    {
        var text = obj?.ToString() ?? string.Empty;
        if (Target is { } log)
        {
            log.Write(level, text);
        }
        else
        {
            Console.Error.WriteLine(text);
        }
    }
}
