namespace Lastlight.Platform.Discovery;

/// <summary>Makes discovery sockets (real UDP sockets in the app, an in-memory network in tests).</summary>
public interface IDiscoverySocketFactory
{
    IDiscoverySocket CreateBroadcaster();
    /// <summary>A socket bound to <paramref name="port"/> on every local address, with address reuse.</summary>
    IDiscoverySocket CreateListener(int port);
}
