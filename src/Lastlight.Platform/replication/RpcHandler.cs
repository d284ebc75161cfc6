namespace Lastlight.Platform.Replication;

internal delegate void RpcInvoker(ReadOnlySpan<WireArg> args);

/// <summary>A named remote-call handler with the argument kinds it takes.</summary>
internal sealed class RpcHandler
{
    public RpcHandler(string name, Type[] types, RpcInvoker invoke, RemoteCall? call = null)
    {
        Call = call;
        Name = name;
        Types = types;
        Kinds = new ArgKind[types.Length];
        for (var i = 0; i < types.Length; i++)
            Kinds[i] = WireArg.KindOf(types[i]) ?? throw new ArgumentException(
                $"Remote call \"{name}\": argument type {types[i].Name} cannot travel (use int, bool, string, ViewId, Peer, byte[] or an int enum).");
        Invoke = invoke;
    }

    public string Name { get; }
    /// <summary>The declaration the handler was registered with (sender rule, replacing), if any.</summary>
    public RemoteCall? Call { get; }
    public bool Supersedes => Call?.Supersedes == true;
    public Type[] Types { get; }
    public ArgKind[] Kinds { get; }
    public RpcInvoker Invoke { get; }

    /// <summary>Null when the arguments fit; otherwise what is wrong, for the log.</summary>
    public string? Mismatch(ReadOnlySpan<WireArg> args)
    {
        if (args.Length != Kinds.Length) return $"{args.Length} argument(s) where \"{Name}\" takes {Kinds.Length}";
        for (var i = 0; i < args.Length; i++)
            if (!WireArg.Fits(Kinds[i], args[i]))
                return $"argument {i + 1} of \"{Name}\" is {args[i].Kind} where {Types[i].Name} is expected";
        return null;
    }

    public string Signature => $"{Name}({string.Join(", ", Types.Select(t => t.Name))})";
}
