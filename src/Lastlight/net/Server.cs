namespace Lastlight.Net;

/// <summary>A game heard on the local network: who hosts it, where, in which state and version.</summary>
public sealed class Server
{
    public string deviceName;
    public string ipAddress;
    public string gameStatus;
    public string version;
    public bool isSupportedVersion;
    /// <summary>Local time of the last broadcast received from this host.</summary>
    public DateTime lastSeen;
    public int remotePort;

    /// <summary>The discovery clock's reading at <see cref="lastSeen"/> (monotonic, unlike wall time).</summary>
    internal double lastSeenClock;

    public Server(string deviceName, string ipAddress, int remotePort, string gameStatus, string version, bool isSupportedVersion)
    {
        this.deviceName = deviceName;
        this.ipAddress = ipAddress;
        this.remotePort = remotePort;
        this.gameStatus = gameStatus;
        this.version = version;
        this.isSupportedVersion = isSupportedVersion;
        lastSeen = DateTime.Now;
    }

    internal Server Copy() => (Server)MemberwiseClone();

    public override string ToString() => $"{deviceName} ({ipAddress}:{remotePort}) {gameStatus} v{version}{(isSupportedVersion ? "" : " unsupported")}";
}
