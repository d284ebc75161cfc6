namespace Lastlight.Platform.Replication;

/// <summary>
/// Network identity of a replicated object. <c>a</c> is the owner peer's index, <c>b</c> a number
/// the owner allocated (from 1), <c>c</c> the session of the game. (0, 0, 0) names no object.
/// </summary>
public readonly struct ViewId : IEquatable<ViewId>, IComparable<ViewId>
{
    private readonly int a;
    private readonly int b;
    private readonly int c;

    public ViewId(int a, int b, int c) { this.a = a; this.b = b; this.c = c; }

    public static readonly ViewId None = default;

    public int A => a;
    public int B => b;
    public int C => c;
    public bool IsNone => a == 0 && b == 0 && c == 0;
    /// <summary>Index of the peer that allocated this id.</summary>
    public int OwnerIndex => a;

    public bool Equals(ViewId other) => a == other.a && b == other.b && c == other.c;
    public override bool Equals(object? obj) => obj is ViewId v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(a, b, c);
    public static bool operator ==(ViewId x, ViewId y) => x.Equals(y);
    public static bool operator !=(ViewId x, ViewId y) => !x.Equals(y);
    /// <summary>Orders by session, then owner, then number: the order digests list objects in.</summary>
    public int CompareTo(ViewId other)
    {
        var r = c.CompareTo(other.c);
        if (r != 0) return r;
        r = a.CompareTo(other.a);
        return r != 0 ? r : b.CompareTo(other.b);
    }
    public override string ToString() => IsNone ? "view(none)" : $"view({a},{b},{c})";
}
