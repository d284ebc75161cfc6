namespace Lastlight.Platform.Ui;

/// <summary>Delivers events to handler components: to one node, or to the nearest node up the tree that handles them.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? _scratch;

    /// <summary>Calls <paramref name="call"/> on every live handler of type T on <paramref name="node"/>; true when there was one.</summary>
    public static bool Execute<T>(Node? node, Action<T> call) where T : class, IEventHandler
    {
        if (node is null || !node.ActiveInHierarchy) return false;
        var list = _scratch ??= new List<Component>();
        int start = list.Count;
        foreach (var c in node._components) if (c is T && c.IsActiveAndEnabled) list.Add(c);
        int end = list.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                // a handler may switch a later one off
                if (!list[i].IsActiveAndEnabled) continue;
                var root = node.Canvas?.UiRoot;
                if (root is null || root.HandlerErrors == HandlerErrorPolicy.Throw) call((T)(object)list[i]);
                else
                {
                    try { call((T)(object)list[i]); }
                    catch (Exception ex) { root.ReportHandlerError(list[i], typeof(T).Name, ex); }
                }
            }
        }
        finally { list.RemoveRange(start, end - start); }
        return end > start;
    }

    /// <summary>The node itself or its nearest ancestor that has a live handler of type T.</summary>
    public static Node? GetEventHandler<T>(Node? node) where T : class, IEventHandler
    {
        for (var n = node; n is not null; n = n.Parent)
            if (CanHandle<T>(n)) return n;
        return null;
    }

    public static bool CanHandle<T>(Node node) where T : class, IEventHandler
    {
        if (!node.ActiveInHierarchy) return false;
        foreach (var c in node._components) if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Delivers to the nearest handler from <paramref name="node"/> upwards; returns the node that handled it.</summary>
    public static Node? ExecuteHierarchy<T>(Node? node, Action<T> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(node);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }
}
