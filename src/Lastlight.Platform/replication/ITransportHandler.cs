namespace Lastlight.Platform.Replication;

/// <summary>What a transport reports while it is polled.</summary>
public interface ITransportHandler
{
    /// <summary>
    /// Host: a device asks to connect. Return null to accept it (then <see cref="OnConnected"/> follows
    /// at once), or the bytes to send back with the refusal.
    /// </summary>
    byte[]? OnConnectRequest(string address, int port, ReadOnlySpan<byte> hello);
    /// <summary>A connection is open: on the host an accepted device (with its hello); on a client the host (connection 0).</summary>
    void OnConnected(int connection, string address, int port, ReadOnlySpan<byte> hello);
    void OnData(int connection, ReadOnlySpan<byte> packet);
    /// <summary>
    /// A connection closed or could not be made. <paramref name="reason"/> is the transport's short
    /// name for why (Timeout, ConnectionFailed, RemoteConnectionClose, ...); <paramref name="data"/> is
    /// what the other side sent with it (a refusal).
    /// </summary>
    void OnDisconnected(int connection, string reason, ReadOnlySpan<byte> data);
}
