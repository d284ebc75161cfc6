/*
 * Pins down the identity values that leave a device: the shown device name, ViewId and Peer as raw
 * bytes, NetCardID as MessagePack, and the ActionType numbers. Expected bytes, field names and
 * numbers are written out literally, so a change of format fails here even when writing and
 * reading still agree with each other.
 */
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using MessagePack;

namespace Lastlight.Tests.Core;

public class IdentityTypesTests
{
    [Theory]
    [InlineData("UNKNOWN-PC", "Desk tower", "Desk tower")]
    [InlineData("my unknown box", "Laptop 14", "Laptop 14")]
    [InlineData("Kitchen", "Laptop 14", "Kitchen")]
    [InlineData("Unk", "Laptop 14", "Unk")]
    public void DeviceNameFallsBackToModelForUnknownNames(string osName, string model, string shown) =>
        Assert.Equal(shown, Device.DisplayName(osName, model));

    [Fact]
    public void ViewIdWritesThreeLittleEndianInts()
    {
        // Each field takes four bytes, low byte first: 0x0203 becomes 3, 2, 0, 0 and -1 becomes
        // four 0xFF bytes.
        var id = new ViewId(1, 0x0203, -1);
        var bytes = NetworkSerializationHelpers.ViewIdToBytes(id);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 3, 2, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, bytes);
        Assert.Equal(id, NetworkSerializationHelpers.ViewIdFromBytes(bytes));
        // One byte short of twelve, the third int cannot be read, and the reader must throw rather
        // than return a partial id.
        Assert.Throws<EndOfStreamException>(() => NetworkSerializationHelpers.ViewIdFromBytes(bytes[..11]));
    }

    [Fact]
    public void StoredViewIdAndCardReferenceKeepTheirFieldNames()
    {
        var card = new NetCardID(new ViewId(2, 17, 5));
        var bytes = MessagePackSerializer.Serialize(card);
        Assert.Equal("{\"id\":{\"a\":2,\"b\":17,\"c\":5}}", MessagePackSerializer.ConvertToJson(bytes));
        var back = MessagePackSerializer.Deserialize<NetCardID>(bytes);
        Assert.Equal(new ViewId(2, 17, 5), back.ViewId);
        Assert.True(new NetCardID(ViewId.None).id.IsNone);
    }

    [Fact]
    public void PeerIsStoredByIndex()
    {
        var peer = new Peer(3, "g", "127.0.0.1", 40000);
        Assert.Equal(new SerializablePeer(3), peer.ToSerializable());
        using var ms = new MemoryStream();
        // The writer is disposed before the bytes are compared, so everything is flushed;
        // leaveOpen keeps the stream usable afterwards.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) NetworkSerializationHelpers.WritePeer(w, peer.ToSerializable());
        Assert.Equal(new byte[] { 3, 0, 0, 0 }, ms.ToArray());
    }

    [Fact]
    public void ActionTypeNumbersAreFixed() =>
        Assert.Equal(Enumerable.Range(0, 11), Enum.GetValues<ActionType>().Select(v => (int)v));
}
