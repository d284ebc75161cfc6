namespace Lastlight.Platform.Replication;

/// <summary>Type tag of one remote-call argument on the wire.</summary>
internal enum ArgKind : byte
{
    Null = 0,
    Int = 1,
    Bool = 2,
    String = 3,
    ViewId = 4,
    Peer = 5,
    Bytes = 6,
}
