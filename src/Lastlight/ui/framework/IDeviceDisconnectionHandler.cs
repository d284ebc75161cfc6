using Lastlight.Platform.Replication;

namespace Lastlight.Ui.Framework;

/// <summary>The game screen's side of a device dropping out: it decides what happens to that device's players.</summary>
public interface IDeviceDisconnectionHandler
{
    void OnDeviceDisconnected(Peer peer);
}
