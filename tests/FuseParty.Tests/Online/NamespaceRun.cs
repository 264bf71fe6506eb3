using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace FuseParty.Tests.Online;

/// <summary>
/// What every test network of namespaces shares: a name new each run (so runs side by side never
/// meet), a folder for its sockets and daemons' pid files, the namespaces it made, and a teardown
/// that takes all of it down again. A run that was killed before it could take itself down is swept
/// by the first run of a later test process.
/// </summary>
internal sealed class NamespaceRun : IDisposable
{
    private const string OwnerFile = "owner";

    // A run that was killed (Ctrl+C, a CI timeout) never reached Dispose: its daemons run on and its
    // namespaces stay. The first network of a test run takes down every such set whose owning test
    // process is gone; a set whose owner still runs belongs to a run beside this one.
    private static readonly Lazy<bool> LeftoversSwept = new(SweepLeftovers);

    private readonly List<string> _namespaces = new();
    private readonly List<string> _pidFiles = new();

    public NamespaceRun()
    {
        _ = LeftoversSwept.Value;
        Name = "fp" + Guid.NewGuid().ToString("N")[..8];
        Dir = Path.Combine(Path.GetTempPath(), Name);
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, OwnerFile), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The run's name: every namespace it makes starts with it, and so does its folder's name.</summary>
    public string Name { get; }

    public string Dir { get; }

    /// <summary>Why namespaces cannot be made here (not Linux, not root, one of the tools missing); null when they can.</summary>
    public static string? Missing(params (string Tool, string Package)[] tools)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "network namespaces are Linux's";
        }
        var status = File.ReadAllText("/proc/self/status");
        if (!status.Contains("\nUid:\t0\t", StringComparison.Ordinal))
        {
            return "making network namespaces needs root";
        }
        foreach (var (tool, package) in tools)
        {
            if (!OnPath(tool))
            {
                return $"'{tool}' is not installed (the {package} package)";
            }
        }
        return null;
    }

    /// <summary>Makes the namespace of this run's name and <paramref name="suffix"/>, its loopback up; returns its full name.</summary>
    public string Add(string suffix)
    {
        var ns = Name + suffix;
        Run("ip", "netns", "add", ns);
        _namespaces.Add(ns);
        Exec(ns, "ip", "link", "set", "lo", "up");
        return ns;
    }

    /// <summary>A pid file in the run's folder, for a daemon the teardown must stop.</summary>
    public string PidFile(string name)
    {
        var path = Path.Combine(Dir, name + ".pid");
        _pidFiles.Add(path);
        return path;
    }

    public void Exec(string ns, string file, params string[] args) => Run("ip", ["netns", "exec", ns, file, .. args]);

    public static bool TryExec(string ns, string file, params string[] args) => TryRun("ip", ["netns", "exec", ns, file, .. args], out _);

    /// <summary><paramref name="program"/> made to start inside namespace <paramref name="ns"/>, through <c>ip netns exec</c>.</summary>
    public static ProcessStartInfo StartInfo(string ns, ProcessStartInfo program)
    {
        var wrapper = new[] { "netns", "exec", ns, program.FileName };
        for (var k = 0; k < wrapper.Length; k++)
        {
            program.ArgumentList.Insert(k, wrapper[k]);
        }
        program.FileName = "ip";
        return program;
    }

    /// <summary>
    /// Runs <paramref name="make"/> on a thread of its own that has moved into namespace <paramref name="ns"/>:
    /// the sockets it opens belong to that namespace for good, so one test process can put a network
    /// end inside each namespace. The test's other threads stay where they are.
    /// </summary>
    public static T Inside<T>(string ns, Func<T> make)
    {
        var made = default(T);
        ExceptionDispatchInfo? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                Enter(ns);
                made = make();
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
            }
        });
        thread.Start();
        thread.Join();
        failed?.Throw();
        return made!;
    }

    /// <summary>
    /// Moves the calling thread into namespace <paramref name="ns"/> for the rest of its life, with
    /// every socket it opens from now on: for a thread of the test's own that serves a namespace.
    /// </summary>
    public static void Enter(string ns)
    {
        using var handle = File.OpenHandle(Path.Combine("/run/netns", ns));
        if (SetNamespace((int)handle.DangerousGetHandle(), NewNetworkNamespace) != 0)
        {
            throw new InvalidOperationException($"setns into {ns} failed: error {Marshal.GetLastPInvokeError()}");
        }
    }

    private const int NewNetworkNamespace = 0x40000000;

    [DllImport("libc", EntryPoint = "setns", SetLastError = true)]
    private static extern int SetNamespace(int fd, int nstype);

    public static void Run(string file, params string[] args) => Run(file, args, input: null);

    /// <summary>Runs a tool with <paramref name="input"/> on its standard input (a ruleset for <c>nft -f -</c>).</summary>
    public static void Run(string file, string[] args, string? input)
    {
        if (!TryRun(file, args, out var error, input))
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        }
    }

    public static bool TryRun(string file, string[] args, out string error, string? input = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        if (input is not null)
        {
            p.StandardInput.Write(input);
        }
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            error = "timed out";
            return false;
        }
        error = err.Result + output.Result;
        return p.ExitCode == 0;
    }

    public void Dispose() => TakeDown(Dir, _pidFiles, _namespaces);

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/sbin")
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static void TakeDown(string dir, IEnumerable<string> pidFiles, IEnumerable<string> namespaces)
    {
        foreach (var pidFile in pidFiles)
        {
            try
            {
                if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid))
                {
                    using var p = Process.GetProcessById(pid);
                    p.Kill();
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
        }
        // The veth pairs and bridges live inside the namespaces and go with them.
        foreach (var ns in namespaces)
        {
            TryRun("ip", ["netns", "del", ns], out _);
        }
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool SweepLeftovers()
    {
        if (Missing(("ip", "iproute2")) is not null || !Directory.Exists(Path.GetTempPath()))
        {
            return false;
        }
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), "fp????????"))
        {
            var owner = Path.Combine(dir, OwnerFile);
            if (!File.Exists(owner) || !int.TryParse(File.ReadAllText(owner).Trim(), out var pid) || Alive(pid))
            {
                continue;
            }
            // ip keeps a named namespace as a file of that name in /run/netns.
            var namespaces = Directory.Exists("/run/netns")
                ? Directory.GetFiles("/run/netns", Path.GetFileName(dir) + "*").Select(Path.GetFileName).OfType<string>().ToList()
                : [];
            TakeDown(dir, Directory.GetFiles(dir, "*.pid"), namespaces);
        }
        return true;
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
