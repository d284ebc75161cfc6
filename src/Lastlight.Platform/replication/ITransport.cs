namespace Lastlight.Platform.Replication;

/// <summary>
/// Moves frames between a host and its clients. Implementations: LiteNetLib sockets and an
/// in-memory network on a virtual clock. CONTRACT: the implementer of the replication layer
/// may reshape this interface freely; game code never touches it.
/// </summary>
public interface ITransport
{
}
