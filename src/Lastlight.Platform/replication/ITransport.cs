namespace Lastlight.Platform.Replication;

/// <summary>
/// Moves packets between a host and its clients, reliably and in order per connection.
/// Implementations: <see cref="LiteNetLibTransport"/> (UDP sockets) and <see cref="InMemoryTransport"/>
/// (a simulated network on a virtual clock). Game code never touches a transport; the
/// <see cref="ReplicationEndpoint"/> owns it. Single-threaded: events only arrive inside <see cref="Poll"/>.
/// </summary>
public interface ITransport : IDisposable
{
    /// <summary>Host: starts accepting connections on <paramref name="port"/> (0 picks a free one). False when the port is busy.</summary>
    bool Listen(int port);
    /// <summary>The port actually listened on (after <see cref="Listen"/>).</summary>
    int LocalPort { get; }
    /// <summary>Client: starts connecting; the host sees <paramref name="hello"/> in its connect request. The host is connection 0.</summary>
    void Connect(string address, int port, ReadOnlySpan<byte> hello);
    void Send(int connection, ReadOnlySpan<byte> packet);
    /// <summary>Closes one connection; the other side gets <paramref name="reason"/>. Raises no local event.</summary>
    void Disconnect(int connection, ReadOnlySpan<byte> reason);
    /// <summary>Delivers what arrived since the last poll to <paramref name="handler"/>.</summary>
    void Poll(ITransportHandler handler);
    /// <summary>Closes every connection and the socket; the transport can listen or connect again afterwards.</summary>
    void Stop();
}
