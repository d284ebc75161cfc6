using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The layout every dialog box is copied from: a full-screen shade, a torn parchment sheet with the message,
/// a slot for one card and three buttons along the bottom (left, centre, right). Built once per device on
/// first use and kept, inactive, for the rest of the run.
/// </summary>
public sealed class DialogBoxTemplate
{
    public const string BackgroundName = "Background", BoxName = "Box", TextName = "Text", CardSlotName = "CardPile",
        LeftName = "ButtonLeft", CenterName = "ButtonCenter", RightName = "ButtonRight";
    public const float Width = 1120, Height = 600, Pad = 48, ButtonsHeight = 150, CardWidth = 300;
    public static readonly Vector2 ButtonSize = new(300, 88);

    public Node Root { get; }

    private DialogBoxTemplate()
    {
        Root = new Node(DialogBox.TemplatePath.Split('/')[^1]).Stretch();
        Root.SetActive(false);

        var shade = new Node(BackgroundName, Root).Stretch();
        // the shade takes every press, so the screen beneath cannot be used while a box is open
        shade.AddComponent<Image>().Color = Theme.Shade;

        // the sheet keeps its layout and shrinks as a whole on a window too narrow for it
        var fit = new Node("Fit", Root);
        var scaler = fit.AddComponent<ScaleToFit>();
        scaler.DesignSize = new Vector2(Width + 2 * Pad, Height + 2 * Pad);
        scaler.HangFromTop = false;
        var box = new Node(BoxName, fit) { SizeDelta = new Vector2(Width, Height) };
        var paper = box.AddComponent<ScrollImage>();
        paper.Color = Theme.Parchment;
        paper.borderColor = Theme.ParchmentEdge;
        paper.seed = 11;
        var shadow = box.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.45f);
        shadow.EffectDistance = new Vector2(10, -12);

        var text = new Node(TextName, box).Stretch();
        text.OffsetMin = new Vector2(Pad, ButtonsHeight + Pad);
        text.OffsetMax = new Vector2(-Pad, -Pad);
        var label = text.AddComponent<Text>();
        label.FontSize = Theme.BodySize + 4;
        label.Color = Theme.InkDark;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;

        var slot = new Node(CardSlotName, box)
        {
            AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(Pad, ButtonsHeight / 2), SizeDelta = new Vector2(CardWidth, Height - ButtonsHeight - Pad),
        };
        slot.SetActive(false);

        AddButton(LeftName, box, 0f, Pad);
        AddButton(CenterName, box, 0.5f, 0);
        AddButton(RightName, box, 1f, -Pad);
    }

    private static void AddButton(string name, Node box, float side, float x)
    {
        var b = Widgets.PillButton(name, box, name.ToUpperInvariant(), ButtonSize);
        var n = b.Node;
        n.SetAnchors(new Vector2(side, 0), new Vector2(side, 0));
        n.Pivot = new Vector2(side, 0);
        n.AnchoredPosition = new Vector2(x, Pad);
    }

    /// <summary>The device's template, built on first use.</summary>
    public static DialogBoxTemplate Get(DeviceRuntime runtime)
    {
        var t = runtime.Get<DialogBoxTemplate>();
        if (t is null) { t = new DialogBoxTemplate(); runtime.Set(t); }
        return t;
    }
}
