using System.Net;
using FuseParty.Host.Network;
using LiteNetLib;

namespace FuseParty.Meeting;

public sealed partial class MeetingServer
{
    /// <summary>
    /// A joiner's punch has not connected: the relay is opened for an introduction this server made
    /// to that very address, and for no one else, so a relay costs a stranger as many tries as an
    /// introduction. The joiner and the host are each told the port to send to and their ticket.
    /// </summary>
    private void RelayAsked(IPEndPoint joiner, string code)
    {
        var now = _now();
        var key = RateKey(joiner);
        if (_relay.Find(code, joiner) is { } opened)
        {
            // The answer was lost on the way: the same relay again; the host was told over its connection, which loses nothing.
            Offer(joiner, opened.JoinerPort, opened.JoinerTicket);
            return;
        }
        Introduction? introduction = null;
        foreach (var pending in _pending)
        {
            if (!pending.Relayed && pending.Joiner.Equals(joiner) && string.Equals(pending.Party.Code, code, StringComparison.Ordinal)
                && _byCode.TryGetValue(code, out var party) && ReferenceEquals(party, pending.Party))
            {
                introduction = pending;
                break;
            }
        }
        if (introduction is null)
        {
            // A well-formed ask that came too late (its introduction ended: a friend back after its link
            // was cut asks again) or from a stranger: neither is a malformed message, and neither is answered.
            if (_log.Take(MeetingLogKind.Refused, now))
            {
                _hostLog.Info($"Relay asked by {key} for party {code} with no introduction under way: dropped.");
            }
            return;
        }
        var refusal = _relay.Refusal(code);
        var pair = refusal is null ? _relay.Open(code, joiner, now) : null;
        if (pair is null)
        {
            var why = refusal ?? MeetingRefusal.RelayFull;
            if (_log.Take(MeetingLogKind.Refused, now))
            {
                _hostLog.Info($"Relay for {key} to party {code} refused: {Describe(why)}.");
            }
            Answer(joiner, why);
            return;
        }
        introduction.Relayed = true;
        if (Manager.TryGetPeerById(introduction.Party.Peer, out var host))
        {
            var n = MeetingWire.WriteRelayOffer(_message, pair.HostPort, pair.HostTicket);
            host.Send(_message, 0, n, DeliveryMethod.ReliableOrdered);
        }
        Offer(joiner, pair.JoinerPort, pair.JoinerTicket);
        if (_log.Take(MeetingLogKind.Relayed, now))
        {
            _hostLog.Info($"Relaying {key} to party {code}: punching did not connect ({_relay.PartiesNow} parties relayed).");
        }
    }

    private void Offer(IPEndPoint to, int port, ulong ticket)
    {
        var n = MeetingWire.WriteRelayOffer(_message, port, ticket);
        Manager.SendUnconnectedMessage(_message, 0, n, to);
    }
}
