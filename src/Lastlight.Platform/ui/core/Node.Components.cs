/*
 * Attaches components to a node, takes them off again, and searches the tree upwards or downwards
 * from that node. Adding and removing drive a component's life: Awake on attachment, OnEnable
 * through RefreshLive once it is enabled on an active node, then OnDisable and OnDestroy on
 * removal. The searches walk _components, _children and _parent afresh on each call, and the
 * component searches return disabled components too.
 */
using System.Numerics;
using System.Text;

namespace Lastlight.Platform.Ui;

/// <summary>The components attached to a node and the lookups over the tree by type, path and name.</summary>
public partial class Node
{
    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed");
        if (component.Node is not null) throw new InvalidOperationException("component already belongs to a node");
        // Node and the list entry are set before Awake, so Awake can already reach the node and
        // its other components. On an inactive node RefreshLive does nothing yet, and OnEnable
        // waits until the node becomes active.
        component.Node = this;
        _components.Add(component);
        component.Awake();
        RefreshLive(component);
        return component;
    }

    public void RemoveComponent(Component component)
    {
        if (component.Node != this) return;
        // _live is cleared before the callback, as in RefreshLive, so OnDisable already finds the
        // component off. A component that is not live goes straight to OnDestroy.
        if (component._live) { component._live = false; component.OnDisable(); component.StopAllRoutines(); }
        component.OnDestroy();
        _components.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing results, which lets CollectInChildren gather a whole subtree
        // into one list.
        foreach (var c in _components) if (c is T t) results.Add(t);
    }

    /// <summary>The first component of type T on this node or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var t = n.GetComponent<T>();
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>Depth-first, this node first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // ActiveInHierarchy takes ancestors into account, so a search started below an inactive
        // node gives null even if the start node's own flag is set.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var t = GetComponent<T>();
        if (t is not null) return t;
        foreach (var c in _children)
        {
            t = c.GetComponentInChildren<T>(includeInactive);
            if (t is not null) return t;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var c in _children) c.CollectInChildren(list, includeInactive);
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>Finds a descendant by relative path ("Panel/BtEndTurn"), direct children first at each step.</summary>
    public Node? Find(string path)
    {
        var node = this;
        // Empty parts are dropped: "Panel//Icon" equals "Panel/Icon", and an empty path returns
        // this node.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            // Takes the first child of that name and does not backtrack: with two children named
            // "Row" where only the second holds "Icon", "Row/Icon" gives null.
            foreach (var c in node._children) if (c._name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant (depth-first, this node included) with the given name.</summary>
    public Node? FindDescendant(string name, bool includeInactive = true)
    {
        // Tests the node's own flag only, so unlike GetComponentInChildren this still searches
        // when just an ancestor is inactive.
        if (!includeInactive && !_activeSelf) return null;
        if (_name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDescendant(name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        // Starts at the parent, so a node is not a child of itself; an ancestor at any depth
        // counts.
        for (var p = _parent; p is not null; p = p._parent) if (p == ancestor) return true;
        return false;
    }
}
