namespace Lastlight.Net;

/// <summary>The game connection as discovery needs it: open a game on a port, connect, leave.</summary>
public interface IServerEndpoint
{
    /// <summary>Opens a game for <paramref name="maxConnections"/> devices; false when the port is in use.</summary>
    bool Host(int port, int maxConnections);
    void Connect(string address, int port);
    void Disconnect();
    bool IsHost { get; }
}
