using System.Globalization;
using System.Net;
using System.Net.Sockets;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;

namespace FuseParty.Meeting;

/// <summary>
/// The relays of the parties whose machines could not punch through to each other. Every datagram
/// is passed on as it came, never read or kept: the game's own connection runs through it unchanged,
/// and the host checks and limits each relayed machine as the peer it sees. A party may pass
/// <see cref="MeetingLimits.RelayBytesPerSecond"/> through all its relays together; more is dropped
/// and counted. Everything runs on the server's polling thread.
/// </summary>
internal sealed class MeetingRelay : IDisposable
{
    /// <summary>Datagrams read from one socket in one poll, so that one busy relay cannot hold the others up.</summary>
    private const int ReadsPerPoll = 64;

    private readonly MeetingLimits _limits;
    private readonly MeetingLog _log;
    private readonly HostLog _hostLog;
    private readonly List<RelayPair> _pairs = new();
    private readonly Dictionary<string, Budget> _parties = new(StringComparer.Ordinal);

    // The largest datagram UDP carries: whatever the game sends fits.
    private readonly byte[] _datagram = new byte[65536];
    private readonly SocketAddress _fromV6 = new(AddressFamily.InterNetworkV6);
    private readonly SocketAddress _fromV4 = new(AddressFamily.InterNetwork);

    public MeetingRelay(MeetingLimits limits, MeetingLog log, HostLog hostLog)
    {
        _limits = limits;
        _log = log;
        _hostLog = hostLog;
    }

    /// <summary>Parties with a relay open now.</summary>
    public int PartiesNow => _parties.Count;

    /// <summary>Parties that came to be relayed since the start (a party relayed again after a pause counts again).</summary>
    public long PartiesTotal { get; private set; }

    /// <summary>Relayed machines now, over all parties.</summary>
    public int Pairs => _pairs.Count;

