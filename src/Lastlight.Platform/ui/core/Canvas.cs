using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A drawing layer: the root node of one UI tree, drawn and hit-tested as a whole above every layer with a
/// lower <see cref="SortOrder"/>. Its rectangle is the window measured in canvas units (the reference
/// resolution scaled to the window by <see cref="UiRoot"/>), with the origin at the lower-left corner.
/// Made by <see cref="UiRoot.CreateLayer"/>.
/// </summary>
public sealed class Canvas : Node
{
    private int _sortOrder;
    internal bool _batchDirty = true;
    internal readonly UiRenderLayer _renderLayer;

    internal Canvas(UiRoot root, string name, int sortOrder) : base(name)
    {
        UiRoot = root;
        _sortOrder = sortOrder;
        _renderLayer = new UiRenderLayer(this);
    }

    public UiRoot UiRoot { get; }

    /// <summary>Layers draw in ascending order; the highest receives the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; UiRoot.OnLayerOrderChanged(); } }
    }

    /// <summary>The draw list of this layer as of the last <see cref="UiRoot.Update"/>.</summary>
    public UiRenderLayer RenderLayer => _renderLayer;

    /// <summary>Asks for the layer's draw list to be gathered again at the next frame (order, visibility or a mesh changed).</summary>
    public void MarkBatchDirty() => _batchDirty = true;

    private protected override void ComputePlacement(out Rect rect, out Vector2 localPosition, out Matrix3x2 localToWorld)
    {
        float s = UiRoot.ScaleFactor;
        var screen = UiRoot.ScreenSize;
        rect = new Rect(0, 0, screen.X / s, screen.Y / s);
        localPosition = Vector2.Zero;
        // y up in canvas units -> y down in window pixels
        localToWorld = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, screen.Y);
    }
}
