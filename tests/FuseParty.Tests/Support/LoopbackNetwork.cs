/*
 * Simulates network links by letting endpoints put packets straight into each other's inbox
 * queues, with no sockets or threads. A listening endpoint registers under its port; connecting
 * queues a request there, and accepting it from the handler joins the two and queues the client's
 * connected notice. Handler callbacks run only inside an endpoint's own poll, so a test decides
 * when each machine hears anything by the order in which it polls. The static helpers reach into
 * an endpoint's links and inboxes to stage delays and losses. The collections have no locks, so
 * linked endpoints must be driven from one thread at a time.
 */
using FuseParty.Host.Network;

namespace FuseParty.Tests.Support;

/// <summary>
/// An in-process network for lockstep tests: what one endpoint sends waits in the other's inbox until
/// that one polls, in order, per link. A test can hold a machine's messages back (a late machine),
/// cut it off without a word (a crash: the others hear of it as silence), or drop its links cleanly.
/// Messages arrive at the next poll whatever round trip a link is given: the round trip is only what
/// the endpoints report, as a far machine's would be.
/// </summary>
internal sealed class LoopbackNetwork : INetwork
{
    /// <summary>
    /// Port to the endpoint listening there. Connecting and broadcasting look hosts up here;
    /// clients and discoverers use port 0 and are not entered.
    /// </summary>
    private readonly Dictionary<int, Endpoint> _listening = new();

    public const string Address = "loop";

    public INetEndpoint Listen(int port, bool answerDiscovery)
    {
        if (_listening.ContainsKey(port))
        {
            throw new NetworkException($"port {port} is in use");
        }
        var e = new Endpoint(this, port, answerDiscovery);
        _listening[port] = e;
        return e;
    }

