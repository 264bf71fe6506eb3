using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// The window's size, place and full-screen mode: restored from <see cref="WindowSettings"/> at start,
/// toggled with F11 or Alt+Enter (borderless, on the screen the window is on), saved at exit.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>Smallest window: the smallest button is still about 50 pixels across there.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private readonly string _path;
    private readonly HostLog _log;
    private readonly bool _saves;
    private readonly List<ScreenArea> _screens = new();
    private WindowSettings _windowed = new(0, 0, WindowHost.DefaultWidth, WindowHost.DefaultHeight, false);

    /// <param name="saves">False when the data folder is not this run's to write (another copy holds it).</param>
    public WindowPlacement(string dataDirectory, HostLog log, bool saves)
    {
        _path = Path.Combine(dataDirectory, WindowSettings.FileName);
        _log = log;
        _saves = saves;
    }

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Called once the window is open: the kept place, or the default size fitted to the screen.</summary>
    public void Restore()
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        ReadScreens();
        var kept = WindowSettings.Load(_path, _log);
        var target = (kept ?? Default()).KeptOn(_screens, MinWidth, MinHeight);
        Raylib.SetWindowSize(target.Width, target.Height);
        Raylib.SetWindowPosition(target.X, target.Y);
        _windowed = target with { FullScreen = false };
        if (target.FullScreen)
        {
            Toggle();
        }
    }

    /// <summary>F11, or Enter with Alt held, switches between the window and borderless full screen.</summary>
    public void HandleKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            Toggle();
        }
    }

    /// <summary>
    /// A window manager keeps the window at its minimum size; without one (a bare X server) nothing
    /// does, so a window made smaller is grown back here.
    /// </summary>
    public void KeepMinimumSize()
    {
        if (!Raylib.IsWindowResized() || FullScreen)
        {
            return;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // On a screen smaller than the minimum the screen is the limit.
        var monitor = Raylib.GetCurrentMonitor();
        var minWidth = Math.Min(MinWidth, Math.Max(Raylib.GetMonitorWidth(monitor), 1));
        var minHeight = Math.Min(MinHeight, Math.Max(Raylib.GetMonitorHeight(monitor), 1));
        if (width < minWidth || height < minHeight)
        {
            Raylib.SetWindowSize(Math.Max(width, minWidth), Math.Max(height, minHeight));
        }
    }

    public void Toggle()
    {
        if (!FullScreen)
        {
            _windowed = CurrentWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
        _log.Info(FullScreen ? "Full screen." : "Windowed.");
    }

    /// <summary>Keeps the windowed place and the mode for the next start.</summary>
    public void Save()
    {
        if (!_saves)
        {
            return;
        }
        var windowed = FullScreen ? _windowed : CurrentWindowed();
        (windowed with { FullScreen = FullScreen }).Save(_path, _log);
    }

    private static WindowSettings CurrentWindowed()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowSettings((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>The default window for the current screen, centred on it (see <see cref="DefaultSize"/>).</summary>
    private WindowSettings Default()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = DefaultSize(monitorWidth, monitorHeight);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return new WindowSettings((int)origin.X, (int)origin.Y, width, height, false);
        }
        return new WindowSettings(
            (int)origin.X + Math.Max((monitorWidth - width) / 2, 0),
            (int)origin.Y + Math.Max((monitorHeight - height) / 2, 0),
            width,
            height,
            false);
    }

    /// <summary>
    /// The first window's size on a screen of this size: on a wide screen 1280 x 720, or the largest 16:9
    /// that fits beside a panel and a title bar; on a tall one (or an unknown one) the portrait 540 x 960,
    /// shrunk the same way. Never below the minimum size.
    /// </summary>
    internal static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        }
        var room = (Width: monitorWidth - 20f, Height: monitorHeight - 80f);
        if (monitorWidth > monitorHeight)
        {
            var wide = MathF.Min(1f, MathF.Min(room.Width / WindowHost.DefaultWideWidth, room.Height / WindowHost.DefaultWideHeight));
            var wideHeight = (int)(WindowHost.DefaultWideHeight * wide);
            if (wideHeight >= MinHeight)
            {
                return ((int)(WindowHost.DefaultWideWidth * wide), wideHeight);
            }
        }
        var width = WindowHost.DefaultWidth;
        var height = WindowHost.DefaultHeight;
        var scale = MathF.Min(1f, MathF.Min(room.Height / height, room.Width / width));
        if (scale > 0f && scale < 1f)
        {
            width = Math.Max((int)(width * scale), MinWidth);
            height = Math.Max((int)(height * scale), MinHeight);
        }
        return (width, height);
    }

    private void ReadScreens()
    {
        _screens.Clear();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var width = Raylib.GetMonitorWidth(i);
            var height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                _screens.Add(new ScreenArea((int)origin.X, (int)origin.Y, width, height));
            }
        }
    }
}
