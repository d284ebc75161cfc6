using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// The drag and zoom state every card screen of one device shares: at most one card is dragged and at most
/// one is zoomed at a time, and a change of screen cancels both.
/// </summary>
public sealed class CardInteraction
{
    public CardView? DraggedCard { get; internal set; }
    public CardView? ZoomedView { get; internal set; }
    /// <summary>The enlarged copy of the zoomed view, on the zoom layer.</summary>
    public Node? ZoomCopy { get; internal set; }
    public Node? Blocker { get; internal set; }

    /// <summary>Buttons screens add to a zoomed card (a door forced with a weapon), shown when they apply to it.</summary>
    public List<ZoomAction> ZoomActions { get; } = new();

    public event Action<CardView>? OnDragCardStart;
    public event Action<CardView>? OnDragCardEnd;
    public event Action<CardView>? OnDropCard;

    public static CardInteraction Current
    {
        get
        {
            var rt = DeviceRuntime.Current;
            var c = rt.Get<CardInteraction>();
            if (c is null) { c = new CardInteraction(); rt.Set(c); }
            return c;
        }
    }

    internal void RaiseDragStart(CardView v) => OnDragCardStart?.Invoke(v);
    internal void RaiseDragEnd(CardView v) => OnDragCardEnd?.Invoke(v);
    internal void RaiseDrop(CardView v) => OnDropCard?.Invoke(v);

    /// <summary>The layer screens are drawn on.</summary>
    public static Canvas? MainLayer => NavController.instance?.canvas ?? UiRoot.Current?.GetLayer("Main");
    /// <summary>The layer a zoomed card is drawn on, above the screens.</summary>
    public static Canvas? ZoomLayer => NavController.instance?.zoomCanvas ?? UiRoot.Current?.GetLayer("Zoom") ?? MainLayer;
}
