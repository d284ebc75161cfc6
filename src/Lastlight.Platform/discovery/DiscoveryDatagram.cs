using System.Net;

namespace Lastlight.Platform.Discovery;

/// <summary>One received datagram: its bytes (owned by the receiver) and where it came from.</summary>
public sealed record DiscoveryDatagram(byte[] Payload, IPEndPoint Sender);
