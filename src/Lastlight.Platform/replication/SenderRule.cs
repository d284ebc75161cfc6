namespace Lastlight.Platform.Replication;

internal delegate bool SenderCheck(ReplicatedObject channel, Peer sender, ReadOnlySpan<WireArg> args);

/// <summary>
/// Who may send a remote call. The host asks it before a client's call is applied, kept for later
/// devices or passed on (calls for one other device too). The host itself is the referee: every rule
/// lets the host send. Devices that receive what the host passed on need not ask again (a device that
/// joins later could not: it replays calls before it knows every device).
/// The description completes "Refused X from Y: ..." in the log.
/// </summary>
public sealed class SenderRule
{
    private readonly SenderCheck _check;

    private SenderRule(string description, SenderCheck check, bool checkedByHandler = false)
    {
        Description = description;
        _check = check;
        CheckedByHandler = checkedByHandler;
    }

    public string Description { get; }

    /// <summary>The handler holds senders to the rule itself (see <see cref="ByHandler"/>); the host lets every call in.</summary>
    public bool CheckedByHandler { get; }

    /// <summary>Any device of the game.</summary>
    public static SenderRule Anyone { get; } = new("any device", static (_, _, _) => true);

    /// <summary>The host alone.</summary>
    public static SenderRule HostOnly { get; } = new("only the host sends it", static (_, _, _) => false);

    /// <summary>The device that owns the object (its view id names that device), or the host.</summary>
    public static SenderRule Owner { get; } = new("only the object's owner sends it", static (o, s, _) => o.OwnerIndex == s.Index);

    /// <summary>
    /// A rule the handler applies itself, against the object's state as the call arrives in the host's
    /// order, and refuses with <c>RefuseCall</c> (then nothing is kept or passed on, and each device
    /// that runs it refuses it alike). For rules that read more of the object than a sender check
    /// should, or whose refusal is logged in the handler's words.
    /// </summary>
    public static SenderRule ByHandler(string description)
    {
        ArgumentException.ThrowIfNullOrEmpty(description);
        return new(description, static (_, _, _) => true, checkedByHandler: true);
    }

    /// <summary>A rule on the object: <paramref name="allows"/> decides for every sender but the host. Describe it as the reason ("only the player's device sends it").</summary>
    public static SenderRule For<TObj>(string description, Func<TObj, Peer, bool> allows) where TObj : ReplicatedObject
    {
        ArgumentNullException.ThrowIfNull(allows);
        return new(description, (o, s, _) => o is TObj t && allows(t, s));
    }

    /// <summary>A rule on the object and the call's argument.</summary>
    public static SenderRule For<TObj, T1>(string description, Func<TObj, Peer, T1, bool> allows) where TObj : ReplicatedObject
    {
        ArgumentNullException.ThrowIfNull(allows);
        return new(description, (o, s, a) => o is TObj t && a.Length == 1 && allows(t, s, WireArg.As<T1>(a[0])));
    }

    /// <summary>A rule on the object and the call's two arguments.</summary>
    public static SenderRule For<TObj, T1, T2>(string description, Func<TObj, Peer, T1, T2, bool> allows) where TObj : ReplicatedObject
    {
        ArgumentNullException.ThrowIfNull(allows);
        return new(description, (o, s, a) => o is TObj t && a.Length == 2 && allows(t, s, WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1])));
    }

    internal bool Allows(ReplicatedObject channel, Peer sender, ReadOnlySpan<WireArg> args) => sender.IsHost || _check(channel, sender, args);

    public override string ToString() => Description;
}
