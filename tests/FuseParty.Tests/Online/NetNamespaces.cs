using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace FuseParty.Tests.Online;

/// <summary>
/// A small network of its own for tests, made of Linux network namespaces: one per machine, each with
/// a tap device on a VDE switch of its own, joined to one hub switch through a wirefilter that adds
/// delay, jitter and loss on the way. Names are unique per run, so runs side by side never meet, and
/// everything made is taken down again in <see cref="Dispose"/>.
/// </summary>
internal sealed class NetNamespaces : IDisposable
{
    private const string OwnerFile = "owner";

    // A run that was killed (Ctrl+C, a CI timeout) never reached Dispose: its switches and filters run
    // on as daemons and its namespaces stay. The first network of a test run takes down every such set
    // whose owning test process is gone; a set whose owner still runs belongs to a run beside this one.
    private static readonly Lazy<bool> LeftoversSwept = new(SweepLeftovers);

    private readonly string _run = "fp" + Guid.NewGuid().ToString("N")[..8];
    private readonly string _dir;
    private readonly List<string> _namespaces = new();
    private readonly List<string> _pidFiles = new();

    /// <param name="oneWayMs">Delay of each machine's wire, each way; two wires lie between two machines.</param>
    /// <param name="jitterMs">Plus or minus this on every packet of each wire.</param>
    /// <param name="lossPercent">Packets each wire loses, each way.</param>
    public NetNamespaces(int machines, int oneWayMs, int jitterMs, double lossPercent)
    {
        _ = LeftoversSwept.Value;
        _dir = Path.Combine(Path.GetTempPath(), _run);
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, OwnerFile), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Run("vde_switch", "-s", Sock("hub"), "-d", "-p", Pid("hub"), "-n", "16");
            for (var i = 0; i < machines; i++)
            {
                var ns = _run + "n" + i;
                Run("ip", "netns", "add", ns);
                _namespaces.Add(ns);
                InNamespace(i, "ip", "link", "set", "lo", "up");
                InNamespace(i, "ip", "tuntap", "add", "tap0", "mode", "tap");
                InNamespace(i, "ip", "addr", "add", Address(i) + "/24", "dev", "tap0");
                InNamespace(i, "ip", "link", "set", "tap0", "up");
                InNamespace(i, "vde_switch", "-s", Sock("sw" + i), "-t", "tap0", "-d", "-p", Pid("sw" + i));
                var filter = new List<string> { "-v", Sock("sw" + i) + ":" + Sock("hub"), "--daemon", "--pidfile", Pid("wf" + i) };
                if (oneWayMs > 0)
                {
                    filter.AddRange(["-d", oneWayMs + "+" + jitterMs]);
                }
                if (lossPercent > 0)
                {
                    filter.AddRange(["-l", lossPercent.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                }
                Run("wirefilter", [.. filter]);
            }
            WaitForLinks(machines);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Why namespaces cannot be made here (not root, a tool missing); null when they can.</summary>
    public static string? Missing()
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
        foreach (var tool in new[] { "ip", "vde_switch", "wirefilter" })
        {
            if (!OnPath(tool))
            {
                return $"'{tool}' is not installed (the vde2 and iproute2 packages)";
            }
        }
        return null;
    }

    public static string Address(int machine) => "10.80." + (machine / 200).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + ((machine % 200) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary><paramref name="program"/> made to start inside machine <paramref name="i"/>'s namespace, through <c>ip netns exec</c>.</summary>
    public ProcessStartInfo StartInfo(int i, ProcessStartInfo program)
    {
        var wrapper = new[] { "netns", "exec", _namespaces[i], program.FileName };
        for (var k = 0; k < wrapper.Length; k++)
        {
            program.ArgumentList.Insert(k, wrapper[k]);
        }
        program.FileName = "ip";
        return program;
    }

    public void InNamespace(int i, string file, params string[] args) => Run("ip", ["netns", "exec", _namespaces[i], file, .. args]);

    /// <summary>
    /// Runs <paramref name="make"/> on a thread of its own that has moved into machine <paramref name="i"/>'s
    /// namespace: the sockets it opens belong to that namespace for good, so one test process can put
    /// a machine's network end inside each namespace. The test's other threads stay where they are.
    /// </summary>
    public T Inside<T>(int i, Func<T> make)
    {
        var made = default(T);
        ExceptionDispatchInfo? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var ns = File.OpenHandle(Path.Combine("/run/netns", _namespaces[i]));
                if (SetNamespace((int)ns.DangerousGetHandle(), NewNetworkNamespace) != 0)
                {
                    throw new InvalidOperationException($"setns into {_namespaces[i]} failed: error {Marshal.GetLastPInvokeError()}");
                }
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

    private const int NewNetworkNamespace = 0x40000000;

    [DllImport("libc", EntryPoint = "setns", SetLastError = true)]
    private static extern int SetNamespace(int fd, int nstype);

    /// <summary>The switches learn the taps' addresses from the first packets: ping-like UDP until every machine hears the first.</summary>
    private void WaitForLinks(int machines)
    {
        for (var i = 1; i < machines; i++)
        {
            var ok = false;
            for (var attempt = 0; attempt < 20 && !ok; attempt++)
            {
                ok = TryRun("ip", "netns", "exec", _namespaces[i], "bash", "-c",
                    "exec 3<>/dev/udp/" + Address(0) + "/9 && echo x >&3 && ip neigh show dev tap0 | grep -q " + Address(0));
                if (!ok)
                {
                    Thread.Sleep(100);
                }
            }
        }
    }

    private string Sock(string name) => Path.Combine(_dir, name);

    private string Pid(string name)
    {
        var path = Path.Combine(_dir, name + ".pid");
        _pidFiles.Add(path);
        return path;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/sbin")
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static void Run(string file, params string[] args)
    {
        if (!TryRun(file, args, out var error))
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        }
    }

    private static bool TryRun(string file, params string[] args) => TryRun(file, args, out _);

    private static bool TryRun(string file, string[] args, out string error)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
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

    public void Dispose() => TakeDown(_dir, _pidFiles, _namespaces);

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
        foreach (var ns in namespaces)
        {
            TryRun("ip", "netns", "del", ns);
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
        if (Missing() is not null)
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
                ? Directory.GetFiles("/run/netns", Path.GetFileName(dir) + "n*").Select(Path.GetFileName).OfType<string>().ToList()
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
