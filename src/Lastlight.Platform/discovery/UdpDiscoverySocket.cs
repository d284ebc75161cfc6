using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Platform.Discovery;

/// <summary>An IPv4 UDP socket with broadcast and address reuse, receiving asynchronously.</summary>
public sealed class UdpDiscoverySocket : IDiscoverySocket
{
    // The largest IPv4 UDP payload: anything that fits a datagram is read whole, so size checks
    // are made by the reader on the real length instead of on a truncated copy.
    private const int ReceiveBufferBytes = 65_536;

    private readonly Socket _socket;
    private readonly ILogger _log;
    private int _closed;
    private int _receiving;

    private UdpDiscoverySocket(Socket socket, ILogger? log)
    {
        _socket = socket;
        _log = log ?? NullLogger.Instance;
    }

    public static UdpDiscoverySocket CreateBroadcaster(ILogger? log = null)
    {
        var s = NewSharedSocket();
        try
        {
            s.EnableBroadcast = true;
            return new UdpDiscoverySocket(s, log);
        }
        catch { s.Dispose(); throw; }
    }

    public static UdpDiscoverySocket CreateListener(int port, ILogger? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var s = NewSharedSocket();
        try
        {
            s.EnableBroadcast = true;
            s.Bind(new IPEndPoint(IPAddress.Any, port));
            return new UdpDiscoverySocket(s, log);
        }
        catch { s.Dispose(); throw; }
    }

    private static Socket NewSharedSocket()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            // Exclusive use exists only on Windows; elsewhere address reuse alone lets several
            // listeners share the port, and each of them receives every broadcast.
            if (OperatingSystem.IsWindows()) s.ExclusiveAddressUse = false;
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            return s;
        }
        catch { s.Dispose(); throw; }
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>The local end point (a listener's port; for a broadcaster, known once it has sent).</summary>
    public IPEndPoint? LocalEndPoint => IsClosed ? null : _socket.LocalEndPoint as IPEndPoint;

    public void SendTo(ReadOnlySpan<byte> payload, IPEndPoint destination)
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        _socket.SendTo(payload, SocketFlags.None, destination);
    }

    public void StartReceiving(Action<DiscoveryDatagram> onDatagram)
    {
        ArgumentNullException.ThrowIfNull(onDatagram);
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (Interlocked.Exchange(ref _receiving, 1) != 0) throw new InvalidOperationException("This socket is already receiving.");
        _ = ReceiveLoop(onDatagram);
    }

    private async Task ReceiveLoop(Action<DiscoveryDatagram> onDatagram)
    {
        var buffer = new byte[ReceiveBufferBytes];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!IsClosed)
        {
            SocketReceiveFromResult r;
            try
            {
                r = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, any).ConfigureAwait(false);
            }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e) when (IsClosed || e.SocketErrorCode is SocketError.OperationAborted or SocketError.Interrupted)
            {
                return;
            }
            catch (SocketException e)
            {
                // e.g. an ICMP "port unreachable" reported on Windows as a reset: not fatal for a listener.
                _log.LogDebug("Discovery receive error {Error}; still listening.", e.SocketErrorCode);
                continue;
            }

            var payload = buffer.AsSpan(0, r.ReceivedBytes).ToArray();
            try
            {
                onDatagram(new DiscoveryDatagram(payload, (IPEndPoint)r.RemoteEndPoint));
            }
            catch (Exception e)
            {
                // A reader's fault must not end listening for everyone else's games.
                _log.LogError(e, "Discovery datagram handler failed");
            }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _socket.Dispose();
    }
}
