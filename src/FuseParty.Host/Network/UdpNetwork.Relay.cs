using System.Net;
using LiteNetLib;

namespace FuseParty.Host.Network;

/// <summary>
/// The machines' side of a meeting server's relay. A joiner whose punch has not connected within
/// <see cref="RelayAfterMs"/> asks the server for a relay; the server gives it a port to connect to
/// and tells the host, over the host's registration, the port that joiner will come from. Each side
/// first sends its ticket to its port from the party's own socket, so the server learns the address
/// its router shows for that port and the router lets the server's datagrams back in; then the
/// joiner connects to its port exactly as it would to the host, and the host sees a connection
/// request like any other.
/// </summary>
public sealed partial class UdpNetwork
{
    /// <summary>How long a joiner waits for its punch to connect before it asks for the relay.</summary>
    public const int RelayAfterMs = 3000;

    private const int RelayAskEveryMs = 500;

    /// <summary>How often a side sends its ticket again until the connection through the relay is there (one may be lost).</summary>
    private const int BindEveryMs = 250;

    /// <summary>How long a host sends its ticket for a joiner that has not come through: the server gives the relay up as long after.</summary>
    private const int BindForMs = 10_000;

    /// <summary>Relays and punched addresses a host remembers to tell how a machine came; more than a party ever has at once.</summary>
    private const int RoutesHeld = 16;

    private sealed partial class UdpEndpoint
    {
        private readonly List<RelayBind> _binds = new();
        private readonly List<IPEndPoint> _punched = new();
        private readonly byte[] _relayMessage = new byte[MeetingWire.MaxMessage];
        private NetPeer? _direct;
        private NetPeer? _abandoned;
        private bool _relayAsked;
        private long _lastRelayAsk;
        private IPEndPoint? _relayAt;

        /// <summary>Whether a joiner connects where its punch got through; off only in tests, where punching stands for a router it cannot pass.</summary>
        public bool Punches { get; init; } = true;

        /// <summary>A host: the server relays a joiner, who will come from <paramref name="port"/> of the server.</summary>
        private void RelayOffered(int port, ulong ticket)
        {
            if (_meetingAt is null)
            {
                return;
            }
            if (_binds.Count >= RoutesHeld)
            {
                _binds.RemoveAt(0);
            }
            _binds.Add(new RelayBind(new IPEndPoint(_meetingAt.Address, port), ticket, System.Diagnostics.Stopwatch.GetTimestamp()));
            SendBind(_binds.Count - 1);
        }

        /// <summary>A joiner: the server relays it through <paramref name="port"/>; it says where it is and connects there.</summary>
        private void RelayTaken(int port, ulong ticket)
        {
            _relayAt = new IPEndPoint(_meetingAt!.Address, port);
            _binds.Add(new RelayBind(_relayAt, ticket, System.Diagnostics.Stopwatch.GetTimestamp()));
            SendBind(_binds.Count - 1);
            Manager.Connect(_relayAt, _joinHello);
        }

        /// <summary>
        /// A joiner's punch has had its time: an attempt under way is given up (with a word to the
        /// host, in case it let the attempt in and its answer was lost), and the server is asked for the relay.
        /// </summary>
        private void AskRelay()
        {
            if (!_relayAsked)
            {
                _relayAsked = true;
                if (_direct is not null)
                {
                    _abandoned = _direct;
                    _direct = null;
                    Manager.DisconnectPeer(_abandoned);
                }
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastRelayAsk).TotalMilliseconds < RelayAskEveryMs)
            {
                return;
            }
            _lastRelayAsk = System.Diagnostics.Stopwatch.GetTimestamp();
            var n = MeetingWire.WriteRelayAsk(_relayMessage, _joinToken![^MeetingWire.CodeLength..]);
            Manager.SendUnconnectedMessage(_relayMessage, 0, n, _meetingAt!);
        }

        /// <summary>Sends each side's ticket again while its connection through the relay is not there yet.</summary>
        private void RelayRound()
        {
            for (var i = 0; i < _binds.Count; i++)
            {
                var bind = _binds[i];
                if (bind.Done || System.Diagnostics.Stopwatch.GetElapsedTime(bind.Since).TotalMilliseconds >= BindForMs)
                {
                    continue;
                }
                if (System.Diagnostics.Stopwatch.GetElapsedTime(bind.Sent).TotalMilliseconds >= BindEveryMs)
                {
                    SendBind(i);
                }
            }
        }

        private void SendBind(int i)
        {
            var bind = _binds[i];
            var n = MeetingWire.WriteRelayBind(_relayMessage, bind.Ticket);
            Manager.SendUnconnectedMessage(_relayMessage, 0, n, bind.At);
            _binds[i] = bind with { Sent = System.Diagnostics.Stopwatch.GetTimestamp() };
        }

        /// <summary>A connection to the other side is up: a joiner's join is over, and its ticket need not be sent again.</summary>
        private void Reached(IPEndPoint at)
        {
            _joinToken = null;
            TakeBind(at);
        }

        private void TakeBind(IPEndPoint at)
        {
            for (var i = 0; i < _binds.Count; i++)
            {
                if (SameEndPoint(_binds[i].At, at))
                {
                    _binds[i] = _binds[i] with { Done = true };
                }
            }
        }

        private bool IsAbandoned(NetPeer peer) => _abandoned is not null && ReferenceEquals(peer, _abandoned);

        private void Punched(IPEndPoint from)
        {
            if (_punched.Count >= RoutesHeld)
            {
                _punched.RemoveAt(0);
            }
            _punched.Add(from);
        }

        /// <summary>How a machine asking to connect from <paramref name="from"/> reaches this host.</summary>
        private NetRoute RouteOf(IPEndPoint from)
        {
            foreach (var bind in _binds)
            {
                if (SameEndPoint(bind.At, from))
                {
                    TakeBind(from);
                    return NetRoute.Relayed;
                }
            }
            foreach (var punched in _punched)
            {
                if (SameEndPoint(punched, from))
                {
                    return NetRoute.Punched;
                }
            }
            return NetRoute.Plain;
        }

        private readonly record struct RelayBind(IPEndPoint At, ulong Ticket, long Since, long Sent = 0, bool Done = false);
    }
}
