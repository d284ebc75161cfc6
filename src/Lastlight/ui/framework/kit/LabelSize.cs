using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>Asks a layout for the width of a label plus room on both sides, so a button grows with its text.</summary>
public sealed class LabelSize : Component, ILayoutElement
{
    public Text? label;
    // the pill's round ends give the label room of their own
    public float padding = 28;
    public float minWidth = Theme.ControlHeight;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => minWidth;
    public float PreferredWidth => MathF.Max(minWidth, (label is { } l && l.Node.ActiveSelf ? l.PreferredWidth : 0) + 2 * padding);
    public float FlexibleWidth => -1;
    public float MinHeight => -1;
    public float PreferredHeight => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
