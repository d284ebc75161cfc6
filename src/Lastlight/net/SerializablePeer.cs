using MessagePack;

namespace Lastlight.Net;

/// <summary>A network peer as the game stores it: the peer's index (host 0).</summary>
[MessagePackObject]
public struct SerializablePeer : IEquatable<SerializablePeer>
{
    [Key("index")] public int index;

    public SerializablePeer(int index) { this.index = index; }

    public readonly bool Equals(SerializablePeer other) => index == other.index;
    public override readonly bool Equals(object? obj) => obj is SerializablePeer p && Equals(p);
    public override readonly int GetHashCode() => index;
    public override readonly string ToString() => $"peer#{index}";
}
