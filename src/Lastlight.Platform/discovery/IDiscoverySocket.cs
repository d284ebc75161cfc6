namespace Lastlight.Platform.Discovery;

/// <summary>
/// A UDP socket for game discovery: either a broadcaster (not bound to a port, broadcasting
/// allowed) or a listener bound to the discovery port on every local address. Both share their
/// address with other sockets, so several instances can listen on one machine.
/// </summary>
public interface IDiscoverySocket : IDisposable
{
    /// <summary>Sends one datagram. A failure throws <see cref="System.Net.Sockets.SocketException"/>
    /// (or <see cref="ObjectDisposedException"/> once closed).</summary>
    void SendTo(ReadOnlySpan<byte> payload, System.Net.IPEndPoint destination);

    /// <summary>
    /// Receives datagrams until the socket is closed. Each one is handed to <paramref name="onDatagram"/>
    /// on a background thread, one at a time, in arrival order; the next receive starts after it returns.
    /// </summary>
    void StartReceiving(Action<DiscoveryDatagram> onDatagram);

    bool IsClosed { get; }
}
