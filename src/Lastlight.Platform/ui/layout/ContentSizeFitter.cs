/*
 * Applies sizes measured by LayoutUtility to the node, one axis per layout step, with an
 * independent mode for each axis. Setters and component events only queue a rebuild, which later
 * calls the two SetLayout methods.
 */
namespace Lastlight.Platform.Ui;

/// <summary>Sizes its own node to its content's minimum or preferred size (a list that grows with its items, a label that fits its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { if (_horizontal != value) { _horizontal = value; SetDirty(); } } }
    public FitMode VerticalFit { get => _vertical; set { if (_vertical != value) { _vertical = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => Fit(0, _horizontal);
    public void SetLayoutVertical() => Fit(1, _vertical);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so another controller or the anchors can decide
        // it.
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        Node.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Properties may be set while Node is still null; nothing is queued then, and OnEnable marks
    /// the node later.
    /// </summary>
    private void SetDirty() { if (Node is not null) LayoutRebuilder.MarkForRebuild(Node); }
    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
    protected internal override void OnParentChanged() { if (IsActiveAndEnabled) SetDirty(); }
}
