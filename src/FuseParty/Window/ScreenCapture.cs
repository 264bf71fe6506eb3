using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>Saves the frame being drawn as a PNG; call between BeginDrawing and EndDrawing.</summary>
internal static class ScreenCapture
{
    public static bool Save(string path, HostLog log)
    {
        // The 2D batch is still pending; without this flush the screen layers are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            log.Error($"The screenshot could not be written to {full}.");
        }
        return saved;
    }
}
