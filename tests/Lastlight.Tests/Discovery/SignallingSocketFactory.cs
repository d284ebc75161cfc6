using Lastlight.Platform.Discovery;

namespace Lastlight.Tests.Discovery;

/// <summary>
/// Wraps a socket factory so a test can wait for a real datagram to have been handled,
/// instead of sleeping and hoping.
/// </summary>
public sealed class SignallingSocketFactory(IDiscoverySocketFactory inner) : IDiscoverySocketFactory
{
    private readonly SemaphoreSlim _handled = new(0);

    public IDiscoverySocket CreateBroadcaster() => inner.CreateBroadcaster();
    public IDiscoverySocket CreateListener(int port) => new Socket(inner.CreateListener(port), _handled);

    /// <summary>Waits until a datagram was handled that makes <paramref name="done"/> true.</summary>
    public bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!done())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_handled.Wait(left)) return done();
        }
        return true;
    }

    private sealed class Socket(IDiscoverySocket inner, SemaphoreSlim handled) : IDiscoverySocket
    {
        public bool IsClosed => inner.IsClosed;
        public void SendTo(ReadOnlySpan<byte> payload, System.Net.IPEndPoint destination) => inner.SendTo(payload, destination);
        public void StartReceiving(Action<DiscoveryDatagram> onDatagram) => inner.StartReceiving(d =>
        {
            try { onDatagram(d); } finally { handled.Release(); }
        });
        public void Dispose() => inner.Dispose();
    }
}
