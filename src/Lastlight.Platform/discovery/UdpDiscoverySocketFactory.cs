/*
 * Makes real UDP discovery sockets that share one optional logger.
 */
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Discovery;

public sealed class UdpDiscoverySocketFactory(ILogger? log = null) : IDiscoverySocketFactory
{
    public IDiscoverySocket CreateBroadcaster() => UdpDiscoverySocket.CreateBroadcaster(log);
    /// <summary>
    /// A port outside 1 to 65535 throws before a socket is opened.
    /// </summary>
    public IDiscoverySocket CreateListener(int port) => UdpDiscoverySocket.CreateListener(port, log);
}
