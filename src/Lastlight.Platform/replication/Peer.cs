namespace Lastlight.Platform.Replication;

/// <summary>A connected device as the replication layer knows it. Host is index 0.</summary>
public sealed class Peer : IEquatable<Peer>
{
    private readonly int index;

    public Peer(int index, string guid, string address, int port)
    {
        this.index = index; Guid = guid; Address = address; Port = port;
    }

    public int Index => index;
    /// <summary>Stable per-installation id, so a device that comes back is recognised.</summary>
    public string Guid { get; }
    public string Address { get; }
    public int Port { get; }
    public bool IsHost => index == 0;

    public bool Equals(Peer? other) => other is not null && other.index == index;
    public override bool Equals(object? obj) => Equals(obj as Peer);
    public override int GetHashCode() => index;
    public override string ToString() => $"peer#{index}({Address}:{Port})";
}
