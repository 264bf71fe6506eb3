using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FuseParty.Tests.Support;

/// <summary>What a test of a hostile machine needs from this one.</summary>
public enum Hostile
{
    /// <summary>A small tmpfs of our own: a real full disk, a real read-only folder. Needs root and the right to mount.</summary>
    Mount,

    /// <summary>The device that answers every write with "no space left".</summary>
    DevFull,

    /// <summary>A user whom file permissions stop; root reads and writes through chmod.</summary>
    NotRoot,
}

/// <summary>A test skipped, with the reason, on a machine that cannot give it the hostile folder it needs.</summary>
public sealed class HostileFactAttribute : FactAttribute
{
    public HostileFactAttribute(Hostile need)
    {
        Skip = HostileFolders.Missing(need);
    }
}

/// <summary>Real folders that fail the way a hostile machine's do.</summary>
internal static class HostileFolders
{
    private static readonly Lazy<string?> MountProblem = new(ProbeMount);

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Why this machine cannot give what <paramref name="need"/> asks for, or null when it can.</summary>
    public static string? Missing(Hostile need) => need switch
    {
        Hostile.Mount => MountProblem.Value,
        Hostile.DevFull => File.Exists("/dev/full") ? null : "There is no /dev/full on this machine.",
        _ => OperatingSystem.IsWindows() ? "Unix file permissions only."
            : IsRoot
            ? "Runs as root, whom file permissions do not stop; the same failure is tested on a read-only mount and through a path under a file."
            : null,
    };

    /// <summary>A tmpfs of <paramref name="kib"/> KiB mounted on a new temporary folder.</summary>
    public static TempMount Mount(int kib = 64)
    {
        var path = Path.Combine(Path.GetTempPath(), "fuseparty-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var problem = Run("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0777", "tmpfs", path);
        Assert.True(problem is null, problem);
        return new TempMount(path);
    }

    /// <summary>Sets a file's or folder's permissions (Unix; the tests that call it are skipped elsewhere).</summary>
    public static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    /// <summary>Runs a system command; its error text, or null when it succeeded.</summary>
    public static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        try
        {
            using var process = Process.Start(info)!;
            var error = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', args)}: exit {process.ExitCode}: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"{program} cannot be started: {ex.Message}";
        }
    }

    private static string? ProbeMount()
    {
        if (!IsRoot)
        {
            return "Mounting a small tmpfs (a full disk, a read-only folder) needs root.";
        }
        var path = Path.Combine(Path.GetTempPath(), "fuseparty-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        try
        {
            var problem = Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", path);
            if (problem is not null)
            {
                return "This machine does not let the tests mount a tmpfs: " + problem;
            }
            return Run("umount", path);
        }
        finally
        {
            Directory.Delete(path);
        }
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>A tmpfs mounted for one test; unmounted and removed when disposed.</summary>
internal sealed class TempMount : IDisposable
{
    public TempMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Writes a filler file until the disk is full.</summary>
    public void Fill()
    {
        var block = new byte[1024];
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full, as wanted.
        }
    }

    /// <summary>From now on nothing on it can be written, by root either.</summary>
    public void MakeReadOnly()
    {
        var problem = HostileFolders.Run("mount", "-o", "remount,ro", Path);
        Assert.True(problem is null, problem);
    }

    public void Dispose()
    {
        HostileFolders.Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover empty folder in the temp folder is harmless.
        }
    }
}
