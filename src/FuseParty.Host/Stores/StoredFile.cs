using System.Runtime.InteropServices;
using System.Text;

namespace FuseParty.Host.Stores;

/// <summary>
/// Reads and sets aside the small files the game keeps in its data folder. Only a regular file is
/// read (a link to one is followed): opening a FIFO waits for a writer that never comes, and a link to
/// /dev/zero never ends, so either would hang or exhaust the game at start. Reads stop at a cap well
/// above the largest file the game writes (the cross-promotion list of 1 MiB, in the preferences).
/// </summary>
public static class StoredFile
{
    /// <summary>The most a kept file may hold: the cross-promotion list's 1 MiB with room for the rest.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    /// <summary>Whether anything, of any kind, is at <paramref name="path"/>: a file, a folder, a pipe, a device.</summary>
    public static bool Exists(string path) => Path.Exists(path);

    /// <summary>The file's text, as <see cref="File.ReadAllText(string)"/> gives it (a byte order mark is taken off).</summary>
    /// <exception cref="NotAStoredFileException">Something other than a regular file, or more than <see cref="MaxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read (absent, a folder, its permissions): as the runtime reports it.</exception>
    public static string ReadText(string path)
    {
        if (KindOf(path) is { } kind)
        {
            throw new NotAStoredFileException($"it is {kind}, not a file the game wrote");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var bytes = new byte[Math.Min(MaxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length : 0, 4096) + 1)];
        var read = 0;
        while (true)
        {
            if (read == bytes.Length)
            {
                if (bytes.Length > MaxBytes)
                {
                    throw new NotAStoredFileException($"it holds more than {MaxBytes / (1024 * 1024)} MiB, far more than the game writes");
                }
                Array.Resize(ref bytes, (int)Math.Min(MaxBytes + 1L, bytes.Length * 2L));
            }
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        using var reader = new StreamReader(new MemoryStream(bytes, 0, read), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A name beside <paramref name="path"/> that no earlier kept copy has ("NAME.unreadable", then
    /// "NAME.unreadable-2", ...), so a second damaged file never replaces the first.
    /// </summary>
    public static string FreeKeptCopyPath(string path)
    {
        var candidate = path + ".unreadable";
        for (var n = 2; Exists(candidate); n++)
        {
            candidate = path + ".unreadable-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return candidate;
    }

    /// <summary>Moves a damaged file to a fresh kept-copy name; the name it went to.</summary>
    public static string KeepDamagedCopy(string path)
    {
        var aside = FreeKeptCopyPath(path);
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>
    /// Whether <paramref name="path"/> itself (a link is not followed) is a plain file: what the game
    /// may remove when it tidies files it wrote. Elsewhere than Linux, anything but a folder or a link.
    /// </summary>
    public static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || (info.Attributes & FileAttributes.Directory) != 0)
        {
            return false;
        }
        return TypeOf(path, StatxNoFollow) is null or RegularFile;
    }

    /// <summary>What the path leads to when that is neither a regular file nor a folder; null otherwise or when unknown.</summary>
    private static string? KindOf(string path)
    {
        var mode = TypeOf(path, 0);
        return mode switch
        {
            null or RegularFile or Folder => null,
            Fifo => "a named pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The file type bits of the path's mode, or null where they cannot be had (not Linux, absent, not allowed).</summary>
    private static int? TypeOf(string path, int flags)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = statx(AtCurrentFolder, path, flags, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without statx: the size cap still holds.
            return null;
        }
        if (result != 0)
        {
            // Absent or not allowed: opening it says so in the runtime's own words.
            return null;
        }
        return BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask;
    }

    // statx(2) has one layout on every Linux architecture, unlike stat(2): the file type sits in the
    // 16-bit stx_mode at byte 28 of a 256-byte record.
    private const int AtCurrentFolder = -100;
    private const int StatxNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int RegularFile = 0x8000;
    private const int Socket = 0xC000;

#pragma warning disable SYSLIB1054 // the engine builds without unsafe code, which the generated form needs
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
