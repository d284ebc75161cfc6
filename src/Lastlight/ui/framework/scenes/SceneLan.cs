using System.Net;
using System.Text;
using Lastlight.Platform.Discovery;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The local network of a scene's devices, inside the process: a host's announcement reaches the
/// listeners of the other devices of the same scene and nobody else, so a join screen lists the
/// scene's host while nothing leaves the machine.
/// </summary>
public sealed class SceneLan
{
    private readonly object _gate = new();
    private readonly List<Socket> _sockets = new();

    public IDiscoverySocketFactory Device(string address) => new Factory(this, address);

    /// <summary>The announcements sent on this network, as text, oldest first.</summary>
    public List<string> Sent { get; } = new();

    private void Send(Socket from, ReadOnlySpan<byte> payload, IPEndPoint to)
    {
        var bytes = payload.ToArray();
        List<Socket> listeners;
        lock (_gate)
        {
            Sent.Add(Encoding.ASCII.GetString(bytes));
            listeners = _sockets.Where(s => !s.IsClosed && s.ListenPort == to.Port).ToList();
        }
        bool broadcast = to.Address.GetAddressBytes()[3] == 255;
        var sender = new IPEndPoint(IPAddress.Parse(from.Address), 40000);
        foreach (var s in listeners)
            if (broadcast || s.Address == to.Address.ToString()) s.Deliver(new DiscoveryDatagram(bytes.ToArray(), sender));
    }

    private sealed class Factory(SceneLan lan, string address) : IDiscoverySocketFactory
    {
        public IDiscoverySocket CreateBroadcaster() => lan.Add(new Socket(lan, address, null));
        public IDiscoverySocket CreateListener(int port) => lan.Add(new Socket(lan, address, port));
    }

    private Socket Add(Socket s)
    {
        lock (_gate) _sockets.Add(s);
        return s;
    }

    private sealed class Socket(SceneLan lan, string address, int? listenPort) : IDiscoverySocket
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

        public void Deliver(DiscoveryDatagram d)
        {
            if (!IsClosed) _handler?.Invoke(d);
        }

        public void Dispose() => IsClosed = true;
    }
}
