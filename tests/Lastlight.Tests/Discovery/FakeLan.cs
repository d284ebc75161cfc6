using System.Net;
using System.Net.Sockets;
using Lastlight.Platform.Discovery;

namespace Lastlight.Tests.Discovery;

/// <summary>
/// An in-memory local network for discovery sockets. A datagram sent to a broadcast address
/// reaches every listener on the port at once, on the sending thread, the way a completed
/// asynchronous receive would hand it over.
/// </summary>
public sealed class FakeLan
{
    private readonly object _gate = new();
    private readonly List<FakeSocket> _sockets = [];

    public sealed record Sent(string From, IPEndPoint To, byte[] Payload)
    {
        public string Text => System.Text.Encoding.ASCII.GetString(Payload);
    }

    public List<Sent> SentLog { get; } = [];
    /// <summary>The next this-many sends fail with a network error.</summary>
    public int FailNextSends { get; set; }
    /// <summary>Listening on a port fails while this is set (another program holds the port).</summary>
    public bool ListenFails { get; set; }

    public IDiscoverySocketFactory Device(string address) => new Factory(this, address);

    public IReadOnlyList<FakeSocket> Sockets { get { lock (_gate) return _sockets.ToList(); } }
    public int OpenListeners => Sockets.Count(s => s.ListenPort is not null && !s.IsClosed);

    /// <summary>Hands a datagram from anyone to every open listener on <paramref name="port"/>.</summary>
    public void Inject(string fromAddress, byte[] payload, int port = DiscoverySettings.DefaultPort, int fromPort = 50000)
    {
        var sender = new IPEndPoint(IPAddress.Parse(fromAddress), fromPort);
        foreach (var s in Sockets)
            if (s.ListenPort == port) s.Deliver(new DiscoveryDatagram(payload.ToArray(), sender));
    }

    public void Inject(string fromAddress, string text, int port = DiscoverySettings.DefaultPort) =>
        Inject(fromAddress, System.Text.Encoding.ASCII.GetBytes(text), port);

    private void Send(FakeSocket from, ReadOnlySpan<byte> payload, IPEndPoint to)
    {
        lock (_gate)
        {
            if (FailNextSends > 0)
            {
                FailNextSends--;
                throw new SocketException((int)SocketError.NetworkUnreachable);
            }
            SentLog.Add(new Sent(from.Address, to, payload.ToArray()));
        }
        var bytes = to.Address.GetAddressBytes();
        bool broadcast = bytes[3] == 255;
        foreach (var s in Sockets)
            if (s.ListenPort == to.Port && (broadcast || s.Address == to.Address.ToString()))
                s.Deliver(new DiscoveryDatagram(payload.ToArray(), new IPEndPoint(IPAddress.Parse(from.Address), 40000)));
    }

    private sealed class Factory(FakeLan lan, string address) : IDiscoverySocketFactory
    {
        public IDiscoverySocket CreateBroadcaster() => lan.Add(new FakeSocket(lan, address, null));
        public IDiscoverySocket CreateListener(int port)
        {
            if (lan.ListenFails) throw new SocketException((int)SocketError.AddressAlreadyInUse);
            return lan.Add(new FakeSocket(lan, address, port));
        }
    }

    private FakeSocket Add(FakeSocket s)
    {
        lock (_gate) _sockets.Add(s);
        return s;
    }

    public sealed class FakeSocket(FakeLan lan, string address, int? listenPort) : IDiscoverySocket
    {
        private Action<DiscoveryDatagram>? _handler;
        public string Address { get; } = address;
        public int? ListenPort { get; } = listenPort;
        public bool IsClosed { get; private set; }

        public void SendTo(ReadOnlySpan<byte> payload, IPEndPoint destination)
        {
            ObjectDisposedException.ThrowIf(IsClosed, this);
            lan.Send(this, payload, destination);
        }

        public void StartReceiving(Action<DiscoveryDatagram> onDatagram) => _handler = onDatagram;

        internal void Deliver(DiscoveryDatagram d)
        {
            if (!IsClosed) _handler?.Invoke(d);
        }

        public void Dispose() => IsClosed = true;
    }
}
