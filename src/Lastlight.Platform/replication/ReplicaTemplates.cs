using System.Collections.Concurrent;

namespace Lastlight.Platform.Replication;

/// <summary>
/// Factories of replicated objects by template name ("Game/Device", a survivor template, ...), one
/// registry per device runtime (<see cref="Runtime.DeviceRuntime.Templates"/>). Per device, not per
/// process: what one device of a test or a second start-up registers must not decide what another
/// device can make or who may create it there.
/// Names that follow a pattern (such as one template per survivor) can be served by a resolver
/// instead of registering every name.
/// </summary>
public sealed class ReplicaTemplates
{
    private readonly ConcurrentDictionary<string, Func<ReplicatedObject>> _factories = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, CreationRule> _rules = new(StringComparer.Ordinal);
    private readonly object _resolverLock = new();
    private Func<string, Func<ReplicatedObject>?>[] _resolvers = [];

    /// <summary>Registers (or replaces) the factory of one template name; only the host may create from it.</summary>
    public void Register(string templateName, Func<ReplicatedObject> factory) => Register(templateName, factory, CreationRule.HostOnly);

    /// <summary>Registers (or replaces) the factory of one template name and who besides the host may create from it.</summary>
    public void Register(string templateName, Func<ReplicatedObject> factory, CreationRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(rule);
        _rules[templateName] = rule;
        _factories[templateName] = factory;
    }

    /// <summary>Registers the factory unless the name is known already (the first registration stays).</summary>
    public void RegisterOnce(string templateName, Func<ReplicatedObject> factory, CreationRule? rule = null)
    {
        if (!IsRegistered(templateName)) Register(templateName, factory, rule ?? CreationRule.HostOnly);
    }

    /// <summary>Sets who may create from a template (also one a resolver serves).</summary>
    public void SetRule(string templateName, CreationRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        ArgumentNullException.ThrowIfNull(rule);
        _rules[templateName] = rule;
    }

    /// <summary>Who may create from a template: its declared rule, the host alone when none was declared.</summary>
    public CreationRule RuleFor(string templateName) =>
        templateName is not null && _rules.TryGetValue(templateName, out var rule) ? rule : CreationRule.HostOnly;

    public bool Unregister(string templateName)
    {
        _rules.TryRemove(templateName, out _);
        return _factories.TryRemove(templateName, out _);
    }

    /// <summary>
    /// Adds a resolver asked for names no factory is registered for; it returns a factory or null.
    /// Resolvers are asked in the order they were added.
    /// </summary>
    public void AddResolver(Func<string, Func<ReplicatedObject>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (_resolverLock) _resolvers = [.. _resolvers, resolver];
    }

    public void RemoveResolver(Func<string, Func<ReplicatedObject>?> resolver)
    {
        lock (_resolverLock) _resolvers = _resolvers.Where(r => r != resolver).ToArray();
    }

    public bool IsRegistered(string templateName) => Resolve(templateName) is not null;

    /// <summary>The factory for a template name, or null when neither a registration nor a resolver knows it.</summary>
    public Func<ReplicatedObject>? Resolve(string templateName)
    {
        if (string.IsNullOrEmpty(templateName)) return null;
        if (_factories.TryGetValue(templateName, out var f)) return f;
        foreach (var r in _resolvers)
        {
            var found = r(templateName);
            if (found is not null) return found;
        }
        return null;
    }
}
