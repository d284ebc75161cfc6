namespace Lastlight.Platform.Replication;

/// <summary>First byte of every frame. Frames relayed by the host carry the sender's index right after it.</summary>
internal enum FrameKind : byte
{
    Hello = 1,
    Refuse = 2,
    Welcome = 3,
    PeerJoined = 4,
    PeerLeft = 5,
    SyncDone = 6,
    Create = 10,
    Destroy = 11,
    Call = 12,
    RemoveBuffered = 13,
    Barrier = 20,
}

/// <summary>How a call frame is addressed.</summary>
internal enum CallMode : byte
{
    All = 0,
    Others = 1,
    AllBuffered = 2,
    Target = 3,
}
