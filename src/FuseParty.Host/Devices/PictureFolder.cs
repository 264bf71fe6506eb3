namespace FuseParty.Host.Devices;

/// <summary>
/// Where the desktop keeps the user's pictures: the XDG pictures folder (the environment variable,
/// then the user-dirs file of the XDG config folder), else the home folder. Windows and macOS have
/// their own pictures folder.
/// </summary>
public static class PictureFolder
{
    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return Directory.Exists(pictures) ? pictures : home;
        }
        if (Usable(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR")) is { } fromEnv)
        {
            return fromEnv;
        }
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(home, ".config");
        }
        return Usable(FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home)) ?? home;
    }

    /// <summary>Reads the XDG_PICTURES_DIR line of a user-dirs file ("$HOME/Pictures" or an absolute path).</summary>
    public static string? FromUserDirs(string file, string home)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }
            return value;
        }
        return null;
    }

    private static string? Usable(string? folder) =>
        !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder : null;
}
