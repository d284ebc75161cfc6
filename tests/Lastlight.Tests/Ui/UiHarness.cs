using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

/// <summary>A headless UI at the reference resolution (1 canvas unit = 1 pixel) with the three usual layers.</summary>
internal sealed class UiHarness
{
    public VirtualClock Clock { get; } = new();
    public UiRoot Root { get; }
    public Canvas Main { get; }
    public Canvas Zoom { get; }
    public Canvas Dialog { get; }
    public UiTestDriver Driver { get; }

    public UiHarness(int width = 1920, int height = 1080)
    {
        Root = new UiRoot(Clock, width, height);
        Main = Root.CreateLayer("Main", 0);
        Zoom = Root.CreateLayer("Zoom", 10);
        Dialog = Root.CreateLayer("Dialog", 20);
        Driver = new UiTestDriver(Root, Clock);
    }

    /// <summary>A node anchored at its parent's lower-left corner, pivot lower-left, at (x, y) with size (w, h), with a plain image.</summary>
    public static Node Box(string name, Node parent, float x, float y, float w, float h, bool image = true)
    {
        var n = new Node(name, parent)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(w, h),
        };
        if (image) n.AddComponent<Image>();
        return n;
    }

    /// <summary>Screen point (y down) of a canvas point (y up) at scale 1.</summary>
    public Vector2 Screen(float x, float y) => new(x, Root.ScreenSize.Y - y);
}

/// <summary>Logs every pointer event it receives as "Name:Event" into a shared list.</summary>
internal sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    private readonly List<string> _log;
    public Recorder(List<string> log) { _log = log; }
    public int LastClickCount { get; private set; }
    public PointerEventData? LastDrop { get; private set; }
    public void OnPointerEnter(PointerEventData e) => _log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => _log.Add($"{Name}:exit");
    public void OnPointerDown(PointerEventData e) => _log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => _log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) { LastClickCount = e.ClickCount; _log.Add($"{Name}:click{e.ClickCount}"); }
    public void OnInitializePotentialDrag(PointerEventData e) => _log.Add($"{Name}:potential");
    public void OnBeginDrag(PointerEventData e) => _log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) { if (_log.Count == 0 || _log[^1] != $"{Name}:drag") _log.Add($"{Name}:drag"); }
    public void OnEndDrag(PointerEventData e) => _log.Add($"{Name}:end");
    public void OnDrop(PointerEventData e) { LastDrop = e; _log.Add($"{Name}:drop<{e.PointerDrag?.Name}"); }
    public void OnScroll(PointerEventData e) => _log.Add($"{Name}:scroll{e.ScrollDelta.Y}");
}
