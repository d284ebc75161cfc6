namespace Lastlight.Platform.Ui;

/// <summary>Reports the sizes a node would like (min, preferred, flexible) to the layout group that places it.
/// Among several elements on one node the highest <see cref="LayoutPriority"/> wins; negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
