using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// One computer taking part in the game; every device holds a copy of every device's object.
/// Each device creates its own when the game object arrives on it.
/// </summary>
public sealed class Device : ReplicatedObject
{
    public const string TEMPLATE = "Game/Device";
    public const string ContainerName = "Devices";

    /// <summary>This device's own Device object.</summary>
    public static Device? instance => DeviceRuntime.Current.Get<Device>();

    public bool isServer;
    public string deviceName = "";
    public string deviceModel = "";
    public string guid = "";
    public Peer? networkPlayer;

    public Device()
    {
        Name = "Device";
        Rpc(GameCalls.SetDeviceData, SetDeviceData);
    }

    protected override void OnReplicaCreated()
    {
        if (!IsMine) return;
        Runtime.Set(this);
        var info = Runtime.Service<DeviceInfo>() ?? DeviceInfo.FromSystem();
        var network = Runtime.Network;
        var peer = network.LocalPeer;
        if (peer == null)
        {
            Runtime.Log(nameof(Device)).LogError("Device created without a network peer");
            return;
        }
        GameCalls.SetDeviceData.Send(this, DisplayName(info.Name, info.Model), info.Model, network.IsHost, peer);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Get<Device>(), this)) Runtime.Set<Device>(null);
        Game.instance?.RemoveDevice(this);
    }

    /// <summary>Some systems report a placeholder name; the model is more helpful to people at the table then.</summary>
    public static string DisplayName(string osName, string model) =>
        osName.Contains("unknown", StringComparison.OrdinalIgnoreCase) ? model : osName;

    public void SetDeviceData(string newName, string newModel, bool isServer, Peer networkPlayer)
    {
        // Each device describes itself: the object a device made names that device, and only the
        // host's says "server" (it goes to the front of every device list).
        if (networkPlayer.Index != OwnerIndex || (isServer && OwnerIndex != 0))
        {
            Runtime.Network.RefuseCall(Runtime.Log(nameof(Device)), "Refused SetDeviceData naming {Peer} (server: {IsServer}) on the device object of peer#{Owner}",
                networkPlayer, isServer, OwnerIndex);
            return;
        }
        deviceName = newName;
        deviceModel = newModel;
        this.isServer = isServer;
        this.networkPlayer = networkPlayer;
        guid = networkPlayer.Guid;
        var log = Runtime.Log(nameof(Device));
        log.LogInformation("Device Name: {Name}", deviceName);
        log.LogInformation("Device Model: {Model}", deviceModel);
        log.LogInformation("IP Addy: {Address}:{Port}", networkPlayer.Address, networkPlayer.Port);
        log.LogInformation("guid: {Guid}", guid);
        log.LogInformation("Is server?{IsServer}", isServer);
        Game.instance?.AddDevice(this);
    }

    /// <summary>The same device when both exist and their peers carry the same identifier (a device that came back counts as itself).</summary>
    public static bool operator ==(Device? a, Device? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.PeerGuid != null && a.PeerGuid == b.PeerGuid;
    }

    public static bool operator !=(Device? a, Device? b) => !(a == b);

    public static new bool Equals(object? a, object? b) => a is Device da && b is Device db ? da == db : ReferenceEquals(a, b);

    /// <summary>Identity only: collections keep two objects of one peer apart.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    private string? PeerGuid => networkPlayer?.Guid;

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("device.name", deviceName).Add("device.model", deviceModel).Add("device.server", isServer)
         .Add("device.guid", guid).Add("device.peer", networkPlayer?.Index);
    }

    public override string ToString() => $"Device({deviceName}, {networkPlayer})";
}
