namespace Lastlight.Platform.Ui;

/// <summary>Sets rectangles during a layout pass: widths first (all of them), then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
