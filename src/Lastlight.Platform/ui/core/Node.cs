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
public class Node
{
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

    // ---------------------------------------------------------------- placement

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkTransformDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkTransformDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkTransformDirty(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkTransformDirty(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkTransformDirty(); NotifyParentLayout(); } } }
    public Vector2 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkTransformDirty(); NotifyParentLayout(); } } }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; MarkTransformDirty(); } } }

    // a group that leaves its children's sizes alone still spaces them by those sizes
    private void NotifyParentLayout()
    {
        var p = _parent;
        if (p is null) return;
        var layout = Canvas?.UiRoot.Layout;
        if (layout is null || layout.Running) return;
        var comps = p._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i]._live) { layout.Mark(this); return; }
    }

    /// <summary>Sets both anchors at once (one change instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        _anchorMin = min; _anchorMax = max;
        MarkTransformDirty();
    }

    /// <summary>Pins the node to one point of its parent (0,0 = lower-left, 1,1 = upper-right), with the pivot at the same
    /// point of the node, <paramref name="offset"/> away from it, at a fixed size: <c>Place(new(1, 1), new(-20, -20), new(300, 90))</c>
    /// puts a 300x90 node 20 units in from the parent's upper-right corner.</summary>
    public Node Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = offset;
        _sizeDelta = size;
        MarkTransformDirty();
        NotifyParentLayout();
        return this;
    }

    /// <summary>Fills the parent: anchors (0,0)-(1,1), no offsets.</summary>
    public Node Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        MarkTransformDirty();
        return this;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkTransformDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkTransformDirty();
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = _parent is null ? Vector2.Zero : _parent.Rect.Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The node's rectangle in its own space (origin at the pivot, y up).</summary>
    public Rect Rect { get { EnsurePlaced(); return _rect; } }

    /// <summary>Where the pivot sits in the parent's space. Setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get { EnsurePlaced(); return _localPosition; }
        set { var d = value - LocalPosition; if (d != Vector2.Zero) AnchoredPosition = _anchoredPosition + d; }
    }

    /// <summary>Node space to screen pixels (y down).</summary>
    public Matrix3x2 LocalToWorld { get { EnsurePlaced(); return _localToWorld; } }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            EnsurePlaced();
            if (_inverseDirty)
            {
                if (!Matrix3x2.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    /// <summary>Screen pixels to node space; NaN when the node is scaled to nothing.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, WorldToLocal);

    /// <summary>Whether a screen point falls inside the node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right (node space order).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned screen bounds of the rectangle (x, y = top-left, in pixels, y down).</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>The rectangle of the parent, in the parent's space, that this node's anchors refer to.</summary>
    private protected virtual void ComputePlacement(out Rect rect, out Vector2 localPosition, out Matrix3x2 localToWorld)
    {
        Rect parentRect = default;
        Matrix3x2 parentToWorld = Matrix3x2.Identity;
        if (_parent is not null)
        {
            parentRect = _parent.Rect;
            parentToWorld = _parent._localToWorld;
        }
        var ps = parentRect.Size;
        var size = (_anchorMax - _anchorMin) * ps + _sizeDelta;
        var anchorRef = parentRect.Min + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        localPosition = anchorRef + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale);
        if (_localRotation != 0) local *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
        local *= Matrix3x2.CreateTranslation(localPosition);
        localToWorld = local * parentToWorld;
    }

    private void EnsurePlaced()
    {
        if (!_dirty) return;
        _parent?.EnsurePlaced();
        ComputePlacement(out _rect, out _localPosition, out _localToWorld);
        _inverseDirty = true;
        _dirty = false;
    }

    /// <summary>
    /// Marks this node's placement and its whole subtree stale and tells their components. A stale node's
    /// subtree is always stale too, so the walk stops at nodes that are already stale.
    /// </summary>
    public void MarkTransformDirty()
    {
        if (_dirty) { NotifyTransformDirty(); return; }
        MarkSubtreeDirty(this);
    }

    private static void MarkSubtreeDirty(Node n)
    {
        n._dirty = true;
        n.NotifyTransformDirty();
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c._dirty) { c.NotifyTransformDirty(); continue; }
            MarkSubtreeDirty(c);
        }
    }

    private void NotifyTransformDirty()
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnTransformDirty();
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

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed");
        if (component.Node is not null) throw new InvalidOperationException("component already belongs to a node");
        component.Node = this;
        _components.Add(component);
        component.Awake();
        RefreshLive(component);
        return component;
    }

    public void RemoveComponent(Component component)
    {
        if (component.Node != this) return;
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
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children) if (c._name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant (depth-first, this node included) with the given name.</summary>
    public Node? FindDescendant(string name, bool includeInactive = true)
    {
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
        for (var p = _parent; p is not null; p = p._parent) if (p == ancestor) return true;
        return false;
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
