/*
 * Holds one remote-call argument as a kind tag with up to three ints, a reference, or both.
 * TryFrom turns a value into this form by its runtime type, while KindOf gives the kind a declared
 * parameter type needs. Fits compares the two, and As reads the value back as the parameter's
 * type. As does not look at the kind, so a mismatch has to be ruled out beforehand, as
 * RpcHandler.Mismatch does with Fits.
 */
using System.Runtime.CompilerServices;

namespace Lastlight.Platform.Replication;

/// <summary>One decoded remote-call argument, kept unboxed so that dispatch allocates nothing for numbers.</summary>
internal readonly struct WireArg
{
    public readonly ArgKind Kind;
    /// <summary>
    /// A bool is 1 or 0 in I0, a peer its index in I0, and a ViewId fills all three with A, B and
    /// C.
    /// </summary>
    public readonly int I0, I1, I2;
    public readonly object? Ref;

    public WireArg(ArgKind kind, int i0 = 0, int i1 = 0, int i2 = 0, object? reference = null)
    {
        Kind = kind; I0 = i0; I1 = i1; I2 = i2; Ref = reference;
    }

    public static WireArg Int(int v) => new(ArgKind.Int, v);
    public static WireArg Bool(bool v) => new(ArgKind.Bool, v ? 1 : 0);
    public static WireArg Str(string? v) => v is null ? default : new(ArgKind.String, reference: v);
    public static WireArg Bytes(byte[]? v) => v is null ? default : new(ArgKind.Bytes, reference: v);
    public static WireArg View(ViewId v) => new(ArgKind.ViewId, v.A, v.B, v.C);
    /// <summary>
    /// Keeps the index for ToString and the Peer itself for As.
    /// </summary>
    public static WireArg PeerArg(Peer? p) => p is null ? default : new(ArgKind.Peer, p.Index, reference: p);

    /// <summary>Maps a value given to Send; false for a type the wire cannot carry.</summary>
    public static bool TryFrom(object? value, out WireArg arg)
    {
        switch (value)
        {
            case null: arg = default; return true;
            case int i: arg = Int(i); return true;
            case bool b: arg = Bool(b); return true;
            case string s: arg = Str(s); return true;
            case ViewId v: arg = View(v); return true;
            case Peer p: arg = PeerArg(p); return true;
            case byte[] bytes: arg = Bytes(bytes); return true;
            // Enums travel as plain ints, so the enum type is lost; one backed by byte falls
            // through to false.
            case Enum e when Enum.GetUnderlyingType(e.GetType()) == typeof(int): arg = Int(Convert.ToInt32(e)); return true;
            default: arg = default; return false;
        }
    }

    /// <summary>The wire kind a handler parameter of type <paramref name="t"/> takes, or null if unsupported.</summary>
    public static ArgKind? KindOf(Type t)
    {
        // Must accept the same types as TryFrom; RpcHandler's constructor throws on null.
        if (t == typeof(int)) return ArgKind.Int;
        if (t == typeof(bool)) return ArgKind.Bool;
        if (t == typeof(string)) return ArgKind.String;
        if (t == typeof(ViewId)) return ArgKind.ViewId;
        if (t == typeof(Peer)) return ArgKind.Peer;
        if (t == typeof(byte[])) return ArgKind.Bytes;
        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int)) return ArgKind.Int;
        return null;
    }

    /// <summary>
    /// Null fits only the reference kinds: a null string passes, a null for an int parameter does
    /// not.
    /// </summary>
    public static bool Fits(ArgKind expected, in WireArg arg) =>
        arg.Kind == expected || (arg.Kind == ArgKind.Null && expected is ArgKind.String or ArgKind.Bytes or ArgKind.Peer);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T As<T>(in WireArg a)
    {
        if (typeof(T) == typeof(int)) return (T)(object)a.I0;
        if (typeof(T) == typeof(bool)) return (T)(object)(a.I0 != 0);
        if (typeof(T) == typeof(ViewId)) return (T)(object)new ViewId(a.I0, a.I1, a.I2);
        // Reinterprets the four bytes of I0 without boxing, which is valid only for int-backed
        // enums, the ones KindOf admits.
        if (typeof(T).IsEnum) { var v = a.I0; return Unsafe.As<int, T>(ref v); }
        return (T)a.Ref!;
    }

    public override string ToString() => Kind switch
    {
        ArgKind.Null => "null",
        ArgKind.Int => I0.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ArgKind.Bool => I0 != 0 ? "true" : "false",
        ArgKind.String => "\"" + (string)Ref! + "\"",
        ArgKind.ViewId => new ViewId(I0, I1, I2).ToString(),
        ArgKind.Peer => "peer#" + I0,
        ArgKind.Bytes => $"byte[{((byte[])Ref!).Length}]",
        _ => "?",
    };
}
