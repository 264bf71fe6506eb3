using System.Diagnostics;
using System.Globalization;
using FuseParty.Tests.Online;

namespace FuseParty.Tests.Support;

/// <summary>
/// A small network of its own for tests, made of Linux network namespaces: one per machine, each with
/// a tap device on a VDE switch of its own, joined to one hub switch through a wirefilter that adds
/// delay, jitter and loss on the way. Names are unique per run, so runs side by side never meet, and
/// everything made is taken down again in <see cref="Dispose"/>.
/// </summary>
internal sealed class NetNamespaces : IDisposable
{
    private readonly NamespaceRun _run = new();
    private readonly List<string> _namespaces = new();

    /// <param name="oneWayMs">Delay of each machine's wire, each way; two wires lie between two machines.</param>
    /// <param name="jitterMs">Plus or minus this on every packet of each wire.</param>
    /// <param name="lossPercent">Packets each wire loses, each way.</param>
    public NetNamespaces(int machines, int oneWayMs, int jitterMs, double lossPercent)
    {
        try
        {
            NamespaceRun.Run("vde_switch", "-s", Sock("hub"), "-d", "-p", _run.PidFile("hub"), "-n", "16");
            for (var i = 0; i < machines; i++)
            {
                _namespaces.Add(_run.Add("n" + i.ToString(CultureInfo.InvariantCulture)));
                InNamespace(i, "ip", "tuntap", "add", "tap0", "mode", "tap");
                InNamespace(i, "ip", "addr", "add", Address(i) + "/24", "dev", "tap0");
                InNamespace(i, "ip", "link", "set", "tap0", "up");
                InNamespace(i, "vde_switch", "-s", Sock("sw" + i), "-t", "tap0", "-d", "-p", _run.PidFile("sw" + i));
                var filter = new List<string> { "-v", Sock("sw" + i) + ":" + Sock("hub"), "--daemon", "--pidfile", _run.PidFile("wf" + i) };
                if (oneWayMs > 0)
                {
                    filter.AddRange(["-d", oneWayMs + "+" + jitterMs]);
                }
                if (lossPercent > 0)
                {
                    filter.AddRange(["-l", lossPercent.ToString(CultureInfo.InvariantCulture)]);
                }
                NamespaceRun.Run("wirefilter", [.. filter]);
            }
            WaitForLinks(machines);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Why these namespaces cannot be made here (not root, a tool missing); null when they can.</summary>
    public static string? Missing() => NamespaceRun.Missing(("ip", "iproute2"), ("vde_switch", "vde2"), ("wirefilter", "vde2"));

    public static string Address(int machine) => "10.80." + (machine / 200).ToString(CultureInfo.InvariantCulture) + "." + ((machine % 200) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary><paramref name="program"/> made to start inside machine <paramref name="i"/>'s namespace, through <c>ip netns exec</c>.</summary>
    public ProcessStartInfo StartInfo(int i, ProcessStartInfo program) => NamespaceRun.StartInfo(_namespaces[i], program);

    public void InNamespace(int i, string file, params string[] args) => _run.Exec(_namespaces[i], file, args);

    /// <summary>
    /// Runs <paramref name="make"/> on a thread of its own that has moved into machine <paramref name="i"/>'s
    /// namespace: the sockets it opens belong to that namespace for good, so one test process can put
    /// a machine's network end inside each namespace. The test's other threads stay where they are.
    /// </summary>
    public T Inside<T>(int i, Func<T> make) => NamespaceRun.Inside(_namespaces[i], make);

    /// <summary>The switches learn the taps' addresses from the first packets: ping-like UDP until every machine hears the first.</summary>
    private void WaitForLinks(int machines)
    {
        for (var i = 1; i < machines; i++)
        {
            var ok = false;
            for (var attempt = 0; attempt < 20 && !ok; attempt++)
            {
                ok = NamespaceRun.TryExec(_namespaces[i], "bash", "-c",
                    "exec 3<>/dev/udp/" + Address(0) + "/9 && echo x >&3 && ip neigh show dev tap0 | grep -q " + Address(0));
                if (!ok)
                {
                    Thread.Sleep(100);
                }
            }
        }
    }

    private string Sock(string name) => Path.Combine(_run.Dir, name);

    public void Dispose() => _run.Dispose();
}
