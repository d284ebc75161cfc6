namespace Lastlight.Platform.Replication;

/// <summary>What the host knows when a client asks to create an object from a template.</summary>
public readonly struct CreationRequest
{
    private readonly ReplicationEndpoint _network;

    internal CreationRequest(ReplicationEndpoint network, Peer sender, string template, ViewId parent)
    {
        _network = network;
        Sender = sender;
        Template = template;
        Parent = parent;
    }

    public Peer Sender { get; }
    public string Template { get; }
    public ViewId Parent { get; }

    /// <summary>Live objects on the host that match (all owners).</summary>
    public int CountLive(Func<ReplicatedObject, bool> match) => _network.CountObjects(match);

    /// <summary>Live objects the asking device owns that match.</summary>
    public int CountOwnedBySender(Func<ReplicatedObject, bool> match)
    {
        var index = Sender.Index;
        return _network.CountObjects(o => o.OwnerIndex == index && match(o));
    }
}

/// <summary>
/// Who may create objects from a template. The host asks the rule before a client's creation is
/// applied, kept for later devices or passed on; the host itself creates anything it has a template for.
/// A template registered without a rule is the host's alone: a client's right to create is declared,
/// never assumed.
/// </summary>
public sealed class CreationRule
{
    private readonly Func<CreationRequest, string?> _check;

    private CreationRule(string description, Func<CreationRequest, string?> check)
    {
        Description = description;
        _check = check;
    }

    public string Description { get; }

    /// <summary>Only the host creates these.</summary>
    public static CreationRule HostOnly { get; } = new("host only", _ => "only the host creates it");

    /// <summary>Any device, without a limit (test objects and the like).</summary>
    public static CreationRule AnyDevice { get; } = new("any device", _ => null);

    /// <summary>Any device, while it owns fewer than <paramref name="max"/> live objects that <paramref name="family"/> matches.</summary>
    public static CreationRule PerDevice(int max, Func<ReplicatedObject, bool> family)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        ArgumentNullException.ThrowIfNull(family);
        return new($"at most {max} per device", r => r.CountOwnedBySender(family) < max ? null : $"that device already has {max}");
    }

    /// <summary>Any device, while the whole game holds fewer than <paramref name="max"/> live objects that <paramref name="family"/> matches.</summary>
    public static CreationRule PerGame(int max, Func<ReplicatedObject, bool> family)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        ArgumentNullException.ThrowIfNull(family);
        return new($"at most {max} in the game", r => r.CountLive(family) < max ? null : $"the game already holds {max}");
    }

    /// <summary>A rule of its own: the check returns null to allow, or why it refuses.</summary>
    public static CreationRule Custom(string description, Func<CreationRequest, string?> check) =>
        new(description, check ?? throw new ArgumentNullException(nameof(check)));

    /// <summary>Both rules must allow it.</summary>
    public CreationRule And(CreationRule other) =>
        new($"{Description} and {other.Description}", r => _check(r) ?? other._check(r));

    /// <summary>Null when the request may go ahead; otherwise why not, for the log.</summary>
    public string? Check(CreationRequest request) => _check(request);

    public override string ToString() => Description;
}
