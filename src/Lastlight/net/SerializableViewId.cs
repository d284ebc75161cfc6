/*
 * Holds a view id's three parts as a MessagePack map under the string keys a, b and c, while From
 * and ToViewId copy them part by part from and to the platform's ViewId.
 */
using Lastlight.Platform.Replication;
using MessagePack;

namespace Lastlight.Net;

/// <summary>A view id as the game stores and sends it: three int32 parts. (0, 0, 0) names no object.</summary>
[MessagePackObject]
public struct SerializableViewId : IEquatable<SerializableViewId>
{
    [Key("a")] public int a;
    [Key("b")] public int b;
    [Key("c")] public int c;

    public SerializableViewId(int a, int b, int c) { this.a = a; this.b = b; this.c = c; }

    /// <summary>
    /// Worked out from the parts, so it stays out of the serialized map; a default value gives
    /// true, (0, 0, 1) false.
    /// </summary>
    [IgnoreMember] public readonly bool IsNone => a == 0 && b == 0 && c == 0;

    public readonly ViewId ToViewId() => new(a, b, c);
    public static SerializableViewId From(ViewId id) => new(id.A, id.B, id.C);

    public readonly bool Equals(SerializableViewId other) => a == other.a && b == other.b && c == other.c;
    public override readonly bool Equals(object? obj) => obj is SerializableViewId v && Equals(v);
    /// <summary>
    /// Seeded per process by HashCode, so the result must not be stored or sent.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(a, b, c);
    public static bool operator ==(SerializableViewId x, SerializableViewId y) => x.Equals(y);
    public static bool operator !=(SerializableViewId x, SerializableViewId y) => !x.Equals(y);
    public override readonly string ToString() => $"({a},{b},{c})";
}
