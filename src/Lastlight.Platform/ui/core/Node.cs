using System.Numerics;
using System.Text;

namespace Lastlight.Platform.Ui;

/// <summary>
/// One element of the retained UI tree: a named rectangle placed in its parent's rectangle by anchors, pivot,
/// anchored position, size delta, scale and rotation, with ordered children and attached components.
/// Node space has x to the right and y up, with the origin at the pivot; <see cref="Rect"/> is the node's own
/// rectangle in that space. The "world" space of a node is the screen, in window pixels with y down; the
/// layer (<see cref="Ui.Canvas"/>) at the root provides the canvas scale and the flip.
/// Placement is computed lazily and cached; any change marks the node and its subtree stale and tells their
/// components (<see cref="Component.OnTransformDirty"/>), so a frame in which nothing moved recomputes nothing.
/// </summary>
public partial class Node{
    internal readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    private Node? _parent;
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    private bool _dirty = true;
    private bool _inverseDirty = true;
    private Rect _rect;
    private Vector2 _localPosition;
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private Matrix3x2 _worldToLocal = Matrix3x2.Identity;
    private Canvas? _canvas;
    private bool _canvasKnown;

    public Node(string name = "Node", Node? parent = null)
    {
        _name = name;
        if (parent is not null) SetParent(parent);
    }

    public string Name { get => _name; set => _name = value ?? ""; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public bool IsDestroyed { get; private set; }

    /// <summary>The layer this node is drawn on (the canvas at the root of its tree), or none while detached.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasKnown)
            {
                _canvas = this as Canvas ?? _parent?.Canvas;
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    /// <summary>"Layer/Panel/BtEndTurn": names from the root down.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(_name);
            for (var p = _parent; p is not null; p = p._parent) sb.Insert(0, p._name + "/");
            return sb.ToString();
        }
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Moves the node under <paramref name="parent"/> (none detaches it), at <paramref name="index"/> or last.
    /// With <paramref name="keepScreenPosition"/> the pivot stays where it is on screen.</summary>
    public void SetParent(Node? parent, int index = -1, bool keepScreenPosition = false)
    {
        if (this is Canvas && parent is not null) throw new InvalidOperationException("a layer is always a root");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot put '{Path}' under its own descendant");
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"'{parent.Path}' is destroyed");

        Vector2 screenPivot = default;
        if (keepScreenPosition) screenPivot = LocalToScreen(Vector2.Zero);
        var old = _parent;
        if (old == parent)
        {
            if (parent is not null && index >= 0) SetSiblingIndex(index);
            return;
        }
        var oldCanvas = Canvas;
        if (old is not null) { old._children.Remove(this); old.OnChildrenChangedInternal(); }
        _parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        InvalidateCanvasCache(this);
        oldCanvas?.MarkBatchDirty();
        MarkSubtreeDirty(this);
        UpdateActiveInHierarchy(parent?._activeInHierarchy ?? true, parentChanged: true);
        Canvas?.MarkBatchDirty();
        parent?.OnChildrenChangedInternal();
        if (keepScreenPosition && parent is not null)
        {
            var local = parent.ScreenToLocal(screenPivot);
            LocalPosition = local;
        }
    }

    private static void InvalidateCanvasCache(Node n)
    {
        n._canvasKnown = false;
        foreach (var c in n._children) InvalidateCanvasCache(c);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        int cur = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        Canvas?.MarkBatchDirty();
        _parent.OnChildrenChangedInternal();
    }

    /// <summary>Draws this node above its siblings (and hit-tests it first).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private void OnChildrenChangedInternal()
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnChildrenChanged();
    }

    // ---------------------------------------------------------------- active state

    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy(_parent?._activeInHierarchy ?? true, parentChanged: false);
        Canvas?.MarkBatchDirty();
        _parent?.OnChildrenChangedInternal();
    }

    private void UpdateActiveInHierarchy(bool parentActive, bool parentChanged)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (int i = 0; i < _components.Count; i++) RefreshLive(_components[i]);
        }
        else if (!parentChanged) return;
        if (parentChanged)
        {
            var root = Canvas?.UiRoot;
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                // a subtree built detached and then attached starts animating in its new root
                if (c._live) root?.RegisterUpdate(c);
                c.OnParentChanged();
            }
        }
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateActiveInHierarchy(_activeInHierarchy, parentChanged);
    }

    internal void RefreshLive(Component c)
    {
        bool live = c.Enabled && _activeInHierarchy && !IsDestroyed && c.Node == this;
        if (live == c._live) return;
        c._live = live;
        if (live)
        {
            c.OnEnable();
            Canvas?.UiRoot?.RegisterUpdate(c);
        }
        else
        {
            c.OnDisable();
            c.StopAllRoutines();
        }
    }

    // ---------------------------------------------------------------- instantiation

    /// <summary>
    /// Makes a copy of this node and its subtree under <paramref name="parent"/> (detached when none), as a prefab
    /// is instantiated: names, active flags, placement, and every component with its settings. References between
    /// nodes and components inside the subtree point to the copies; lists and arrays are copied; widget callbacks
    /// (<see cref="UiEvent"/>) start empty, since their listeners belong to the original. Copies go live (their
    /// OnEnable runs) only after all of them exist.
    /// </summary>
    public Node Instantiate(Node? parent = null, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed");
        if (this is Canvas) throw new InvalidOperationException("a layer cannot be copied");
        var ctx = new CloneContext();
        var pairs = new List<(Component source, Component copy, Node owner)>();
        var copy = CopyTree(this, ctx, pairs);
        foreach (var (_, c, _) in pairs) ctx.FixFields(c);
        foreach (var (_, c, _) in pairs) c.OnCloned(ctx);
        copy.SetParent(parent, index);
        foreach (var (_, c, owner) in pairs)
        {
            c.Node = owner;
            owner._components.Add(c);
        }
        foreach (var (_, c, owner) in pairs) c.Awake();
        foreach (var (_, c, owner) in pairs) owner.RefreshLive(c);
        return copy;
    }

    private static Node CopyTree(Node src, CloneContext ctx, List<(Component, Component, Node)> pairs)
    {
        var n = new Node(src._name)
        {
            _activeSelf = src._activeSelf,
            _anchorMin = src._anchorMin,
            _anchorMax = src._anchorMax,
            _pivot = src._pivot,
            _anchoredPosition = src._anchoredPosition,
            _sizeDelta = src._sizeDelta,
            _localScale = src._localScale,
            _localRotation = src._localRotation,
        };
        n._activeInHierarchy = n._activeSelf;
        ctx.Add(src, n);
        foreach (var c in src._components)
        {
            var cc = c.CloneForInstantiate();
            ctx.Add(c, cc);
            pairs.Add((c, cc, n));
        }
        foreach (var child in src._children)
        {
            var cn = CopyTree(child, ctx, pairs);
            cn._parent = n;
            n._children.Add(cn);
            cn._activeInHierarchy = n._activeInHierarchy && cn._activeSelf;
        }
        return n;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Removes the node and its subtree for good: components are disabled and destroyed.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var canvas = Canvas;
        var parent = _parent;
        DestroyRecursive();
        if (parent is not null) { parent._children.Remove(this); _parent = null; parent.OnChildrenChangedInternal(); }
        InvalidateCanvasCache(this);
        canvas?.MarkBatchDirty();
    }

    private void DestroyRecursive()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyRecursive();
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray())
        {
            if (c._live) { c._live = false; c.OnDisable(); }
            c.StopAllRoutines();
            c.OnDestroy();
        }
    }

    public override string ToString() => $"Node({Path})";
}
