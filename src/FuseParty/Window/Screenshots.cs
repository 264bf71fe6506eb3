using System.Globalization;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Pictures of the window as drawn: the last frame asked for on the command line, and the development
/// build's F9. A picture that cannot be written is reported in plain words; the game plays on.
/// </summary>
internal sealed class Screenshots
{
    private readonly HostLog _log;
    private readonly string _dataFolder;
    private int _shots;

    public Screenshots(HostLog log, string dataFolder)
    {
        _log = log;
        _dataFolder = dataFolder;
    }

    /// <summary>Saves the frame being drawn; false (and reported) when it could not be written.</summary>
    public bool Save(string path)
    {
        // The 2D batch is still pending; without this flush the screen layers are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (FolderProblem(full) is { } problem)
        {
            _log.Error(problem);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            _log.Error($"The screenshot could not be written to {full}.");
        }
        return saved;
    }

    /// <summary>
    /// The development build's F9: the frame as drawn, numbered, into the data folder's "screenshots",
    /// with the number of objects the frame drew; the trace gets the picture's frame, so a picture
    /// can be matched to what the game was doing.
    /// </summary>
    public void SaveNumbered(int objectsDrawn, TraceLog? trace)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"shot-{++_shots:D3}.png");
        var path = Path.Combine(_dataFolder, "screenshots", name);
        if (Save(path))
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Screenshot saved: {path} ({objectsDrawn} objects drawn)"));
            trace?.Begin("shot").Add("file", name).Add("drawn", objectsDrawn).End();
        }
    }

    /// <summary>Makes the picture's folder; the reason in plain words when that cannot be done.</summary>
    public static string? FolderProblem(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot cannot be written to {full}: its folder cannot be made ({IoFailure.Reason(ex)}). The game plays on without it.";
        }
    }
}
