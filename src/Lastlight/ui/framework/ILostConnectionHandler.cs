using Lastlight.Platform.Replication;

namespace Lastlight.Ui.Framework;

/// <summary>
/// How the network layer tells the interface that play over the network is over for this device, or that
/// another device left. The navigation object implements it and registers itself as a runtime service.
/// </summary>
public interface ILostConnectionHandler
{
    /// <summary>This device's connection to the network game ended (on the host too, when it closes the game).</summary>
    /// <param name="wasHost">This device hosted the game: it restarts at once instead of telling the user.</param>
    void OnConnectionEnded(bool wasHost);

    /// <summary>Another device dropped out of the game this device hosts.</summary>
    void OnDeviceDisconnected(Peer peer);
}
