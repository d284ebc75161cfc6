using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Platform.Replication;

public enum Colour { Red = 1, Green = 2 }

/// <summary>A replicated object that records every call it receives, with its sender.</summary>
public sealed class Probe : ReplicatedObject
{
    public const string Template = "PlatformTests/Probe";
    public const string Child = "PlatformTests/ProbeChild";

    /// <summary>Lets a device make probes (every harness device does).</summary>
    public static void Register(ReplicaTemplates templates)
    {
        templates.Register(Template, () => new Probe(), CreationRule.AnyDevice);
        templates.Register(Child, () => new Probe(), CreationRule.AnyDevice);
    }

    public readonly List<string> Calls = new();
    public int Value;
    public ReplicatedObject? Linked;
    public bool LinkResolved;
    public int CreatedCount;

    public Probe()
    {
        Rpc<int>("Set", v => { Value = v; Record($"Set {v}"); });
        Rpc<string, int>("Note", (who, n) => Record($"{who}:{n}"));
        Rpc<ViewId>("Link", id => { Linked = Runtime.Network.Find(id); LinkResolved = true; Record($"Link {id}"); });
        Rpc<bool, string, byte[], Peer>("Mixed", (b, s, bytes, p) =>
            Record($"Mixed {b} {s ?? "null"} {(bytes is null ? "null" : Convert.ToHexString(bytes))} {(p is null ? "null" : "peer#" + p.Index)}"));
        Rpc<Colour>("Paint", c => Record($"Paint {c}"));
        Rpc("Boom", () => throw new InvalidOperationException("handler failed"));
        Rpc<int, int>("Rekey", (b, c) =>
        {
            // Game code moves an object to a new owner by giving it a view id that owner allocated.
            ChangeViewId(new ViewId(0, b, c));
            Record($"Rekey {ViewId}");
        });
    }

    private void Record(string what) => Calls.Add($"{what} from {Runtime.Network.CurrentSender?.Index.ToString() ?? "?"}");

    protected internal override void OnReplicaCreated() => CreatedCount++;

    public override void WriteDigest(DigestWriter w) => w.Add("value", Value).Add("calls", Calls);
}
