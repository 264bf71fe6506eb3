using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// Looks for parties on the local network: asks once a second, and keeps the parties that answer,
/// each once, the first ones found when more answer than the list holds.
/// </summary>
internal sealed class PartyDiscovery
{
    /// <summary>Seconds between two asks.</summary>
    private const double Every = 1.0;

    private readonly List<DiscoveredParty> _found = new();
    private INetEndpoint? _endpoint;
    private int _port;
    private double _next;

    public IReadOnlyList<DiscoveredParty> Found => _found;

    public bool Running => _endpoint is not null;

    /// <summary>Starts asking on the port with the endpoint given; the list starts empty.</summary>
    public void Start(INetEndpoint endpoint, int port)
    {
        Stop();
        _endpoint = endpoint;
        _port = port;
        _next = 0;
        _found.Clear();
    }

    public void Stop()
    {
        _endpoint?.Dispose();
        _endpoint = null;
    }

    /// <summary>Asks again when a second has passed, and hands what answered to the handler.</summary>
    public void Pump(double now, INetHandler handler)
    {
        if (_endpoint is null)
        {
            return;
        }
        if (now >= _next)
        {
            _next = now + Every;
            _endpoint.Broadcast(_port, OnlineWire.Magic);
        }
        _endpoint.Poll(handler);
    }

    /// <summary>An answer from a host: its port, seats, machines and name, or nothing when the bytes are not a party's.</summary>
    public void Take(string address, ReadOnlySpan<byte> answer)
    {
        var magic = OnlineWire.Magic;
        if (answer.Length < magic.Length + 4 || !answer[..magic.Length].SequenceEqual(magic))
        {
            return;
        }
        var at = magic.Length;
        var partyPort = answer[at] | (answer[at + 1] << 8);
        int seats = answer[at + 2];
        int machines = answer[at + 3];
        at += 4;
        if (!OnlineWire.ReadText(answer, ref at, out var name) || partyPort == 0)
        {
            return;
        }
        var found = new DiscoveredParty(address, partyPort, name, seats, machines);
        for (var i = 0; i < _found.Count; i++)
        {
            if (_found[i].Address == address && _found[i].Port == partyPort)
            {
                _found[i] = found;
                return;
            }
        }
        // Anyone on the network may answer: the list stays a list, the first parties found kept.
        if (_found.Count < OnlineParty.MaxDiscovered)
        {
            _found.Add(found);
        }
    }

    /// <summary>A host's answer to a machine that asks; 0 when there is no room for it.</summary>
    public static int WriteAnswer(Span<byte> answer, int port, int seats, int machines, string name)
    {
        if (answer.Length < 64)
        {
            return 0;
        }
        OnlineWire.Magic.CopyTo(answer);
        var at = OnlineWire.Magic.Length;
        answer[at] = (byte)(port & 0xFF);
        answer[at + 1] = (byte)(port >> 8);
        answer[at + 2] = (byte)seats;
        answer[at + 3] = (byte)machines;
        return OnlineWire.WriteText(answer, at + 4, name, 40);
    }
}
