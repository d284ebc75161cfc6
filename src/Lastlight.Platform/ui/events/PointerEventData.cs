using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>The state of one pointer (the mouse or one touch) as the event system tracks it, handed to pointer handlers.
/// Positions and deltas are window pixels with y down; convert with <see cref="Node.ScreenToLocal"/>.</summary>
public sealed class PointerEventData : BaseEventData
{
    private Node? _pointerPress;

    public PointerEventData(EventSystem es, int pointerId) : base(es) { PointerId = pointerId; }

    public int PointerId { get; }
    public PointerButton Button => PointerId switch { -2 => PointerButton.Right, -3 => PointerButton.Middle, _ => PointerButton.Left };
    public bool IsTouch => PointerId >= 0;
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Presses in a row on the same handler, each within the double-click interval of the previous one.</summary>
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; set; }
    /// <summary>Clear (in an initialize-potential-drag handler) to start dragging at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; set; }

    /// <summary>The graphic under the pointer now, and the one it hit when the press began.</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }
    public Graphic? PointerPressRaycast { get; internal set; }
    /// <summary>The deepest node the pointer is over (the hit graphic's node).</summary>
    public Node? PointerEnter { get; internal set; }
    /// <summary>The node that handled the press (pointer-down handler, or else click handler).</summary>
    public Node? PointerPress
    {
        get => _pointerPress;
        set { if (_pointerPress == value) return; LastPress = _pointerPress; _pointerPress = value; }
    }
    public Node? LastPress { get; private set; }
    /// <summary>The node actually hit when the press began, handler or not.</summary>
    public Node? RawPointerPress { get; internal set; }
    /// <summary>The secondary-click handler under a right-button press, which gets the click if the release lands on it too.</summary>
    public Node? SecondaryPress { get; internal set; }
    /// <summary>The drag handler of the current press (it receives begin drag, drag and end drag).</summary>
    public Node? PointerDrag { get; set; }
    /// <summary>Every node the pointer is inside, deepest first.</summary>
    public List<Node> Hovered { get; } = new();

    public override string ToString() => $"pointer {PointerId} at {Position}, press {PointerPress?.Path}, drag {PointerDrag?.Path}, clicks {ClickCount}";
}