    /// <summary>
    /// Never throws for a missing host: the returned endpoint reports the failure as an unreachable
    /// loss, under peer 0, at its first poll. Otherwise it has no link until the host accepts.
    /// </summary>
    public INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello)
    {
        var client = new Endpoint(this, port: 0, answerDiscovery: false);
        if (host != Address || !_listening.TryGetValue(port, out var server))
        {
            client.Inbox.Enqueue(Packet.Lost(0, NetLoss.Unreachable, default));
            return client;
        }
        server.Inbox.Enqueue(new Packet(Kind.Request, 0, 0, hello.ToArray(), client));
        return client;
    }

    public INetEndpoint Discoverer() => new Endpoint(this, port: 0, answerDiscovery: false);

    /// <summary>Messages this endpoint sends wait until <see cref="Release"/>.</summary>
    public static void Hold(INetEndpoint endpoint) => ((Endpoint)endpoint).Holding = true;

    /// <summary>
    /// Held packets go out in the order they were sent, after anything already in the target's
    /// inbox. One whose link the receiver has dropped by then is discarded in its poll.
    /// </summary>
    public static void Release(INetEndpoint endpoint)
    {
        var e = (Endpoint)endpoint;
        e.Holding = false;
        foreach (var (target, packet) in e.Held)
        {
            target.Inbox.Enqueue(packet);
        }
        e.Held.Clear();
    }

    /// <summary>The machine is gone without a word, as in a crash: the others find it silent.</summary>
    public static void Cut(INetEndpoint endpoint)
    {
        var e = (Endpoint)endpoint;
        e.Dead = true;
        foreach (var link in e.Links.Values)
        {
            link.Remote.Inbox.Enqueue(Packet.Lost(link.RemotePeer, NetLoss.Silent, default));
        }
        // Only this side forgets the links now. Each remote drops its own when it polls the loss,
        // so messages sent before the cut are still delivered first.
        e.Links.Clear();
        e.Close();
    }

    /// <summary>The link between two machines is lost both ways: each end hears silence, and this one can connect again.</summary>
    public static void Sever(INetEndpoint endpoint)
    {
        var e = (Endpoint)endpoint;
        foreach (var (peer, link) in e.Links)
        {
            link.Remote.Inbox.Enqueue(Packet.Lost(link.RemotePeer, NetLoss.Silent, default));
            // The remote's entry goes at once, so messages from this endpoint still waiting there
            // are dropped. This endpoint's own entry stays until it polls the loss queued below,
            // which also keeps the dictionary unchanged during the loop.
            link.Remote.Links.Remove(link.RemotePeer);
            e.Inbox.Enqueue(Packet.Lost(peer, NetLoss.Silent, default));
        }
    }

    /// <summary>Sends raw bytes from this endpoint to its peer as if the game had sent them.</summary>
    public static void Inject(INetEndpoint endpoint, int peer, NetChannel channel, byte[] data) => endpoint.Send(peer, channel, data);

    /// <summary>Both ends of every link of this endpoint report <paramref name="milliseconds"/> as their round trip.</summary>
    public static void SetRoundTrip(INetEndpoint endpoint, double milliseconds)
    {
        var e = (Endpoint)endpoint;
        foreach (var (peer, link) in e.Links)
        {
            e.RoundTrips[peer] = milliseconds;
            link.Remote.RoundTrips[link.RemotePeer] = milliseconds;
        }
    }

    /// <summary>
    /// Throws when the endpoint has no link, so the connection must have been accepted first.
    /// </summary>
    public static int FirstPeer(INetEndpoint endpoint) => ((Endpoint)endpoint).Links.Keys.First();

    private enum Kind
    {
        Request,
        Connected,
        Lost,
        Message,
        Ask,
        Found,
    }

    /// <summary>
    /// Peer is in the receiver's numbering, not the sender's. It is 0 where no link exists yet, and
    /// a Found packet carries the host's port in it.
    /// </summary>
    private sealed record Packet(Kind Kind, int Peer, NetChannel Channel, byte[] Data, Endpoint? From, NetLoss Why = NetLoss.Closed)
    {
        public static Packet Lost(int peer, NetLoss why, byte[]? reason) => new(Kind.Lost, peer, 0, reason ?? [], null, why);
    }

    /// <summary>
    /// RemotePeer is the number by which the remote end knows this endpoint; packets sent over the
    /// link are stamped with it.
    /// </summary>
    private sealed record Link(Endpoint Remote, int RemotePeer);

    private sealed class Endpoint(LoopbackNetwork net, int port, bool answerDiscovery) : INetEndpoint
    {
        public readonly Queue<Packet> Inbox = new();
        public readonly Dictionary<int, Link> Links = new();
        public readonly List<(Endpoint, Packet)> Held = new();
        public readonly Dictionary<int, double> RoundTrips = new();
        public bool Holding;
        public bool Dead;
        private int _nextPeer = 1;

        public void Poll(INetHandler handler)
        {
            if (Dead)
            {
                Inbox.Clear();
                return;
            }
            // The count is taken first, so packets that handlers queue here during this poll wait
            // for the next one.
            var n = Inbox.Count;
            for (var i = 0; i < n && Inbox.TryDequeue(out var p); i++)
            {
                switch (p.Kind)
                {
                    case Kind.Request:
                        handler.OnRequest(new Request(this, p.From!), p.Data);
                        break;
                    case Kind.Connected:
                        handler.OnConnected(p.Peer);
                        break;
                    case Kind.Lost:
                        // Removed before the callback, so a handler that sends to the lost peer is
                        // ignored. Peer 0, used for failed connections, matches no link because
                        // numbering starts at 1.
                        Links.Remove(p.Peer);
                        handler.OnDisconnected(p.Peer, p.Why, p.Data);
                        break;
                    case Kind.Message:
                        if (Links.ContainsKey(p.Peer))
                        {
                            handler.OnMessage(p.Peer, p.Channel, p.Data);
                        }
                        break;
                    case Kind.Ask:
                        var answer = new byte[256];
                        var length = handler.AnswerDiscovery(answer);
                        // An answer of length 0 keeps the host silent, and the asker gets no
                        // packet.
                        if (length > 0)
                        {
                            p.From!.Inbox.Enqueue(new Packet(Kind.Found, port, 0, answer[..length], this));
                        }
                        break;
                    case Kind.Found:
                        handler.OnPartyFound(Address, p.Peer, p.Data);
                        break;
                }
            }
        }

        /// <summary>
        /// Each end numbers its peers from 1 by itself: the third client to join a host is peer 3
        /// there, while that host is peer 1 to a fresh client. Both links exist before the notice
        /// is queued, so whatever the host sends next arrives after it.
        /// </summary>
        public int Join(Endpoint client)
        {
            var hostPeer = _nextPeer++;
            var clientPeer = client._nextPeer++;
            Links[hostPeer] = new Link(client, clientPeer);
            client.Links[clientPeer] = new Link(this, hostPeer);
            client.Inbox.Enqueue(new Packet(Kind.Connected, clientPeer, 0, [], this));
            return hostPeer;
        }

        public void Send(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
            if (Dead || !Links.TryGetValue(peer, out var link))
            {
                return;
            }
            // The span is copied because the packet outlives this call and the caller may reuse
            // its buffer.
            var packet = new Packet(Kind.Message, link.RemotePeer, channel, data.ToArray(), this);
            if (Holding)
            {
                Held.Add((link.Remote, packet));
            }
            else
            {
                link.Remote.Inbox.Enqueue(packet);
            }
        }

        public void Flush()
        {
        }

        public void Disconnect(int peer, ReadOnlySpan<byte> reason)
        {
            // This end forgets the link at once and gets no callback; the other end learns of it,
            // with the reason, at its next poll.
            if (Links.Remove(peer, out var link))
            {
                link.Remote.Inbox.Enqueue(Packet.Lost(link.RemotePeer, NetLoss.Closed, reason.ToArray()));
            }
        }

        public double RoundTripMs(int peer) => RoundTrips.GetValueOrDefault(peer);

        public void Broadcast(int toPort, ReadOnlySpan<byte> data)
        {
            if (net._listening.TryGetValue(toPort, out var host) && host.AnswersDiscovery)
            {
                host.Inbox.Enqueue(new Packet(Kind.Ask, 0, 0, data.ToArray(), this));
            }
        }

        public bool AnswersDiscovery => answerDiscovery;

        public void Close()
        {
            // The identity check matters when closing twice, as in a cut followed by a dispose: by
            // then another endpoint may listen on the same port, and it must stay registered.
            if (port != 0 && net._listening.TryGetValue(port, out var e) && e == this)
            {
                net._listening.Remove(port);
            }
        }

        public void Dispose()
        {
            // After a cut the remotes have already been told of silence, so no orderly close
            // follows it.
            if (!Dead)
            {
                foreach (var (peer, link) in Links)
                {
                    link.Remote.Inbox.Enqueue(Packet.Lost(link.RemotePeer, NetLoss.Closed, []));
                }
            }
            Links.Clear();
            Dead = true;
            Close();
        }
    }

    private sealed class Request(Endpoint host, Endpoint client) : NetRequest
    {
        public override string Address => LoopbackNetwork.Address;

        public override int Accept() => host.Join(client);

        /// <summary>
        /// No link was made, so the refusal reaches the client under peer 0.
        /// </summary>
        public override void Reject(ReadOnlySpan<byte> reason) => client.Inbox.Enqueue(Packet.Lost(0, NetLoss.Refused, reason.ToArray()));
    }
}