    public long Datagrams { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>Datagrams dropped because their party was over its bytes a second.</summary>
    public long DroppedOverCap { get; private set; }

    /// <summary>The ports of each relay open now, for tests.</summary>
    public List<(int Joiner, int Host)> Ports()
    {
        var ports = new List<(int, int)>();
        foreach (var pair in _pairs)
        {
            ports.Add((pair.JoinerPort, pair.HostPort));
        }
        return ports;
    }

    /// <summary>The relay already opened for the joiner that asked from <paramref name="asker"/>, if any.</summary>
    public RelayPair? Find(string code, IPEndPoint asker)
    {
        foreach (var pair in _pairs)
        {
            if (pair.Asker.Equals(asker) && string.Equals(pair.Code, code, StringComparison.Ordinal))
            {
                return pair;
            }
        }
        return null;
    }

    /// <summary>Why one more machine of the party cannot be relayed; null when it can.</summary>
    public MeetingRefusal? Refusal(string code) =>
        !_limits.Relay ? MeetingRefusal.NoRelay
        : _parties.TryGetValue(code, out var party) ? (party.Pairs >= _limits.RelayedPerParty ? MeetingRefusal.RelayFull : null)
        : _parties.Count >= _limits.MaxRelayed ? MeetingRefusal.RelayFull
        : null;

    /// <summary>Opens a relay for a joiner of the party; null when the machine has no socket to give.</summary>
    public RelayPair? Open(string code, IPEndPoint asker, double now)
    {
        RelayPair pair;
        try
        {
            pair = new RelayPair(code, asker, now);
        }
        catch (SocketException e)
        {
            _hostLog.Warning($"No relay for party {code}: {e.Message}.");
            return null;
        }
        _pairs.Add(pair);
        if (!_parties.TryGetValue(code, out var party))
        {
            party = new Budget { Tokens = _limits.RelayBytesPerSecond, At = now };
            _parties[code] = party;
            PartiesTotal++;
        }
        party.Pairs++;
        return pair;
    }

    /// <summary>The party's host left: every relay of the party goes with it.</summary>
    public void CloseParty(string code, double now)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_pairs[i].Code, code, StringComparison.Ordinal))
            {
                Close(i, now, "the host left");
            }
        }
    }

    /// <summary>Passes on what reached the relays, and closes those that have run their course.</summary>
    public void Poll(double now)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            Drain(pair, fromJoiner: true, now);
            Drain(pair, fromJoiner: false, now);
            if (pair.Over(now, _limits))
            {
                Close(i, now, pair.JoinerAt is null || pair.HostAt is null ? "not taken up" : "silent");
            }
        }
    }

    public void Dispose()
    {
        foreach (var pair in _pairs)
        {
            pair.Dispose();
        }
        _pairs.Clear();
        _parties.Clear();
    }

    private void Drain(RelayPair pair, bool fromJoiner, double now)
    {
        var socket = fromJoiner ? pair.JoinerSide : pair.HostSide;
        var from = socket.AddressFamily == AddressFamily.InterNetworkV6 ? _fromV6 : _fromV4;
        var ticket = fromJoiner ? pair.JoinerTicket : pair.HostTicket;
        for (var reads = 0; reads < ReadsPerPoll; reads++)
        {
            int n;
            try
            {
                if (socket.Available == 0)
                {
                    return;
                }
                n = socket.ReceiveFrom(_datagram, SocketFlags.None, from);
            }
            catch (SocketException)
            {
                // An unreachable port reported back, or nothing to read after all: the next poll reads on.
                return;
            }
            var data = _datagram.AsSpan(0, n);
            if (MeetingWire.IsRelayBind(data, ticket))
            {
                // The first bind tells the server where this side is; a later one from elsewhere is a router that moved it.
                var at = fromJoiner ? pair.JoinerAt : pair.HostAt;
                if (at is null || !at.Equals(from))
                {
                    at = Copy(from);
                    if (fromJoiner)
                    {
                        pair.JoinerAt = at;
                    }
                    else
                    {
                        pair.HostAt = at;
                    }
                }
                Heard(pair, fromJoiner, now);
                continue;
            }
            var bound = fromJoiner ? pair.JoinerAt : pair.HostAt;
            var to = fromJoiner ? pair.HostAt : pair.JoinerAt;
            if (bound is null || to is null || !bound.Equals(from))
            {
                // A stranger, or a side whose other end has not said where it is yet: not passed on.
                continue;
            }
            Heard(pair, fromJoiner, now);
            if (!_parties[pair.Code].Take(n, now, _limits.RelayBytesPerSecond))
            {
                DroppedOverCap++;
                continue;
            }
            try
            {
                (fromJoiner ? pair.HostSide : pair.JoinerSide).SendTo(data, SocketFlags.None, to);
            }
            catch (SocketException)
            {
                continue;
            }
            pair.Datagrams++;
            pair.Bytes += n;
            Datagrams++;
            Bytes += n;
        }
    }

    private static void Heard(RelayPair pair, bool fromJoiner, double now)
    {
        if (fromJoiner)
        {
            pair.JoinerHeard = now;
        }
        else
        {
            pair.HostHeard = now;
        }
    }

    private void Close(int i, double now, string why)
    {
        var pair = _pairs[i];
        _pairs.RemoveAt(i);
        pair.Dispose();
        var party = _parties[pair.Code];
        if (--party.Pairs == 0)
        {
            _parties.Remove(pair.Code);
        }
        if (_log.Take(MeetingLogKind.RelayClosed, now))
        {
            _hostLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Relay of a machine of party {pair.Code} closed ({why}): {pair.Datagrams} datagrams, {pair.Bytes} bytes relayed; {_parties.Count} parties relayed, {Datagrams} datagrams and {DroppedOverCap} dropped over the cap in all."));
        }
    }

    private static SocketAddress Copy(SocketAddress from)
    {
        var copy = new SocketAddress(from.Family, from.Size);
        from.Buffer.Span[..from.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }

    /// <summary>A relayed party's bytes: a second's worth at most, refilled as the seconds pass.</summary>
    private sealed class Budget
    {
        public double Tokens { get; set; }

        public double At { get; set; }

        public int Pairs { get; set; }

        public bool Take(int bytes, double now, int perSecond)
        {
            Tokens = Math.Min(perSecond, Tokens + (Math.Max(0, now - At) * perSecond));
            At = now;
            if (Tokens < bytes)
            {
                return false;
            }
            Tokens -= bytes;
            return true;
        }
    }
}
