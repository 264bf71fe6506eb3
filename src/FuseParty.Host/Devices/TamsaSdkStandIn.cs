using System.Globalization;
using FuseParty.Host.Logging;

namespace FuseParty.Host.Devices;

/// <summary>
/// The desktop stand-in of a maker's share plug-in, under the class name the game asks for. "Init" only
/// notes that it is ready; "ShareMe" takes a JPEG picture as Base64 text and, as the desktop has no share
/// sheet, saves it into the user's pictures folder and logs where.
/// </summary>
public sealed class TamsaSdkStandIn : INativeClass
{
    private readonly HostLog _log;
    private readonly Func<string> _pictures;
    private readonly TimeProvider _time;

    public TamsaSdkStandIn(string className, HostLog log, Func<string> pictures, TimeProvider time)
    {
        Name = className;
        _log = log;
        _pictures = pictures;
        _time = time;
    }

    public string Name { get; }

    /// <summary>Where the last shared picture was saved, if any.</summary>
    public string? LastSharedPath { get; private set; }

    public bool CallStatic(string method, params string[] args)
    {
        switch (method)
        {
            case "Init" when args.Length == 0:
                _log.Info("Share plug-in ready: shared pictures are saved to the pictures folder.");
                return true;
            case "ShareMe" when args.Length == 2:
                return ShareMe(args[0]);
            default:
                _log.Warning($"The share plug-in has no method {method} taking {args.Length} arguments.");
                return false;
        }
    }

    private bool ShareMe(string base64Img)
    {
        byte[] picture;
        try
        {
            picture = Convert.FromBase64String(base64Img);
        }
        catch (FormatException)
        {
            _log.Warning("The picture to share is not Base64 text; nothing was saved.");
            return false;
        }
        if (picture.Length < 4 || picture[0] != 0xFF || picture[1] != 0xD8)
        {
            _log.Warning("The picture to share is not a JPEG; nothing was saved.");
            return false;
        }
        var folder = _pictures();
        var stamp = _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"FuseParty-{stamp}.jpg");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"FuseParty-{stamp}-{n}.jpg"));
        }
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(picture);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The shared picture could not be saved to {path} ({ex.Message}).");
            return false;
        }
        LastSharedPath = path;
        _log.Info($"Shared picture saved to {path}");
        return true;
    }
}
