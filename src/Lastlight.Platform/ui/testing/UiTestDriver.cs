using System.Numerics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Drives a <see cref="UiRoot"/> headless through its real input path, the way a user would: "press the node named
/// BtEndTurn", drag a card onto a pile, type into a field. Each gesture is queued as raw pointer or key events and
/// followed by a frame. A gesture aimed at a node that something else covers fails with the name of what covers it.
/// </summary>
public sealed class UiTestDriver
{
    private readonly UiRoot _root;
    private readonly VirtualClock? _clock;

    public UiTestDriver(UiRoot root, VirtualClock? clock = null)
    {
        _root = root;
        _clock = clock ?? root.Clock as VirtualClock;
    }

    public UiRoot Root => _root;
    /// <summary>The pointer the gestures use: the mouse unless set to a touch id (0 and up).</summary>
    public int PointerId { get; set; } = InputQueue.MousePointerId;

    /// <summary>An active node by name or path; fails with a clear message when there is none.</summary>
    public Node Find(string nameOrPath) =>
        _root.FindNode(nameOrPath) ?? throw new InvalidOperationException(
            _root.FindNode(nameOrPath, includeInactive: true) is null ? $"no node named '{nameOrPath}'" : $"node '{nameOrPath}' is inactive");

    public Vector2 CenterOf(Node n) => n.LocalToScreen(n.Rect.Center);

    /// <summary>The point a gesture aims at: the centre of the part of the node that its masks leave visible.
    /// Fails unless the pointer there would hit the node itself or something inside it.</summary>
    public Vector2 Aim(Node n)
    {
        _root.LayoutNow();
        var p = CenterOf(n);
        var visible = n.ScreenBounds;
        for (var a = n; a is not null; a = a.Parent)
        {
            var mask = a.GetComponent<RectMask>();
            if (mask is null || !mask.IsActiveAndEnabled) continue;
            var clip = a.ScreenBounds;
            visible = Rect.Intersect(visible, clip);
            if (visible.width <= 0 || visible.height <= 0)
                throw new InvalidOperationException($"'{n.Path}' is outside the visible part of '{a.Path}' (scrolled away or clipped)");
        }
        if (!visible.Contains(p)) p = visible.Center;
        var hit = _root.Raycast(p);
        if (hit is null) throw new InvalidOperationException($"nothing takes the pointer at the centre of '{n.Path}' {p}");
        if (hit.Node != n && !hit.Node.IsChildOf(n))
            throw new InvalidOperationException($"'{n.Path}' is covered by '{hit.Node.Path}' at {p}");
        return p;
    }

    public void Frame() => _root.Update();

    /// <summary>Moves the virtual clock on and runs a frame.</summary>
    public void Advance(double seconds)
    {
        if (_clock is null) throw new InvalidOperationException("the root does not run on a virtual clock");
        _clock.Advance(seconds);
        _root.Update();
    }

    public void Click(string name) => Click(Find(name));

    public void Click(Node n)
    {
        var p = Aim(n);
        ClickAt(p);
    }

    public void ClickAt(Vector2 p)
    {
        _root.Input.PointerMove(PointerId, p);
        _root.Input.PointerDown(PointerId, p);
        _root.Input.PointerUp(PointerId, p);
        _root.Update();
    }

    /// <summary>Two clicks <paramref name="gap"/> seconds apart (the clock must be virtual).</summary>
    public void DoubleClick(string name, double gap = 0.1)
    {
        var n = Find(name);
        Click(n);
        Advance(gap);
        Click(n);
    }

    public void PointerDown(string name) { var p = Aim(Find(name)); _root.Input.PointerMove(PointerId, p); _root.Input.PointerDown(PointerId, p); _root.Update(); }
    public void PointerUpAt(Vector2 p) { _root.Input.PointerUp(PointerId, p); _root.Update(); }
    public void MoveTo(Vector2 p) { _root.Input.PointerMove(PointerId, p); _root.Update(); }
    public void Hover(string name) => MoveTo(Aim(Find(name)));

    /// <summary>Presses on <paramref name="from"/>, moves in <paramref name="steps"/> frames to the centre of
    /// <paramref name="to"/> and releases there (the target need not take the pointer: a drop goes to what is under it).</summary>
    public void Drag(string from, string to, int steps = 5) => Drag(Find(from), CenterOf(Find(to)), steps);

    public void Drag(Node from, Vector2 to, int steps = 5)
    {
        var start = Aim(from);
        DragFromTo(start, to, steps);
    }

    public void DragFromTo(Vector2 start, Vector2 to, int steps = 5, double secondsPerStep = 0)
    {
        _root.Input.PointerMove(PointerId, start);
        _root.Input.PointerDown(PointerId, start);
        _root.Update();
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++)
        {
            _root.Input.PointerMove(PointerId, Vector2.Lerp(start, to, i / (float)steps));
            if (secondsPerStep > 0 && _clock is not null) _clock.Advance(secondsPerStep);
            _root.Update();
        }
        _root.Input.PointerUp(PointerId, to);
        _root.Update();
    }

    /// <summary>Turns the wheel over a node (positive y scrolls towards the top of the content).</summary>
    public void Scroll(string name, float notches)
    {
        var p = Aim(Find(name));
        _root.Input.PointerMove(InputQueue.MousePointerId, p);
        _root.Input.Scroll(p, new Vector2(0, notches));
        _root.Update();
    }

    public void Type(string text) { _root.Input.TextInput(text); _root.Update(); }
    public void PressKey(Key key) { _root.Input.KeyDown(key); _root.Input.KeyUp(key); _root.Update(); }

    /// <summary>Presses <paramref name="key"/> while holding <paramref name="held"/> (Shift+Tab).</summary>
    public void PressKey(Key key, params Key[] held)
    {
        foreach (var h in held) _root.Input.KeyDown(h);
        _root.Input.KeyDown(key);
        _root.Input.KeyUp(key);
        foreach (var h in held) _root.Input.KeyUp(h);
        _root.Update();
    }

    /// <summary>Tab (or Shift+Tab): the keyboard focus moves on (back).</summary>
    public void Tab(bool backwards = false)
    {
        if (backwards) PressKey(Key.Tab, Key.Shift);
        else PressKey(Key.Tab);
    }

    /// <summary>The node that has the keyboard focus, if any.</summary>
    public Node? Focused => _root.EventSystem.CurrentSelected;

    /// <summary>A right-button click on a node: the secondary action.</summary>
    public void RightClick(string name)
    {
        var p = Aim(Find(name));
        int id = InputQueue.MouseButtonId(PointerButton.Right);
        _root.Input.PointerMove(InputQueue.MousePointerId, p);
        _root.Input.PointerDown(id, p);
        _root.Input.PointerUp(id, p);
        _root.Update();
    }
}
