using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Net;

/// <summary>
/// Converts the networking layer's view ids and peers to the stored forms and writes them to byte
/// streams (view id: three little-endian int32 a, b, c; peer: one int32 index).
/// </summary>
public static class NetworkSerializationHelpers
{
    public static SerializableViewId ToSerializable(this ViewId id) => SerializableViewId.From(id);
    public static ViewId ToViewId(this SerializableViewId id) => id.ToViewId();

    public static SerializablePeer ToSerializable(this Peer peer) => new(peer.Index);

    /// <summary>The connected peer with the stored index on this device, or null when no such peer is connected.</summary>
    public static Peer? ToPeer(this SerializablePeer peer) => DeviceRuntime.Current.Network.FindPeer(peer.index);

    // BinaryWriter/BinaryReader are little-endian on every platform, which is what the stored form needs.
    public static void WriteViewId(BinaryWriter writer, ViewId id)
    {
        writer.Write(id.A);
        writer.Write(id.B);
        writer.Write(id.C);
    }

    /// <exception cref="EndOfStreamException">Fewer than 12 bytes remain.</exception>
    public static ViewId ReadViewId(BinaryReader reader)
    {
        int a = reader.ReadInt32();
        int b = reader.ReadInt32();
        int c = reader.ReadInt32();
        return new ViewId(a, b, c);
    }

    public static byte[] ViewIdToBytes(ViewId id)
    {
        using var ms = new MemoryStream(12);
        using (var w = new BinaryWriter(ms)) WriteViewId(w, id);
        return ms.ToArray();
    }

    public static ViewId ViewIdFromBytes(byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data, writable: false));
        return ReadViewId(r);
    }

    public static void WritePeer(BinaryWriter writer, SerializablePeer peer) => writer.Write(peer.index);
    public static SerializablePeer ReadPeer(BinaryReader reader) => new(reader.ReadInt32());
}
