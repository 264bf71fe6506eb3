using System.Diagnostics;
using System.Globalization;

namespace FuseParty.Tests.Online;

/// <summary>How a home's router maps its machines' ports onto its one outside address.</summary>
internal enum HomeNat
{
    /// <summary>Plain masquerade: a machine's port stays the same whatever it sends to, so a punch gets through.</summary>
    KeepsPorts,

    /// <summary>Masquerade with a fresh random port for every new destination, so no punch finds its way back.</summary>
    ChangesPorts,
}

/// <summary>
/// A small internet of network namespaces: a "public" network (a bridge in a namespace of its own)
/// that holds the meeting server's namespace and each home's router, and behind every router the
/// home's inside network with its machines. Each router has one outside address on the public
/// network and does what a home router does with nftables: masquerades whatever leaves, and lets in
/// from outside only the answers to what went out. Every home uses the same inside addresses, as
/// homes do, so an inside address says nothing about which home it is in. Veth pairs and bridges
/// make the homes; the public network is a bridge too, or, where the wires between homes should
/// take time, VDE switches with wirefilters as in <see cref="NetNamespaces"/>.
/// </summary>
internal sealed class NatInternet : IDisposable
{
    /// <summary>The meeting server's address on the public network.</summary>
    public const string ServerAddress = "203.0.113.1";

    private const string Wan = "wan";
    private const string Lan = "lan";

    private readonly NamespaceRun _run = new();
    private readonly string _server;
    private readonly string[] _routers;
    private readonly string[][] _machines;
    private readonly string? _public;

