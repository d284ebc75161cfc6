/*
 * Resizes a node in the vertical layout step so that width divided by height equals a set ratio.
 * One dimension drives the other, or the parent's size drives both. Changes to settings, enabled
 * state or parent only queue a rebuild through LayoutRebuilder; the size itself changes when
 * SetLayoutVertical runs.
 */
using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>Keeps its node at a width-to-height ratio: from its own width or height, or as large as fits inside
/// (or covers) its parent, centred.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    public enum Mode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private Mode _mode;
    private float _ratio = 1;

    public Mode AspectMode { get => _mode; set { if (_mode != value) { _mode = value; SetDirty(); } } }
    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get => _ratio; set { value = MathF.Max(0.001f, value); if (_ratio != value) { _ratio = value; SetDirty(); } } }

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical()
    {
        var n = Node;
        switch (_mode)
        {
            case Mode.WidthControlsHeight:
                n.SetSizeWithCurrentAnchors(1, n.Rect.width / _ratio);
                break;
            case Mode.HeightControlsWidth:
                n.SetSizeWithCurrentAnchors(0, n.Rect.height * _ratio);
                break;
            case Mode.FitInParent:
            case Mode.EnvelopeParent:
                var p = n.Parent?.Rect.Size ?? Vector2.Zero;
                // With no parent, or one without area, the node keeps its present size and
                // anchors.
                if (p.X <= 0 || p.Y <= 0) return;
                var size = new Vector2(p.X, p.X / _ratio);
                bool tooTall = size.Y > p.Y;
                // Starts from full parent width and switches to full height if that misses the
                // goal. For a 200x100 parent and ratio 1, the first try is 200x200: fitting takes
                // 100x100, enveloping keeps 200x200.
                if (_mode == Mode.FitInParent ? tooTall : !tooTall) size = new Vector2(p.Y * _ratio, p.Y);
                n.SetAnchors(Vector2.Zero, Vector2.One);
                n.AnchoredPosition = Vector2.Zero;
                // Anchors span the whole parent, so the size is stored as a difference from it:
                // 100x100 in 200x100 gives (-100, 0).
                n.SizeDelta = size - p;
                break;
        }
    }

    private void SetDirty() { if (Node is not null) LayoutRebuilder.MarkForRebuild(Node); }
    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
    protected internal override void OnParentChanged() { if (IsActiveAndEnabled) SetDirty(); }
    // a parent resized: fit again (only the fitting modes depend on it)
    protected internal override void OnTransformDirty()
    {
        // Comparing with the remembered parent size keeps the node's own resizing from queuing
        // rebuild after rebuild.
        if (_mode is Mode.FitInParent or Mode.EnvelopeParent && Node.Parent is { } p && p.Rect.Size != _lastParentSize)
        {
            _lastParentSize = p.Rect.Size;
            SetDirty();
        }
    }

    private Vector2 _lastParentSize;
}
