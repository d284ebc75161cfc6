/*
 * Simulates a connection by placing messages straight into the receiving transport's inbox, each
 * stamped with a due time on the network's clock. Connect, Send and Disconnect only queue work;
 * handler callbacks run inside Poll, which takes due messages and passes them to Deliver. A
 * connection is one Link object shared by both ends, so closing or cutting it on one side shows on
 * the other at once, while the matching event still waits for its due time. The host must be
 * listening before a client calls Connect, and the clock must advance between polls for anything
 * delayed to arrive.
 */
namespace Lastlight.Platform.Replication;

/// <summary>One device's end of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryTransport : ITransport
{
    private enum Kind { Request, Accepted, Data, Closed }

    private sealed class Link(InMemoryTransport client, InMemoryTransport host, int hostConnection)
    {
        public readonly InMemoryTransport Client = client;
        public readonly InMemoryTransport Host = host;
        public readonly int HostConnection = hostConnection;
        /// <summary>
        /// Latest due time handed out in each direction. DeliveryTime raises an earlier result to
        /// it: after a packet due at 5.0028, one that draws 5.0021 also gets 5.0028, so jitter
        /// cannot reorder a link.
        /// </summary>
        public double LastToHost, LastToClient;
        public bool Closed;
        public bool Cut;
    }

    private sealed record Message(double Due, long Seq, Kind Kind, Link Link, byte[] Data, string Reason, bool SurvivesCut);

    private readonly InMemoryNetwork _net;
    /// <summary>
    /// Ordered by due time, then by sequence number, so messages with equal due times come out in
    /// the order they were sent.
    /// </summary>
    private readonly PriorityQueue<Message, (double, long)> _inbox = new();
    private readonly Dictionary<int, Link> _hostLinks = new();
    private Link? _clientLink;
    private int _listenPort;
    /// <summary>
    /// Starts at 1 because a client knows its host as connection 0. The number is taken when a
    /// client calls Connect, so refused attempts use one up too.
    /// </summary>
    private int _nextConnection = 1;
    private bool _cut;

    internal InMemoryTransport(InMemoryNetwork net, string address) { _net = net; Address = address; }

    public string Address { get; }
    public int LocalPort => _listenPort;
    public bool IsListening => _listenPort != 0;
    internal bool HasPending => _inbox.Count > 0;
    internal double? NextDue => _inbox.TryPeek(out var m, out _) ? m.Due : null;

    public bool Listen(int port)
    {
        if (_listenPort != 0 || _cut) return false;
        if (!_net.TryListen(this, port, out var actual)) return false;
        _listenPort = actual;
        return true;
    }

    public void Connect(string address, int port, ReadOnlySpan<byte> hello)
    {
        if (_clientLink is not null && !_clientLink.Closed) throw new InvalidOperationException("Already connected.");
        var host = _net.FindListener(address, port);
        if (host is null || _cut)
        {
            // Nobody answers: the attempt fails once the other side would have had time to reply.
            var dead = new Link(this, this, 0) { Closed = true };
            _clientLink = dead;
            var due = _net.Clock.Now + 2 * _net.Latency;
            Post(this, new Message(due, _net.NextSequence(), Kind.Closed, dead, [], "ConnectionFailed", true));
            return;
        }
        var link = new Link(this, host, host._nextConnection++);
        _clientLink = link;
        host.Post(host, new Message(_net.DeliveryTime(ref link.LastToHost), _net.NextSequence(), Kind.Request, link, hello.ToArray(), "", false));
    }

    public void Send(int connection, ReadOnlySpan<byte> packet)
    {
        if (_cut) return;
        var link = LinkOf(connection);
        if (link is null || link.Closed) return;
        // The span is copied because delivery happens later, when the caller may have reused its
        // buffer.
        SendOn(link, Kind.Data, packet.ToArray(), "");
    }

    public void Disconnect(int connection, ReadOnlySpan<byte> reason)
    {
        var link = LinkOf(connection);
        if (link is null || link.Closed) return;
        // The notice takes its turn behind data already sent in this direction, so the other side
        // receives that data first.
        if (!_cut) SendOn(link, Kind.Closed, reason.ToArray(), "RemoteConnectionClose");
        link.Closed = true;
        if (link.Host == this) _hostLinks.Remove(link.HostConnection);
    }

    public void Poll(ITransportHandler handler)
    {
        var now = _net.Clock.Now;
        while (_inbox.TryPeek(out var m, out _) && m.Due <= now)
        {
            _inbox.Dequeue();
            if (_cut && !m.SurvivesCut) continue;
            // Drops what was in flight when either end was cut; the timeout notices pass because
            // they are marked to survive.
            if (m.Link.Cut && !m.SurvivesCut) continue;
            Deliver(m, handler);
        }
    }

    public void Stop()
    {
        // Keys are copied because Disconnect removes entries from the dictionary. The closing
        // notices go into the other ends' inboxes, so clearing this one below does not lose them.
        foreach (var conn in _hostLinks.Keys.ToArray()) Disconnect(conn, []);
        if (_clientLink is not null && !_clientLink.Closed) Disconnect(0, []);
        _clientLink = null;
        if (_listenPort != 0) _net.StopListening(this, _listenPort);
        _listenPort = 0;
        _inbox.Clear();
    }

    public void Dispose() => Stop();

    /// <summary>Ends a <see cref="Cut"/>: the device can reach the network again (its old links stay closed).</summary>
    internal void Heal() => _cut = false;

    internal void Cut()
    {
        if (_cut) return;
        _cut = true;
        // Both ends share this due time: a cut at 10.0 with a Timeout of 2.0 is noticed by each at
        // 12.0.
        var due = _net.Clock.Now + _net.Timeout;
        var links = _hostLinks.Values.ToList();
        if (_clientLink is not null && !_clientLink.Closed) links.Add(_clientLink);
        foreach (var link in links)
        {
            if (link.Closed) continue;
            link.Cut = true;
            link.Closed = true;
            const string reason = "Timeout";
            link.Host.Post(link.Host, new Message(due, _net.NextSequence(), Kind.Closed, link, [], reason, true));
            link.Client.Post(link.Client, new Message(due, _net.NextSequence(), Kind.Closed, link, [], reason, true));
        }
        if (_listenPort != 0) _net.StopListening(this, _listenPort);
    }

    private void Deliver(Message m, ITransportHandler handler)
    {
        var link = m.Link;
        switch (m.Kind)
        {
            case Kind.Request:
                if (_listenPort == 0 || _cut)
                {
                    link.Closed = true;
                    link.Client.Post(link.Client, new Message(_net.DeliveryTime(ref link.LastToClient), _net.NextSequence(), Kind.Closed, link, [], "No game answers.", false));
                    return;
                }
                var refusal = handler.OnConnectRequest(link.Client.Address, 50000 + link.HostConnection, m.Data);
                if (refusal is not null)
                {
                    link.Closed = true;
                    link.Client.Post(link.Client, new Message(_net.DeliveryTime(ref link.LastToClient), _net.NextSequence(), Kind.Closed, link, refusal, "The host refused the connection.", false));
                    return;
                }
                // Registered before OnConnected so the handler can already send on this
                // connection. Accepted is queued first too, so the client learns it is connected
                // before such data arrives.
                _hostLinks[link.HostConnection] = link;
                link.Client.Post(link.Client, new Message(_net.DeliveryTime(ref link.LastToClient), _net.NextSequence(), Kind.Accepted, link, [], "", false));
                handler.OnConnected(link.HostConnection, link.Client.Address, 50000 + link.HostConnection, m.Data);
                break;
            case Kind.Accepted:
                // Either end may have closed the link while the acceptance was on its way.
                if (link.Closed) return;
                handler.OnConnected(0, link.Host.Address, link.Host._listenPort, []);
                break;
            case Kind.Data:
                handler.OnData(link.Host == this ? link.HostConnection : 0, m.Data);
                break;
            case Kind.Closed:
                link.Closed = true;
                if (link.Host == this) _hostLinks.Remove(link.HostConnection);
                handler.OnDisconnected(link.Host == this ? link.HostConnection : 0, m.Reason, m.Data);
                break;
        }
    }

    /// <summary>
    /// Connection 0 finds nothing on a transport without a client link, since host numbers start at
    /// 1.
    /// </summary>
    private Link? LinkOf(int connection) => connection == 0 && _clientLink is not null ? _clientLink : _hostLinks.GetValueOrDefault(connection);

    private void SendOn(Link link, Kind kind, byte[] data, string reason)
    {
        if (link.Host == this)
            link.Client.Post(link.Client, new Message(_net.DeliveryTime(ref link.LastToClient), _net.NextSequence(), kind, link, data, reason, false));
        else
            link.Host.Post(link.Host, new Message(_net.DeliveryTime(ref link.LastToHost), _net.NextSequence(), kind, link, data, reason, false));
    }

    private void Post(InMemoryTransport to, Message m) => to._inbox.Enqueue(m, (m.Due, m.Seq));
}
