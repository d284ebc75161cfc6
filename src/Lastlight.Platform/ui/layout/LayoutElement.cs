/*
 * Holds fixed layout sizes for a node and queues a new layout whenever one of them changes.
 * LayoutUtility reads the sizes when a group measures the node, and LayoutGroup leaves the node
 * out of its child list while IgnoreLayout is true.
 */
namespace Lastlight.Platform.Ui;

/// <summary>Overrides the sizes a node reports to its layout group (values below 0 mean "not set"),
/// or takes the node out of the layout altogether.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// 0 is a real answer that can override another element's size, so "not set" has to be
    /// negative.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Above the 0 that LayoutGroup reports by default, so sizes set here win over those of a group
    /// on the same node.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; SetDirty(); } } }
    public float MinWidth { get => _minWidth; set { if (_minWidth != value) { _minWidth = value; SetDirty(); } } }
    public float MinHeight { get => _minHeight; set { if (_minHeight != value) { _minHeight = value; SetDirty(); } } }
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth != value) { _preferredWidth = value; SetDirty(); } } }
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight != value) { _preferredHeight = value; SetDirty(); } } }
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth != value) { _flexibleWidth = value; SetDirty(); } } }
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight != value) { _flexibleHeight = value; SetDirty(); } } }
    public int LayoutPriority { get => _layoutPriority; set { if (_layoutPriority != value) { _layoutPriority = value; SetDirty(); } } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Does nothing until the component has a node. When called from OnDisable it still reaches the
    /// parent group, because marking climbs from the node's parent.
    /// </summary>
    private void SetDirty() { if (Node is not null) LayoutRebuilder.MarkForRebuild(Node); }
    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
    protected internal override void OnParentChanged() { if (IsActiveAndEnabled) SetDirty(); }
}
