using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A vertical list that places itself by its own content height: after laying its children out it moves so
/// that its pivot edge sits one content height from its anchor (k = 1 with a top pivot, −1 with a bottom one,
/// 0 centred), which slides a list out from under the edge it hangs from. A filled background image follows.
/// </summary>
public class ContentScroller : VerticalLayoutGroup
{
    public Image? bg;

    protected override void Awake() => bg ??= Node.GetComponent<Image>();

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        float k = (0.5f - Node.Pivot.Y) * -2f;
        var pos = Node.AnchoredPosition;
        Node.AnchoredPosition = new Vector2(pos.X, k * PreferredHeight);
        if (bg is { Type: ImageType.Filled } && Node.SizeDelta.Y != 0)
            bg.FillAmount = Node.AnchoredPosition.Y / Node.SizeDelta.Y;
    }
}
