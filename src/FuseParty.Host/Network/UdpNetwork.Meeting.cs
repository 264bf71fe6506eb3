using System.Net;
using LiteNetLib;

namespace FuseParty.Host.Network;

/// <summary>
/// The meeting server's side of the real network. A host's endpoint connects to the server from the
/// socket its party listens on, so the outside address the server sees is the one friends punch
/// through to; that connection is the endpoint's own business and never reaches the handler as a
/// peer. A joiner's endpoint asks the server for an introduction, again every second while no
/// answer comes, and connects to the host with its hello as soon as the punch reaches it; where that
/// has not connected within <see cref="RelayAfterMs"/>, it asks the server for a relay instead
/// (UdpNetwork.Relay.cs). The punch module is switched on only for endpoints that use a meeting
/// server: otherwise a forged introduction could make any machine send punches to a stranger.
/// </summary>
public sealed partial class UdpNetwork
{
    /// <summary>How long a joiner waits for a meeting server's answer before it is taken as unreachable.</summary>
    public const int MeetingAnswerMs = 5000;

    private const int MeetingAskEveryMs = 1000;

    public INetEndpoint ConnectByCode(string meetingHost, int meetingPort, string code, ReadOnlySpan<byte> hello)
    {
        var endpoint = new UdpEndpoint(answerDiscovery: false, listening: false) { Punches = Punch };
        if (!endpoint.Manager.Start())
        {
            endpoint.Dispose();
            throw new NetworkException("no UDP port could be opened on this machine");
        }
        endpoint.JoinByCode(Lookup, LookupLimit, meetingHost, meetingPort, code, hello);
        return endpoint;
    }

    private sealed partial class UdpEndpoint : INatPunchListener
    {
        private IPEndPoint? _meetingAt;
        private NetPeer? _meetingPeer;
        private bool _registered;
        private string? _joinToken;
        private byte[] _joinHello = [];
        private long _firstAsk;
        private long _lastAsk;
        private bool _introduced;

        /// <summary>How a host finds its meeting server's name: the network's own lookup, so a test's stands in for the system's.</summary>
        public IHostLookup MeetingLookup { get; init; } = new SystemHostLookup();

        public TimeSpan MeetingLookupLimit { get; init; } = TimeSpan.FromSeconds(5);

        public void Register(string meetingHost, int meetingPort, string? code)
        {
            var hello = new byte[MeetingWire.MaxMessage];
            var n = MeetingWire.WriteRegister(hello, code, Inside());
            UseMeeting();
            ResolveMeeting(meetingHost, meetingPort, at =>
            {
                _meetingAt = at;
                _meetingPeer = Manager.Connect(at, hello.AsSpan(0, n));
            }, () => _handler?.OnMeeting(MeetingNews.Unreachable, null, default));
        }

        public void JoinByCode(IHostLookup lookup, TimeSpan limit, string meetingHost, int meetingPort, string code, ReadOnlySpan<byte> hello)
        {
            _joinToken = MeetingWire.JoinToken(code);
            _joinHello = hello.ToArray();
            UseMeeting();
            _firstAsk = System.Diagnostics.Stopwatch.GetTimestamp();
            if (IPAddress.TryParse(meetingHost, out var address))
            {
                _meetingAt = new IPEndPoint(address, meetingPort);
                Ask();
                return;
            }
            LookUp(lookup, meetingHost, meetingPort, at =>
            {
                _meetingAt = at;
                Ask();
            }, () => _handler?.OnDisconnected(-1, NetLoss.MeetingUnreachable, ReadOnlySpan<byte>.Empty), limit);
        }

        public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token)
        {
            // Only a meeting server introduces; a machine is never asked.
        }

