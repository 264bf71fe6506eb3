using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Writes the game's icon as PNG pictures at the sizes desktop menus look for, painted by the same
/// code that gives the window its icon, so the installed icon never drifts from the game's own.
/// </summary>
internal static class IconExport
{
    /// <summary>The freedesktop icon theme's usual sizes, smallest first.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // Raylib draws shapes without smoothing: painting four times larger and scaling down gives the
    // small sizes soft edges instead of a staircase.
    private const int Oversample = 4;

    /// <summary>Paints every size into <paramref name="folder"/> as "N.png"; exit code 0, or 1 when a picture cannot be written.</summary>
    public static int Run(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FuseParty: the icon folder {folder} cannot be made: {e.Message}");
            return Program.ExitFailure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The painting needs a GL context, never a window on screen.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, WindowHost.Title);
        try
        {
            foreach (var size in Sizes)
            {
                var image = WindowIcon.Paint(size * Oversample);
                Raylib.ImageResize(ref image, size, size);
                var path = Path.Combine(folder, $"{size}.png");
                var written = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (!written)
                {
                    Console.Error.WriteLine($"FuseParty: the icon {path} could not be written");
                    return Program.ExitFailure;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
