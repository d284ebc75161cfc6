namespace Lastlight.Core;

/// <summary>Announces this host's game on the local network with a status text ("Lobby", "In Game"). A per-runtime service of the app.</summary>
public interface IGameStatusBroadcaster
{
    void StartBroadcasting(string status);
}
