using System.Globalization;
using System.Net;
using System.Net.Sockets;
using FuseParty.Host.Network;
using LiteNetLib;

namespace FuseParty.Meeting;

public sealed partial class MeetingServer
{
    /// <summary>A host registers: checked for its rate, its form, the cap and its code before it is let in.</summary>
    public void OnConnectionRequest(ConnectionRequest request)
    {
        var now = _now();
        var from = request.RemoteEndPoint;
        RegistrationsHeard++;
        var key = RateKey(from);
        var rate = _registers.Allow(key, now);
        if (rate != RateDecision.Allowed)
        {
            if (_log.Take(MeetingLogKind.TooOften, now))
            {
                _hostLog.Warning($"Registration from {key} refused: too many from that address.");
            }
            Refuse(request, rate == RateDecision.Refused ? MeetingRefusal.TooOften : null);
            return;
        }
        if (request.Data.AvailableBytes > MeetingWire.MaxMessage
            || !MeetingWire.TryReadRegister(request.Data.GetRemainingBytesSpan(), out var code, out var inside) || inside is null || !IsUsable(inside))
        {
            Dropped(now, key, "registration");
            Refuse(request, MeetingRefusal.Malformed);
            return;
        }
        MeetingRefusal? refusal = _byCode.Count >= _limits.MaxParties ? MeetingRefusal.ServerFull
            : code is not null && _byCode.ContainsKey(code) ? MeetingRefusal.CodeTaken
            : null;
        if (refusal is { } why)
        {
            if (_log.Take(MeetingLogKind.Refused, now))
            {
                _hostLog.Info($"Registration from {key} refused: {Describe(why)}.");
            }
            Refuse(request, why);
            return;
        }
        code ??= FreshCode();
        var peer = request.Accept();
        var party = new Party(code, peer.Id, inside, Normal(from));
        _byCode[code] = party;
        _byPeer[peer.Id] = party;
        var n = MeetingWire.WriteCode(_message, code);
        peer.Send(_message, 0, n, DeliveryMethod.ReliableOrdered);
        if (_log.Take(MeetingLogKind.Registered, now))
        {
            _hostLog.Info($"Party {code} registered from {key} ({_byCode.Count} open).");
        }
    }

