using System.Text.Json;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Window;

/// <summary>A screen's area on the desktop, in pixels.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Overlap(in ScreenArea other)
    {
        var w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and whether it was full screen, kept in its own small file in the data folder
/// (the game's preferences are the game's; this belongs to the desktop). The size and position are
/// those of the windowed mode, also while full screen, so leaving full screen goes back there.
/// </summary>
internal sealed record WindowSettings(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>
    /// The same window moved and shrunk onto the screen it overlaps most (the first screen when it is
    /// on none, as after a monitor was unplugged), never smaller than the minimum size.
    /// </summary>
    public WindowSettings KeptOn(IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0)
        {
            return this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        }
        var window = new ScreenArea(X, Y, Width, Height);
        var best = screens[0];
        var bestOverlap = best.Overlap(window);
        for (var i = 1; i < screens.Count; i++)
        {
            var overlap = screens[i].Overlap(window);
            if (overlap > bestOverlap)
            {
                best = screens[i];
                bestOverlap = overlap;
            }
        }
        var width = Math.Clamp(Width, Math.Min(minWidth, best.Width), best.Width);
        var height = Math.Clamp(Height, Math.Min(minHeight, best.Height), best.Height);
        var x = Math.Clamp(X, best.X, best.X + best.Width - width);
        var y = Math.Clamp(Y, best.Y, best.Y + best.Height - height);
        return new WindowSettings(x, y, width, height, FullScreen);
    }

    /// <summary>The kept settings, or null when there are none yet; a broken file is reported and set aside.</summary>
    public static WindowSettings? Load(string path, HostLog log)
    {
        if (!StoredFile.Exists(path))
        {
            return null;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<WindowSettings>(StoredFile.ReadText(path), Json);
            if (stored is { Width: > 0, Height: > 0 })
            {
                return stored;
            }
            log.Warning($"The window settings in {path} have no usable size; the window opens at its default size.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or NotAStoredFileException)
        {
            var reason = Directory.Exists(path) ? "it is a folder, not a file" : IoFailure.Reason(e);
            log.Warning($"The window settings in {path} could not be read ({reason}); the window opens at its default size.");
        }
        return null;
    }

    public void Save(string path, HostLog log)
    {
        // Written beside and moved over, so a crash mid-write never leaves half a file.
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Replaced by the next save; never read.
            }
            log.Warning($"The window settings could not be saved to {path} ({IoFailure.Reason(e)}).");
        }
    }
}
