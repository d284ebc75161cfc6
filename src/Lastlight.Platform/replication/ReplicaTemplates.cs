using System.Collections.Concurrent;

namespace Lastlight.Platform.Replication;

/// <summary>
/// Factories of replicated objects by template name ("Game/Device", a survivor template, ...).
/// Process-wide: factories hold no state, every runtime creates its own copies from them.
/// Names that follow a pattern (such as one template per survivor) can be served by a resolver
/// instead of registering every name.
/// </summary>
public static class ReplicaTemplates
{
    private static readonly ConcurrentDictionary<string, Func<ReplicatedObject>> s_factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, CreationRule> s_rules = new(StringComparer.Ordinal);
    private static readonly object s_resolverLock = new();
    private static Func<string, Func<ReplicatedObject>?>[] s_resolvers = [];

    /// <summary>Registers (or replaces) the factory of one template name; only the host may create from it.</summary>
    public static void Register(string templateName, Func<ReplicatedObject> factory) => Register(templateName, factory, CreationRule.HostOnly);

    /// <summary>Registers (or replaces) the factory of one template name and who besides the host may create from it.</summary>
    public static void Register(string templateName, Func<ReplicatedObject> factory, CreationRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(rule);
        s_rules[templateName] = rule;
        s_factories[templateName] = factory;
    }

    /// <summary>Sets who may create from a template (also one a resolver serves).</summary>
    public static void SetRule(string templateName, CreationRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        ArgumentNullException.ThrowIfNull(rule);
        s_rules[templateName] = rule;
    }

    /// <summary>Who may create from a template: its declared rule, the host alone when none was declared.</summary>
    public static CreationRule RuleFor(string templateName) =>
        templateName is not null && s_rules.TryGetValue(templateName, out var rule) ? rule : CreationRule.HostOnly;

    public static bool Unregister(string templateName)
    {
        s_rules.TryRemove(templateName, out _);
        return s_factories.TryRemove(templateName, out _);
    }

    /// <summary>
    /// Adds a resolver asked for names no factory is registered for; it returns a factory or null.
    /// Resolvers are asked in the order they were added.
    /// </summary>
    public static void AddResolver(Func<string, Func<ReplicatedObject>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (s_resolverLock) s_resolvers = [.. s_resolvers, resolver];
    }

    public static void RemoveResolver(Func<string, Func<ReplicatedObject>?> resolver)
    {
        lock (s_resolverLock) s_resolvers = s_resolvers.Where(r => r != resolver).ToArray();
    }

    public static bool IsRegistered(string templateName) => Resolve(templateName) is not null;

    /// <summary>The factory for a template name, or null when neither a registration nor a resolver knows it.</summary>
    public static Func<ReplicatedObject>? Resolve(string templateName)
    {
        if (string.IsNullOrEmpty(templateName)) return null;
        if (s_factories.TryGetValue(templateName, out var f)) return f;
        foreach (var r in s_resolvers)
        {
            var found = r(templateName);
            if (found is not null) return found;
        }
        return null;
    }
}
