using System.Buffers.Binary;
using System.Security.Cryptography;
using Lastlight.Cards;
using Lastlight.Core;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Lastlight.Persistence;

/// <summary>
/// The bytes of a saved game and of the game-state message: a short header (magic, format version,
/// kind, payload length), the record as MessagePack maps keyed by field name, and a SHA-256 of
/// everything before it. Only the record types of this folder are known to the decoder: nothing in
/// the bytes can name a type to create. The checksum turns a damaged file into a clear error
/// instead of a game that loads with some value silently changed.
/// </summary>
internal static class SaveEncoding
{
    public const byte FormatVersion = 1;
    public const byte FileKind = (byte)'F';
    public const byte MessageKind = (byte)'M';

    /// <summary>Far above any real game (a full table is a few tens of kilobytes).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>Checked before a byte of the message is decoded.</summary>
    public const int MaxMessageBytes = 1024 * 1024;

    private static readonly byte[] Magic = "LLGS"u8.ToArray();
    internal const int HeaderLength = 4 + 1 + 1 + 4;
    internal const int ChecksumLength = 32;

    // Every type the decoder may build is listed here or generated from this folder's records:
    // the enumerations and lists of the records, the records themselves, and primitives.
    private static readonly IFormatterResolver Resolver = CompositeResolver.Create(
        new IMessagePackFormatter[]
        {
            new GenericEnumFormatter<ExpansionId>(), new GenericEnumFormatter<SurvivorId>(),
            new GenericEnumFormatter<CardId>(), new GenericEnumFormatter<ZombieSpawnType>(),
            new ListFormatter<ExpansionId>(), new ListFormatter<SurvivorId>(), new ListFormatter<ZombieSpawnType>(),
            new ListFormatter<Lastlight.History.HistoryEntry>(),
        }.Concat(RecordLists<SavedCardID>()).Concat(RecordLists<NetCardID>()).ToArray(),
        new IFormatterResolver[] { SourceGeneratedFormatterResolver.Instance, BuiltinResolver.Instance });

    private static IMessagePackFormatter[] RecordLists<T>() where T : class, ICardId, new() =>
    [
        new ListFormatter<Player.PlayerSave<T>>(),
        new ListFormatter<Survivor.SurvivorSave<T>>(),
        new ArrayFormatter<Survivor.InventorySave<T>>(),
        new ListFormatter<T>(),
    ];

    internal static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(Resolver)
        // The records nest a handful of levels; anything deeper is not ours.
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(32));

    public static byte[] Encode<TRecord>(TRecord record, byte kind)
    {
        return Frame(MessagePackSerializer.Serialize(record, Options), kind);
    }

    /// <summary>Header, payload and checksum around an encoded record.</summary>
    internal static byte[] Frame(byte[] payload, byte kind)
    {
        var bytes = new byte[HeaderLength + payload.Length + ChecksumLength];
        Magic.CopyTo(bytes, 0);
        bytes[4] = FormatVersion;
        bytes[5] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6, 4), payload.Length);
        payload.CopyTo(bytes, HeaderLength);
        SHA256.HashData(bytes.AsSpan(0, HeaderLength + payload.Length), bytes.AsSpan(HeaderLength + payload.Length));
        return bytes;
    }

    /// <summary>Checks the frame and decodes the record; every problem is a <see cref="SaveLoadException"/>.</summary>
    public static TRecord Decode<TRecord>(ReadOnlySpan<byte> bytes, byte kind, int maxBytes, string what) where TRecord : class
    {
        if (bytes.Length > maxBytes)
            throw new SaveLoadException($"The {what} is {bytes.Length} bytes, more than the {maxBytes} a game can take.");
        if (bytes.Length == 0) throw new SaveLoadException($"The {what} is empty.");
        if (bytes.Length < HeaderLength + ChecksumLength || !bytes[..4].SequenceEqual(Magic))
            throw new SaveLoadException($"The {what} is not a Lastlight saved game.");
        if (bytes[4] != FormatVersion)
            throw new SaveLoadException($"The {what} was written in format {bytes[4]}; this version reads format {FormatVersion}.");
        if (bytes[5] != kind)
            throw new SaveLoadException(kind == FileKind
                ? $"The {what} holds a game-state message, not a saved game."
                : $"The {what} holds a saved game file, not a game-state message.");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(6, 4));
        if (length < 0 || length != bytes.Length - HeaderLength - ChecksumLength)
            throw new SaveLoadException($"The {what} is cut short or has bytes added at the end.");
        Span<byte> hash = stackalloc byte[ChecksumLength];
        SHA256.HashData(bytes[..(HeaderLength + length)], hash);
        if (!hash.SequenceEqual(bytes.Slice(HeaderLength + length, ChecksumLength)))
            throw new SaveLoadException($"The {what} is damaged (its checksum does not match).");

        TRecord? record;
        try
        {
            record = MessagePackSerializer.Deserialize<TRecord>(bytes.Slice(HeaderLength, length).ToArray(), Options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the decoder trips over, the content is unusable; the caller gets one kind of error.
            throw new SaveLoadException($"The {what} could not be decoded: {e.Message}", e);
        }
        return record ?? throw new SaveLoadException($"The {what} holds no game.");
    }
}
