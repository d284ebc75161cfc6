using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Routes input to the UI the way game UIs do. The raycast (<see cref="UiRoot.Raycast"/>) finds the top-most
/// target under a pointer; from there:
/// <list type="bullet">
/// <item>enter/exit go to every node between the old and the new target and their common ancestor;</item>
/// <item>down, click, scroll, drop bubble to the nearest ancestor with a handler; a press that nobody handles
/// as down is still a press of the nearest click handler;</item>
/// <item>the press's drag handler gets initialize-potential-drag at once, begin drag when the pointer has moved
/// <see cref="DragThreshold"/> pixels, then drag and end drag; drop goes to the handler under the pointer when
/// the drag ends, before end drag; a drag cancels the click;</item>
/// <item>up goes to the node that took the press; click goes to it when the release is over the same handler;
/// <see cref="PointerEventData.ClickCount"/> counts presses on the same handler within <see cref="DoubleClickTime"/>;</item>
/// <item>Escape is the back key: the focused node gets it and cancel first; unless that used it (a text field ending
/// its edit, a drop-down closing its list) <see cref="BackKey"/> fires; <see cref="GetKeyDown"/> reports it for the frame;</item>
/// <item>Tab and Shift+Tab move the keyboard focus through the controls the pointer could reach, in tree order
/// (layers bottom up), and a <see cref="FocusRing"/> shows it; Enter submits the focused control, or presses the
/// default button (<see cref="Button.IsDefault"/>) when nothing focused takes it; other keys and typed characters go
/// to the focused node;</item>
/// <item>a right-button click is the secondary action (<see cref="ISecondaryClickHandler"/>).</item>
/// </list>
/// Mouse and touch are handled alike; the mouse also hovers without a press, and <see cref="Cursor"/> tells the
/// window which cursor fits what it hovers.
/// </summary>
public sealed class EventSystem
{
    private readonly UiRoot _root;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<InputEvent> _events = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly List<TouchState> _touches = new();
    private readonly Dictionary<int, TouchState> _touchById = new();
    private Node? _selected;

    internal EventSystem(UiRoot root) { _root = root; }

    /// <summary>Pixels (window) a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Longest gap between presses that still counts them as one multi-click, seconds.</summary>
    public double DoubleClickTime { get; set; } = 0.3;

    /// <summary>Raised when the back key (Escape) goes down, after the focused node got cancel.</summary>
    public event Action? BackKey;

    public Node? CurrentSelected => _selected;

    /// <summary>The focus came from the keyboard, so it is shown; a press with the pointer hides it again.</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>The colour of the frame round the focused control.</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.84f, 0.47f, 1f);
    /// <summary>The layer of the focus frame, above every other (made on first keyboard focus).</summary>
    public const string FocusLayerName = "Focus";
    public const int FocusLayerOrder = 10_000;
    /// <summary>The cursor for what the mouse hovers now.</summary>
    public HoverCursor Cursor { get; private set; }

