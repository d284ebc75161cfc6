namespace Lastlight.Platform.Replication;

/// <summary>
/// Factories of replicated objects by template name ("Game/Device", a survivor template, ...).
/// Process-wide: factories hold no state, every runtime creates its own copies from them.
/// CONTRACT STUB: implementation pending.
/// </summary>
public static class ReplicaTemplates
{
    public static void Register(string templateName, Func<ReplicatedObject> factory) => throw new NotImplementedException();
    public static bool IsRegistered(string templateName) => throw new NotImplementedException();
}
