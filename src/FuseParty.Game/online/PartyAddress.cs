using System.Globalization;

namespace FuseParty.Game.Online;

/// <summary>Where a party is: the address a player types to join one, and the addresses a host shows to be joined at.</summary>
public static class PartyAddress
{
    /// <summary>"host:port", "[v6 address]:port" or a bare host (the default port); false when the port is not a port.</summary>
    public static bool TryParse(string text, out string host, out int port)
    {
        text = text.Trim();
        host = text;
        port = OnlineParty.DefaultPort;
        if (text.Length == 0)
        {
            return false;
        }
        var colon = text.LastIndexOf(':');
        if (HasPort(text))
        {
            host = text[..colon].Trim('[', ']');
            if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                return false;
            }
        }
        else
        {
            host = text.Trim('[', ']');
        }
        return host.Length > 0;
    }

    /// <summary>As <see cref="TryParse"/>, but the port must be written: "host:port" or "[v6 address]:port".</summary>
    public static bool TryParseWithPort(string text, out string host, out int port) =>
        TryParse(text, out host, out port) && HasPort(text.Trim());

    /// <summary>A colon after the host: the only one, or the one after an IPv6 address's closing bracket.</summary>
    private static bool HasPort(string text)
    {
        var colon = text.LastIndexOf(':');
        var bracket = text.LastIndexOf(']');
        return (colon > bracket && text.IndexOf(':') == colon) || (bracket > 0 && colon > bracket);
    }

    /// <summary>
    /// Whether a machine asking in from this address (no port) sits on the host's own side of the
    /// router: a private, loopback or link-local address. Friends in one home who meet through a
    /// meeting server come in by their inside addresses, so they count here too.
    /// </summary>
    public static bool OnLocalNetwork(string address)
    {
        if (!System.Net.IPAddress.TryParse(address, out var ip))
        {
            return false;
        }
        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }
        if (System.Net.IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal)
        {
            return true;
        }
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return false;
        }
        Span<byte> b = stackalloc byte[4];
        ip.TryWriteBytes(b, out _);
        // 10/8, 172.16/12, 192.168/16, and 169.254/16 where no router handed out an address.
        return b[0] == 10 || (b[0] == 172 && (b[1] & 0xF0) == 16) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }

    /// <summary>This machine's addresses on its networks with the port, for the host to show; the loopback address when it has none.</summary>
    public static void FindHostAddresses(int port, List<string> into)
    {
        into.Clear();
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up)
                {
                    continue;
                }
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    if (a.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a.Address))
                    {
                        into.Add(a.Address + ":" + port.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            // Addresses are only shown; the party is open whatever the list says.
        }
        if (into.Count == 0)
        {
            into.Add("127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        }
    }
}