    private FocusRing? _ring;
    public bool AnyPointerDown { get { foreach (var p in _pointers.Values) if (p.IsPressed) return true; return false; } }
    public bool IsDragging { get { foreach (var p in _pointers.Values) if (p.Dragging) return true; return false; } }
    /// <summary>True when the key went down during the current frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    /// <summary>Pointers that are down, or went up, this frame (touches and the mouse's left button).</summary>
    public IReadOnlyList<TouchState> Touches => _touches;
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);
    /// <summary>Whether a mouse button is held.</summary>
    public bool GetMouseButton(PointerButton button) => _pointers.TryGetValue(InputQueue.MouseButtonId(button), out var p) && p.IsPressed;
    /// <summary>Whether the pointer is over any raycast target.</summary>
    public bool IsPointerOverUi(int pointerId = InputQueue.MousePointerId) => _pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast is not null;

    /// <summary>Gives the keyboard focus to <paramref name="node"/> (none clears it).</summary>
    public void SetSelected(Node? node)
    {
        if (node is null) FocusVisible = false;
        if (_selected == node) return;
        var data = new BaseEventData(this);
        var old = _selected;
        _selected = null;
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        _selected = node;
        ExecuteEvents.Execute<ISelectHandler>(node, h => h.OnSelect(data));
    }

    internal void Process(InputQueue queue)
    {
        _keysDown.Clear();
        UpdateTouchPhases();
        if (_selected is not null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy)) SetSelected(null);
        _events.Clear();
        queue.Drain(_events);
        foreach (var e in _events)
        {
            _root.Stats.InputEvents++;
            switch (e.Kind)
            {
                case InputEventKind.PointerMove: Move(e.PointerId, e.Position); break;
                case InputEventKind.PointerDown: Press(e.PointerId, e.Position); break;
                case InputEventKind.PointerUp: Release(e.PointerId, e.Position); break;
                case InputEventKind.Scroll: Scroll(e.Position, e.ScrollDelta); break;
                case InputEventKind.KeyDown: KeyDown(e.Key); break;
                case InputEventKind.KeyUp: _keysHeld.Remove(e.Key); break;
                case InputEventKind.Text: TextInput(e.Character); break;
            }
        }
    }

    /// <summary>After the UI changed, a pointer resting on a node that moved or appeared under it hovers the new node.</summary>
    internal void RefreshHover()
    {
        foreach (var p in _pointers.Values)
            if (p.PointerId == InputQueue.MousePointerId || p.IsPressed) Refresh(p);
    }

    private void UpdateTouchPhases()
    {
        _touches.Clear();
        if (_touchById.Count == 0) return;
        foreach (var (id, t) in _touchById)
            if (t.Phase != TouchPhase.Ended) _touches.Add(t with { Phase = TouchPhase.Stationary });
        _touchById.Clear();
        foreach (var t in _touches) _touchById[t.PointerId] = t;
    }

    private void SetTouch(int id, Vector2 pos, TouchPhase phase, int taps, double start)
    {
        if (id < InputQueue.MousePointerId) return;
        _touchById[id] = new TouchState(id, pos, phase, taps, start);
        _touches.Clear();
        _touches.AddRange(_touchById.Values);
    }

    private PointerEventData Pointer(int id, Vector2 pos)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(this, id) { Position = pos };
            _pointers[id] = p;
        }
        return p;
    }

    private void UpdatePosition(PointerEventData p, Vector2 pos)
    {
        p.Delta = pos - p.Position;
        p.Position = pos;
        var hit = _root.Raycast(pos);
        p.PointerCurrentRaycast = hit;
    }

    private void Refresh(PointerEventData p)
    {
        var hit = _root.Raycast(p.Position);
        p.PointerCurrentRaycast = hit;
        if (p.IsTouch && !p.IsPressed) return;
        HandleEnterExit(p, hit?.Node);
    }

    private void Move(int id, Vector2 pos)
    {
        var p = Pointer(id, pos);
        if (p.IsTouch && !p.IsPressed) { p.Position = pos; return; }
        UpdatePosition(p, pos);
        p.Reset();
        if (id == InputQueue.MousePointerId || p.IsPressed) HandleEnterExit(p, p.PointerCurrentRaycast?.Node);
        if (p.IsPressed)
        {
            if (_touchById.TryGetValue(id, out var t)) SetTouch(id, pos, TouchPhase.Moved, t.TapCount, t.StartTime);
            ProcessDrag(p);
        }
    }

    private void Press(int id, Vector2 pos)
    {
        var p = Pointer(id, pos);
        if (p.IsPressed) Release(id, pos); // a lost release: finish the old press first
        // mouse buttons other than the left share the mouse's position and hover
        UpdatePosition(p, pos);
        p.Delta = Vector2.Zero;
        p.Reset();
        var over = p.PointerCurrentRaycast?.Node;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.PressPosition = pos;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.UseDragThreshold = true;
        p.Dragging = false;

        if (p.IsTouch || id == InputQueue.MousePointerId) HandleEnterExit(p, over);

        // pressing somewhere else takes the focus away from a text field; any press means the pointer leads now
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != _selected) SetSelected(null);
        FocusVisible = false;
        p.SecondaryPress = p.Button == PointerButton.Right ? ExecuteEvents.GetEventHandler<ISecondaryClickHandler>(over) : null;

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(p));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        double now = _root.Time;
        if (pressed is not null && pressed == p.LastPress && now - p.ClickTime < DoubleClickTime) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;

        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));

        SetTouch(id, pos, TouchPhase.Began, p.ClickCount, now);
    }

    private void Release(int id, Vector2 pos)
    {
        var p = Pointer(id, pos);
        if (!p.IsPressed) { Move(id, pos); return; }
        UpdatePosition(p, pos);
        p.Reset();
        var over = p.PointerCurrentRaycast?.Node;

        ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
        var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress is not null && p.PointerPress == upHandler && p.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(p.PointerPress, h => h.OnPointerClick(p));
        else if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(p));
        if (p.SecondaryPress is not null && !p.Dragging && p.SecondaryPress == ExecuteEvents.GetEventHandler<ISecondaryClickHandler>(over))
            ExecuteEvents.Execute<ISecondaryClickHandler>(p.SecondaryPress, h => h.OnSecondaryClick(p));
        p.SecondaryPress = null;

        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.IsPressed = false;

        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        p.Dragging = false;
        p.PointerDrag = null;

        if (_touchById.TryGetValue(id, out var t)) SetTouch(id, pos, TouchPhase.Ended, t.TapCount, t.StartTime);
        // a finger that lifts leaves whatever it was over; the mouse stays and keeps hovering
        if (p.IsTouch) HandleEnterExit(p, null);
        else if (id == InputQueue.MousePointerId) HandleEnterExit(p, over);
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.PointerDrag is null) return;
        if (!p.Dragging && (!p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            p.Dragging = true;
        }
        if (!p.Dragging || p.PointerDrag is null) return;
        // a drag is not a click: the pressed node hears its release now
        if (p.PointerPress != p.PointerDrag && p.PointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        p.EligibleForClick = false;
        ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
    }

    // Hover is the set of nodes from the target up to its root. It is worked out against what was hovered
    // before, not against the old target's current parents: a node that moved (a dragged card lifted out of its
    // pile) must not leave its old ancestors believing the pointer is still inside them.
    private void HandleEnterExit(PointerEventData p, Node? target)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = target; t is not null; t = t.Parent) chain.Add(t);
        if (p.Hovered.Count > 0)
        {
            var left = _scratchNodes;
            left.Clear();
            foreach (var h in p.Hovered) if (!chain.Contains(h)) left.Add(h);
            foreach (var h in left)
            {
                p.Hovered.Remove(h);
                ExecuteEvents.Execute<IPointerExitHandler>(h, x => x.OnPointerExit(p));
            }
        }
        p.PointerEnter = target;
        if (p.PointerId == InputQueue.MousePointerId) Cursor = CursorFor(target);
        if (target is null) return;
        // copied: an enter handler may move the pointer's target again
        var entering = chain.Where(t => !p.Hovered.Contains(t)).ToArray();
        foreach (var t in entering)
        {
            p.Hovered.Add(t);
            ExecuteEvents.Execute<IPointerEnterHandler>(t, x => x.OnPointerEnter(p));
        }
    }

    private readonly List<Node> _chain = new();
    private readonly List<Node> _scratchNodes = new();

    private void Scroll(Vector2 pos, Vector2 delta)
    {
        var p = Pointer(InputQueue.MousePointerId, pos);
        UpdatePosition(p, pos);
        p.Reset();
        p.ScrollDelta = delta;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(p.PointerCurrentRaycast?.Node, h => h.OnScroll(p));
        p.ScrollDelta = Vector2.Zero;
    }

    private void KeyDown(Key key)
    {
        _keysDown.Add(key);
        _keysHeld.Add(key);
        // Tab never types: it moves the focus, whatever has it
        if (key == Key.Tab) { MoveFocus(backwards: GetKey(Key.Shift)); return; }
        if (key is Key.Shift or Key.Control) return;
        var data = new KeyEventData(this, key);
        bool submitted = false;
        if (_selected is not null)
        {
            ExecuteEvents.Execute<IKeyboardHandler>(_selected, h => h.OnKey(data));
            if (key == Key.Escape) ExecuteEvents.Execute<ICancelHandler>(_selected, h => h.OnCancel(data));
            if (key == Key.Enter) submitted = ExecuteEvents.Execute<ISubmitHandler>(_selected, h => h.OnSubmit(data));
        }
        if (key == Key.Enter && !submitted && !data.Used) PressDefaultButton();
        if (key == Key.Escape && !data.Used) BackKey?.Invoke();
    }

    // ---------------------------------------------------------------- keyboard focus

    /// <summary>The controls Tab stops at now, in order: enabled, a tab stop, and reachable by the pointer at their
    /// centre (so nothing behind a dialog's shade, scrolled out of its list or hidden by a mask).</summary>
    public List<Selectable> FocusOrder()
    {
        var order = new List<Selectable>();
        foreach (var layer in _root.Layers)
            if (layer.ActiveInHierarchy) CollectTabStops(layer, order);
        return order;
    }

    private void CollectTabStops(Node n, List<Selectable> into)
    {
        if (!n.ActiveInHierarchy) return;
        foreach (var c in n.Components)
            if (c is Selectable s && s.IsActiveAndEnabled && s.IsInteractable() && s.TabStop && (IsReachable(n) || IsScrolledAway(n))) { into.Add(s); break; }
        foreach (var child in n.Children) CollectTabStops(child, into);
    }

    /// <summary>Whether the pointer at the centre of the part of <paramref name="n"/> its masks leave visible would hit it.</summary>
    public bool IsReachable(Node n)
    {
        var visible = n.ScreenBounds;
        for (var a = n; a is not null; a = a.Parent)
        {
            var mask = a.GetComponent<RectMask>();
            if (mask is null || !mask.IsActiveAndEnabled) continue;
            visible = Rect.Intersect(visible, a.ScreenBounds);
            if (visible.width <= 0 || visible.height <= 0) return false;
        }
        var p = n.LocalToScreen(n.Rect.Center);
        if (!visible.Contains(p)) p = visible.Center;
        var hit = _root.Raycast(p);
        return hit is not null && (hit.Node == n || hit.Node.IsChildOf(n));
    }

    /// <summary>A row of a list that is out of sight now but comes into view when the list scrolls to it.</summary>
    private bool IsScrolledAway(Node n)
    {
        var list = ListOf(n);
        return list is not null && IsReachable(list.Viewport);
    }

    private static ScrollView? ListOf(Node n)
    {
        for (var a = n.Parent; a is not null; a = a.Parent)
        {
            var sv = a.GetComponent<ScrollView>();
            if (sv is { IsActiveAndEnabled: true, Content: { } content } && (n == content || n.IsChildOf(content))) return sv;
        }
        return null;
    }

    /// <summary>Moves the keyboard focus to the next (or previous) control of <see cref="FocusOrder"/>, wrapping round.</summary>
    public void MoveFocus(bool backwards = false)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        int at = _selected is null ? -1 : order.FindIndex(s => s.Node == _selected);
        int next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        var target = order[next].Node;
        // every list round the control scrolls so that it can be seen (innermost first)
        for (var list = ListOf(target); list is not null; list = ListOf(list.Node)) list.ScrollIntoView(target);
        SetSelected(target);
        FocusVisible = true;
    }

    /// <summary>Presses the default button the pointer could reach, top layer first; false when there is none.</summary>
    public bool PressDefaultButton()
    {
        var layers = _root.Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (!layers[i].ActiveInHierarchy) continue;
            foreach (var b in layers[i].GetComponentsInChildren<Button>())
            {
                if (!b.IsDefault || !b.IsActiveAndEnabled || !b.IsInteractable() || !IsReachable(b.Node)) continue;
                b.Press();
                return true;
            }
        }
        return false;
    }

    /// <summary>Keeps the focus frame on the focused control (or hides it); run once a frame after layout.</summary>
    internal void UpdateFocusRing()
    {
        bool show = FocusVisible && _selected is { IsDestroyed: false, ActiveInHierarchy: true };
        if (!show && _ring is null) return;
        if (_ring is null || _ring.Node.IsDestroyed)
        {
            var layer = _root.GetLayer(FocusLayerName) ?? _root.CreateLayer(FocusLayerName, FocusLayerOrder);
            var node = new Node("FocusRing", layer).Stretch();
            _ring = node.AddComponent<FocusRing>();
            _ring.RaycastTarget = false;
        }
        _ring.Color = FocusRingColor;
        _ring.Frame(show ? _selected!.ScreenBounds : null);
    }

    private static HoverCursor CursorFor(Node? target)
    {
        for (var n = target; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is TextField f) return f.IsInteractable() && !f.ReadOnly ? HoverCursor.Text : HoverCursor.Arrow;
                if (c is Selectable s) return s.IsInteractable() ? HoverCursor.Hand : HoverCursor.Arrow;
                if (c is IPointerClickHandler or ISecondaryClickHandler) return HoverCursor.Hand;
            }
        }
        return HoverCursor.Arrow;
    }

    private void TextInput(char c)
    {
        if (_selected is null) return;
        ExecuteEvents.Execute<IKeyboardHandler>(_selected, h => h.OnTextInput(c));
    }
}