    /// <param name="homes">Each home's router and how many machines stand behind it.</param>
    /// <param name="oneWayMs">
    /// Delay of each public wire, each way (the server's and each router's): two of them lie between
    /// two homes. With none, the public network is a plain bridge; with some, a VDE switch whose
    /// wires go through wirefilters, as the kernel here may have no netem.
    /// </param>
    public NatInternet((HomeNat Nat, int Machines)[] homes, int oneWayMs = 0)
    {
        _routers = new string[homes.Length];
        _machines = new string[homes.Length][];
        try
        {
            if (oneWayMs == 0)
            {
                _public = _run.Add("pub");
                _run.Exec(_public, "ip", "link", "add", "pub", "type", "bridge");
                _run.Exec(_public, "ip", "link", "set", "pub", "up");
            }
            else
            {
                NamespaceRun.Run("vde_switch", "-s", Sock("hub"), "-d", "-p", _run.PidFile("hub"), "-n", "16");
            }
            _server = _run.Add("srv");
            OnPublic(_server, "eth0", ServerAddress, "srv", oneWayMs);
            for (var h = 0; h < homes.Length; h++)
            {
                var router = _routers[h] = _run.Add("r" + Letter(h));
                OnPublic(router, Wan, RouterAddress(h), "r" + Letter(h), oneWayMs);
                _run.Exec(router, "ip", "link", "add", Lan, "type", "bridge");
                _run.Exec(router, "ip", "addr", "add", Gateway + "/24", "dev", Lan);
                _run.Exec(router, "ip", "link", "set", Lan, "up");
                // /proc/sys/net is the namespace's own, as seen from inside it.
                _run.Exec(router, "bash", "-c", "echo 1 > /proc/sys/net/ipv4/ip_forward");
                NamespaceRun.Run("ip", ["netns", "exec", router, "nft", "-f", "-"], HomeRules(homes[h].Nat));
                _machines[h] = new string[homes[h].Machines];
                for (var m = 0; m < homes[h].Machines; m++)
                {
                    var machine = _machines[h][m] = _run.Add(Letter(h) + m.ToString(CultureInfo.InvariantCulture));
                    Wire(machine, "eth0", InsideAddress(m) + "/24", router, "m" + m.ToString(CultureInfo.InvariantCulture), Lan);
                    _run.Exec(machine, "ip", "route", "add", "default", "via", Gateway);
                }
            }
            if (oneWayMs > 0)
            {
                WaitForLinks();
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Why this internet cannot be made here (not root, a tool missing); null when it can.</summary>
    public static string? Missing() => NamespaceRun.Missing(("ip", "iproute2"), ("nft", "nftables"), ("vde_switch", "vde2"), ("wirefilter", "vde2"));

    /// <summary>Home <paramref name="home"/>'s router's outside address: what the meeting server and the other home see of its machines.</summary>
    public static string RouterAddress(int home) => "203.0.113." + (11 + home).ToString(CultureInfo.InvariantCulture);

    /// <summary>Machine <paramref name="machine"/>'s address inside its home (the same in every home).</summary>
    public static string InsideAddress(int machine) => "192.168.1." + (2 + machine).ToString(CultureInfo.InvariantCulture);

    private const string Gateway = "192.168.1.1";

    /// <summary><paramref name="program"/> made to start on machine <paramref name="machine"/> of home <paramref name="home"/>.</summary>
    public ProcessStartInfo StartInfo(int home, int machine, ProcessStartInfo program) => NamespaceRun.StartInfo(_machines[home][machine], program);

    /// <summary>Moves the calling thread onto the meeting server's machine: the sockets it opens from then on sit at <see cref="ServerAddress"/>.</summary>
    public void EnterServer() => NamespaceRun.Enter(_server);

    /// <summary>
    /// Cuts machine <paramref name="machine"/> of home <paramref name="home"/> off: its router drops
    /// everything to and from it, as a pulled cable or a dead wireless link would, until <see cref="Restore"/>.
    /// The machine itself notices nothing but silence.
    /// </summary>
    public void Cut(int home, int machine)
    {
        var at = InsideAddress(machine);
        NamespaceRun.Run("ip", ["netns", "exec", _routers[home], "nft", "-f", "-"],
            $$"""
            table ip cut {
              chain passing {
                type filter hook forward priority filter - 10; policy accept;
                ip saddr {{at}} drop
                ip daddr {{at}} drop
              }
            }
            """);
    }

    public void Restore(int home) => _run.Exec(_routers[home], "nft", "delete", "table", "ip", "cut");

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A home router's rules: what leaves by the outside port goes out from the router's address,
    /// and from outside only what conntrack knows as an answer comes in, to the router or through it.
    /// Dropped rather than refused, as home routers do, so a stranger's punch gets no answer at all.
    /// </summary>
    private static string HomeRules(HomeNat nat) =>
        $$"""
        table ip home {
          chain leaving {
            type nat hook postrouting priority srcnat; policy accept;
            oifname "{{Wan}}" masquerade{{(nat == HomeNat.ChangesPorts ? " fully-random" : "")}}
          }
          chain passing {
            type filter hook forward priority filter; policy accept;
            iifname "{{Wan}}" ct state { new, invalid } drop
          }
          chain arriving {
            type filter hook input priority filter; policy accept;
            iifname "{{Wan}}" ct state { new, invalid } drop
          }
        }
        """;

    /// <summary>Puts <paramref name="ns"/> on the public network at <paramref name="address"/>: a veth to the bridge, or a tap on a switch of its own wired to the hub through a wirefilter.</summary>
    private void OnPublic(string ns, string device, string address, string name, int oneWayMs)
    {
        if (_public is not null)
        {
            Wire(ns, device, address + "/24", _public, name, "pub");
            return;
        }
        _run.Exec(ns, "ip", "tuntap", "add", device, "mode", "tap");
        _run.Exec(ns, "ip", "addr", "add", address + "/24", "dev", device);
        _run.Exec(ns, "ip", "link", "set", device, "up");
        _run.Exec(ns, "vde_switch", "-s", Sock(name), "-t", device, "-d", "-p", _run.PidFile(name));
        NamespaceRun.Run("wirefilter", "-v", Sock(name) + ":" + Sock("hub"), "--daemon", "--pidfile", _run.PidFile("wf" + name),
            "-d", oneWayMs.ToString(CultureInfo.InvariantCulture) + "+" + (oneWayMs / 4).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The switches learn where each address is from the first packets: each router knocks at the server until it hears of it.</summary>
    private void WaitForLinks()
    {
        foreach (var router in _routers)
        {
            var ok = false;
            for (var attempt = 0; attempt < 30 && !ok; attempt++)
            {
                ok = NamespaceRun.TryExec(router, "bash", "-c",
                    "exec 3<>/dev/udp/" + ServerAddress + "/9 && echo x >&3 && ip neigh show dev " + Wan + " | grep -q " + ServerAddress + ".*lladdr");
                if (!ok)
                {
                    Thread.Sleep(100);
                }
            }
        }
    }

    private string Sock(string name) => Path.Combine(_run.Dir, name);

    /// <summary>A veth pair from <paramref name="ns"/> (named <paramref name="device"/>, with its address) to a bridge in <paramref name="bridgeNs"/>.</summary>
    private void Wire(string ns, string device, string address, string bridgeNs, string port, string bridge)
    {
        _run.Exec(ns, "ip", "link", "add", device, "type", "veth", "peer", "name", port, "netns", bridgeNs);
        _run.Exec(bridgeNs, "ip", "link", "set", port, "master", bridge);
        _run.Exec(bridgeNs, "ip", "link", "set", port, "up");
        _run.Exec(ns, "ip", "addr", "add", address, "dev", device);
        _run.Exec(ns, "ip", "link", "set", device, "up");
    }

    private static string Letter(int home) => ((char)('a' + home)).ToString();
}
