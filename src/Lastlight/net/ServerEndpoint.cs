/*
 * Forwards calls to the wrapped ReplicationEndpoint and holds no connection state itself, so
 * IsHost is read afresh from it and Host returns its result unchanged.
 */
using Lastlight.Platform.Replication;

namespace Lastlight.Net;

/// <summary>The device's replication endpoint seen as an <see cref="IServerEndpoint"/>.</summary>
public sealed class ServerEndpoint(ReplicationEndpoint endpoint) : IServerEndpoint
{
    public bool Host(int port, int maxConnections) => endpoint.Host(port, maxConnections);
    public void Connect(string address, int port) => endpoint.Connect(address, port);
    public void Disconnect() => endpoint.Disconnect();
    public bool IsHost => endpoint.IsHost;
}
