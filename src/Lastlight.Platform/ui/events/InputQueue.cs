using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The input feed of a <see cref="UiRoot"/>: the platform backend (or a test) pushes raw events here, in the order
/// they happened, and the next <see cref="UiRoot.Update"/> routes them one by one, so a press and release within
/// one frame still make a click. Pointer ids: the mouse is <see cref="MousePointerId"/> (its right and middle
/// buttons are −2 and −3), touches are 0 and up. Positions are window pixels with y down.
/// </summary>
public sealed class InputQueue
{
    public const int MousePointerId = -1;
    private readonly List<InputEvent> _events = new();
    private readonly object _gate = new();

    public static int MouseButtonId(PointerButton b) => b switch { PointerButton.Right => -2, PointerButton.Middle => -3, _ => -1 };

    public void Push(InputEvent e) { lock (_gate) _events.Add(e); }

    public void PointerMove(int pointerId, Vector2 position) => Push(new InputEvent(InputEventKind.PointerMove, pointerId, position, default, Key.None, '\0'));
    public void PointerDown(int pointerId, Vector2 position) => Push(new InputEvent(InputEventKind.PointerDown, pointerId, position, default, Key.None, '\0'));
    public void PointerUp(int pointerId, Vector2 position) => Push(new InputEvent(InputEventKind.PointerUp, pointerId, position, default, Key.None, '\0'));
    /// <summary>Wheel notches; positive y turns the wheel away from the user (scrolls content down into view from above).</summary>
    public void Scroll(Vector2 position, Vector2 delta) => Push(new InputEvent(InputEventKind.Scroll, MousePointerId, position, delta, Key.None, '\0'));
    public void KeyDown(Key key) => Push(new InputEvent(InputEventKind.KeyDown, 0, default, default, key, '\0'));
    public void KeyUp(Key key) => Push(new InputEvent(InputEventKind.KeyUp, 0, default, default, key, '\0'));
    public void TextInput(char c) => Push(new InputEvent(InputEventKind.Text, 0, default, default, Key.None, c));
    public void TextInput(string s) { foreach (var c in s) TextInput(c); }

    public int Count { get { lock (_gate) return _events.Count; } }

    internal void Drain(List<InputEvent> into)
    {
        lock (_gate)
        {
            into.AddRange(_events);
            _events.Clear();
        }
    }
}