        /// <summary>
        /// The punch reached the other side. A joiner connects to the first of the host's two
        /// addresses to answer; a host notes where the joiner's punch came from, which is where its
        /// connection request will come from.
        /// </summary>
        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token)
        {
            if (_listening)
            {
                Punched(targetEndPoint);
                return;
            }
            if (_joinToken is null || _introduced || _relayAsked || !Punches || !string.Equals(token, _joinToken, StringComparison.Ordinal))
            {
                return;
            }
            _introduced = true;
            _direct = Manager.Connect(targetEndPoint, _joinHello);
        }

        private void UseMeeting()
        {
            Manager.NatPunchEnabled = true;
            Manager.NatPunchModule.Init(this);
        }

        private void ResolveMeeting(string host, int port, Action<IPEndPoint> then, Action failed)
        {
            if (IPAddress.TryParse(host, out var address))
            {
                then(new IPEndPoint(address, port));
                return;
            }
            LookUp(MeetingLookup, host, port, then, failed, MeetingLookupLimit);
        }

        /// <summary>The address friends inside this home reach the party on: the machine's own, with the party's port.</summary>
        private IPEndPoint Inside()
        {
            var local = NetUtils.GetLocalIp(LocalAddrType.IPv4);
            var address = IPAddress.TryParse(local, out var found) ? found : IPAddress.Loopback;
            return new IPEndPoint(address, Manager.LocalPort);
        }

        private void Ask()
        {
            _lastAsk = System.Diagnostics.Stopwatch.GetTimestamp();
            Manager.NatPunchModule.SendNatIntroduceRequest(_meetingAt!, _joinToken!);
        }

        /// <summary>
        /// Asks again while no answer came, turns to the relay once punching has had its time, and
        /// gives the join up when no answer comes in time; false when that was reported.
        /// </summary>
        private bool MeetingRound()
        {
            RelayRound();
            if (_joinToken is null || _meetingAt is null || _relayAt is not null)
            {
                // Joined, or on the way through the relay: that connection brings its own outcome.
                return true;
            }
            var waited = System.Diagnostics.Stopwatch.GetElapsedTime(_firstAsk).TotalMilliseconds;
            if (waited >= MeetingAnswerMs)
            {
                _joinToken = null;
                _handler?.OnDisconnected(-1, NetLoss.MeetingUnreachable, ReadOnlySpan<byte>.Empty);
                return false;
            }
            if (waited >= RelayAfterMs)
            {
                AskRelay();
            }
            else if (!_introduced && System.Diagnostics.Stopwatch.GetElapsedTime(_lastAsk).TotalMilliseconds >= MeetingAskEveryMs)
            {
                Ask();
            }
            return true;
        }

        private bool IsMeeting(NetPeer peer) => _meetingPeer is not null && ReferenceEquals(peer, _meetingPeer);

        private void MeetingSaid(ReadOnlySpan<byte> data)
        {
            if (!_registered && MeetingWire.TryReadCode(data, out var code))
            {
                _registered = true;
                _handler?.OnMeeting(MeetingNews.Registered, code, default);
                return;
            }
            if (_registered && MeetingWire.TryReadRelayOffer(data, out var port, out var ticket))
            {
                RelayOffered(port, ticket);
            }
        }

        private void MeetingClosed(DisconnectInfo info)
        {
            _meetingPeer = null;
            if (_registered)
            {
                _handler?.OnMeeting(MeetingNews.Lost, null, default);
                return;
            }
            if (info.AdditionalData is { AvailableBytes: > 0 } data && MeetingWire.TryReadRefusal(data.GetRemainingBytesSpan(), out var why))
            {
                _handler?.OnMeeting(MeetingNews.Refused, null, why);
                return;
            }
            _handler?.OnMeeting(MeetingNews.Unreachable, null, default);
        }

        /// <summary>A joiner's refusal from its meeting server (a code nobody hosts, a full server); true when the message was the server's.</summary>
        private bool MeetingAnswered(IPEndPoint from, NetPacketReader reader)
        {
            if (_meetingAt is null || !SameEndPoint(from, _meetingAt))
            {
                return false;
            }
            var data = reader.GetRemainingBytesSpan();
            if (_joinToken is null || _relayAt is not null)
            {
                return true;
            }
            if ((!_introduced || _relayAsked) && MeetingWire.TryReadRefusal(data, out _))
            {
                _joinToken = null;
                _handler?.OnDisconnected(-1, NetLoss.Refused, data);
            }
            else if (_relayAsked && MeetingWire.TryReadRelayOffer(data, out var port, out var ticket))
            {
                RelayTaken(port, ticket);
            }
            return true;
        }

        private static bool SameEndPoint(IPEndPoint a, IPEndPoint b)
        {
            var x = a.Address.IsIPv4MappedToIPv6 ? a.Address.MapToIPv4() : a.Address;
            var y = b.Address.IsIPv4MappedToIPv6 ? b.Address.MapToIPv4() : b.Address;
            return a.Port == b.Port && x.Equals(y);
        }
    }
}
