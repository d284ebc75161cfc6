using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using SysVector2 = System.Numerics.Vector2;

namespace Lastlight.Desktop.Input;

/// <summary>
/// Feeds MonoGame's mouse, touch and keyboard into the toolkit's input queue as the events the
/// toolkit understands: pointer moves, downs and ups (mouse buttons and fingers alike), wheel
/// notches, the keys the interface reacts to (Escape is the back key) and typed characters.
/// Mouse movement, the wheel and touches are polled once per frame; mouse buttons, keys and text
/// arrive as platform events, so a quick tap between two frames is not lost.
/// </summary>
public sealed class InputBridge
{
    private const float WheelNotch = 120f;

    private InputQueue _queue;
    // Button events may come from the platform's event thread on some systems.
    private readonly object _gate = new();
    private MouseState _lastMouse;
    private SysVector2 _lastPosition;
    private bool _haveMouse, _havePoll;
    private readonly Dictionary<int, SysVector2> _touches = new();   // toolkit id -> last position
    private readonly Dictionary<int, int> _touchIds = new();          // platform id -> toolkit id
    private readonly HashSet<int> _seenTouches = new();

    public InputBridge(InputQueue queue) => _queue = queue;

    /// <summary>The interface the input goes to; the window switches it when it shows another device's interface (a screen scene's host).</summary>
    public InputQueue Queue
    {
        get { lock (_gate) return _queue; }
        set { lock (_gate) _queue = value; }
    }

    /// <summary>True while a finger is on the screen (after the last <see cref="PollTouches"/>).</summary>
    public bool Touching => _touches.Count > 0;

    /// <summary>
    /// When true, button presses arrive through <see cref="MouseButton"/> as the platform reports
    /// them, and <see cref="PollMouse"/> only follows movement and the wheel.
    /// </summary>
    public bool ButtonsFromEvents { get; set; }

    /// <summary>A mouse button went down or up at a window position (from the platform's event stream).</summary>
    public void MouseButton(bool down, PointerButton button, SysVector2 position)
    {
        lock (_gate) MouseButtonLocked(down, button, position);
    }

    private void MouseButtonLocked(bool down, PointerButton button, SysVector2 position)
    {
        if (!_haveMouse || position != _lastPosition) _queue.PointerMove(InputQueue.MousePointerId, position);
        _lastPosition = position;
        _haveMouse = true;
        int id = InputQueue.MouseButtonId(button);
        if (down) _queue.PointerDown(id, position);
        else _queue.PointerUp(id, position);
    }

    /// <summary>Compares the mouse with the last poll and queues what changed.</summary>
    public void PollMouse(MouseState mouse, bool windowActive)
    {
        lock (_gate) PollMouseLocked(mouse, windowActive);
    }

    private void PollMouseLocked(MouseState mouse, bool windowActive)
    {
        var position = new SysVector2(mouse.X, mouse.Y);
        if (!_haveMouse || !_havePoll)
        {
            if (windowActive && (!_haveMouse || position != _lastPosition)) _queue.PointerMove(InputQueue.MousePointerId, position);
            _lastMouse = mouse;
            _lastPosition = position;
            _haveMouse = _havePoll = true;
            return;
        }

        if (position != _lastPosition)
            _queue.PointerMove(InputQueue.MousePointerId, position);
        _lastPosition = position;

        if (!ButtonsFromEvents)
        {
            Button(mouse.LeftButton, _lastMouse.LeftButton, PointerButton.Left, position);
            Button(mouse.RightButton, _lastMouse.RightButton, PointerButton.Right, position);
            Button(mouse.MiddleButton, _lastMouse.MiddleButton, PointerButton.Middle, position);
        }

        int vertical = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        int horizontal = mouse.HorizontalScrollWheelValue - _lastMouse.HorizontalScrollWheelValue;
        if (vertical != 0 || horizontal != 0)
            _queue.Scroll(position, new SysVector2(horizontal / WheelNotch, vertical / WheelNotch));

        _lastMouse = mouse;
    }

    private void Button(ButtonState now, ButtonState before, PointerButton button, SysVector2 position)
    {
        if (now == before) return;
        int id = InputQueue.MouseButtonId(button);
        if (now == ButtonState.Pressed) _queue.PointerDown(id, position);
        else _queue.PointerUp(id, position);
    }

    /// <summary>Queues finger downs, moves and ups. Touch ids are made small and stable (0 and up) as the toolkit expects.</summary>
    public void PollTouches(TouchCollection touches)
    {
        _seenTouches.Clear();
        foreach (var touch in touches)
        {
            int id = TouchId(touch.Id);
            var position = new SysVector2(touch.Position.X, touch.Position.Y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    if (_touches.ContainsKey(id)) break;
                    _touches[id] = position;
                    _seenTouches.Add(id);
                    _queue.PointerDown(id, position);
                    break;
                case TouchLocationState.Moved:
                    if (!_touches.TryGetValue(id, out var last))
                    {
                        _touches[id] = position;
                        _queue.PointerDown(id, position);
                    }
                    else if (last != position)
                    {
                        _touches[id] = position;
                        _queue.PointerMove(id, position);
                    }
                    _seenTouches.Add(id);
                    break;
                case TouchLocationState.Released:
                case TouchLocationState.Invalid:
                    if (_touches.Remove(id)) _queue.PointerUp(id, position);
                    _touchIds.Remove(touch.Id);
                    break;
            }
        }
        // A finger the platform stopped reporting without a release (window lost focus) is lifted.
        foreach (var (id, position) in _touches.Where(t => !_seenTouches.Contains(t.Key)).ToList())
        {
            _touches.Remove(id);
            _queue.PointerUp(id, position);
            foreach (var platformId in _touchIds.Where(p => p.Value == id).Select(p => p.Key).ToList()) _touchIds.Remove(platformId);
        }
    }

    private int TouchId(int platformId)
    {
        if (_touchIds.TryGetValue(platformId, out int id)) return id;
        id = 0;
        while (_touchIds.ContainsValue(id)) id++;
        _touchIds[platformId] = id;
        return id;
    }

    public void KeyDown(Keys key)
    {
        var mapped = Map(key);
        if (mapped != Key.None) _queue.KeyDown(mapped);
    }

    public void KeyUp(Keys key)
    {
        var mapped = Map(key);
        if (mapped != Key.None) _queue.KeyUp(mapped);
    }

    /// <summary>Types pasted text: its first line, without control characters.</summary>
    public void Paste(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        foreach (char c in end >= 0 ? text[..end] : text) Text(c);
    }

    /// <summary>A typed character; control characters (backspace, enter, tab) arrive as keys instead.</summary>
    public void Text(char character)
    {
        if (!char.IsControl(character)) _queue.TextInput(character);
    }

    public static Key Map(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.Tab => Key.Tab,
        Keys.LeftShift or Keys.RightShift => Key.Shift,
        Keys.Space => Key.Space,
        Keys.E => Key.E,
        Keys.Z => Key.Z,
        Keys.Y => Key.Y,
        Keys.LeftControl or Keys.RightControl => Key.Control,
        _ => Key.None,
    };
}
