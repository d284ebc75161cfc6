namespace Lastlight.Platform.Replication;

public enum Delivery
{
    /// <summary>Every device; runs on the sender before Send returns.</summary>
    ALL,
    /// <summary>Every device but the sender.</summary>
    OTHERS,
    /// <summary>Like ALL, and kept on the host to replay in order to devices that connect later.</summary>
    ALL_BUFFERED,
}