    /// <summary>A joiner asks for the party of a code: its rate, its misses and the caps decide before anyone is introduced.</summary>
    public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token)
    {
        var now = _now();
        var key = RateKey(remoteEndPoint);
        JoinsHeard++;
        // Out of misses, every join is refused until one comes back, or a guesser's hits would still
        // count; the join rate is only asked otherwise, so a flood is answered once, not once per table.
        var rate = _misses.HasTry(key, now) ? _joins.Allow(key, now) : _misses.Allow(key, now);
        if (rate != RateDecision.Allowed)
        {
            if (_log.Take(MeetingLogKind.TooOften, now))
            {
                _hostLog.Warning($"Join from {key} refused: too many from that address.");
            }
            if (rate == RateDecision.Refused)
            {
                Answer(remoteEndPoint, MeetingRefusal.TooOften);
            }
            return;
        }
        if (!MeetingWire.TryReadJoinToken(token, out var code) || code is null || !IsUsable(localEndPoint))
        {
            Dropped(now, key, "join");
            return;
        }
        if (!_byCode.TryGetValue(code, out var party))
        {
            var miss = _misses.Allow(key, now);
            if (_log.Take(MeetingLogKind.Refused, now))
            {
                _hostLog.Info($"Join from {key} refused: no party has that code.");
            }
            if (miss != RateDecision.Silent)
            {
                Answer(remoteEndPoint, MeetingRefusal.UnknownCode);
            }
            return;
        }
        MeetingRefusal? refusal = _pending.Count >= _limits.MaxPending ? MeetingRefusal.ServerFull
            : party.Pending >= _limits.PendingPerParty ? MeetingRefusal.PartyBusy
            : null;
        if (refusal is { } why)
        {
            if (_log.Take(MeetingLogKind.Refused, now))
            {
                _hostLog.Info($"Join from {key} to party {code} refused: {Describe(why)}.");
            }
            Answer(remoteEndPoint, why);
            return;
        }
        Manager.NatPunchModule.NatIntroduce(party.Inside, party.Outside, localEndPoint, Normal(remoteEndPoint), token);
        party.Pending++;
        _pending.Enqueue(new Introduction(party, Normal(remoteEndPoint), now + _limits.PendingSeconds));
        Introductions++;
        if (_log.Take(MeetingLogKind.Introduced, now))
        {
            _hostLog.Info($"Join from {key} introduced to party {code}.");
        }
    }

    public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token)
    {
        // The server introduces others; it is never introduced itself.
    }

    public void OnPeerConnected(NetPeer peer)
    {
    }

    /// <summary>The host left (closed, crashed or went silent): its code is free from now on.</summary>
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (!_byPeer.Remove(peer.Id, out var party))
        {
            return;
        }
        _byCode.Remove(party.Code);
        _relay.CloseParty(party.Code, _now());
        if (_log.Take(MeetingLogKind.Left, _now()))
        {
            _hostLog.Info($"Party {party.Code} closed ({disconnectInfo.Reason}; {_byCode.Count} open).");
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    /// <summary>A registered host has nothing more to say: whatever it sends is dropped.</summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        Dropped(_now(), RateKey(peer), "host's");

    /// <summary>A joiner whose punch did not connect asks for a relay; anything else sent this way is dropped.</summary>
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (messageType == UnconnectedMessageType.BasicMessage && MeetingWire.TryReadRelayAsk(reader.GetRemainingBytesSpan(), out var code) && code is not null)
        {
            RelayAsked(Normal(remoteEndPoint), code);
            return;
        }
        Dropped(_now(), RateKey(remoteEndPoint), "stray");
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    private void Dropped(double now, string key, string what)
    {
        Malformed++;
        if (_log.Take(MeetingLogKind.Malformed, now))
        {
            _hostLog.Warning($"Malformed {what} message from {key} dropped.");
        }
    }

    private void Refuse(ConnectionRequest request, MeetingRefusal? why)
    {
        if (why is not { } reason)
        {
            request.RejectForce();
            return;
        }
        var n = MeetingWire.WriteRefusal(_message, reason);
        request.Reject(_message[..n]);
    }

    private void Answer(IPEndPoint to, MeetingRefusal why)
    {
        var n = MeetingWire.WriteRefusal(_message, why);
        Manager.SendUnconnectedMessage(_message, 0, n, to);
    }

    /// <summary>A fresh code nobody holds: with 24^6 codes and at most the cap in use, the first draw nearly always is.</summary>
    private string FreshCode()
    {
        Span<char> code = stackalloc char[MeetingWire.CodeLength];
        while (true)
        {
            for (var i = 0; i < code.Length; i++)
            {
                code[i] = MeetingWire.CodeLetters[System.Security.Cryptography.RandomNumberGenerator.GetInt32(MeetingWire.CodeLetters.Length)];
            }
            var text = new string(code);
            if (!_byCode.ContainsKey(text))
            {
                return text;
            }
        }
    }

    /// <summary>An inside address a joiner may give: any but the unspecified or a broadcast one, and a port.</summary>
    private static bool IsUsable(IPEndPoint inside) =>
        inside.Port != 0 && !inside.Address.Equals(IPAddress.Any) && !inside.Address.Equals(IPAddress.IPv6Any) && !inside.Address.Equals(IPAddress.Broadcast);

    private static IPEndPoint Normal(IPEndPoint at) =>
        at.Address.IsIPv4MappedToIPv6 ? new IPEndPoint(at.Address.MapToIPv4(), at.Port) : at;

    private static string Describe(MeetingRefusal why) => why switch
    {
        MeetingRefusal.CodeTaken => "the code is taken",
        MeetingRefusal.ServerFull => "the server is full",
        MeetingRefusal.PartyBusy => "the party has too many introductions under way",
        MeetingRefusal.NoRelay => "punching did not connect, and relaying is off",
        MeetingRefusal.RelayFull => "punching did not connect, and the relays are full",
        _ => why.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
