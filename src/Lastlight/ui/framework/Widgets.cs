using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>Builds the themed widgets screens are made of, so every screen's buttons and labels look alike.</summary>
public static class Widgets
{
    /// <summary>The rounded button picture of the current device; a plain rectangle is drawn while none is set.</summary>
    public static Sprite? ButtonSprite
    {
        get => DeviceRuntime.Current.Get<Skin>()?.buttonSprite;
        set
        {
            var rt = DeviceRuntime.Current;
            var skin = rt.Get<Skin>();
            if (skin is null) { skin = new Skin(); rt.Set(skin); }
            skin.buttonSprite = value;
        }
    }

    /// <summary>Per-device pictures the themed widgets use.</summary>
    private sealed class Skin
    {
        public Sprite? buttonSprite;
    }

    /// <summary>An amber button with dark upper-case text whose round ends follow its height.</summary>
    public static TextButton PillButton(string name, Node parent, string label, Vector2 size, Color? colour = null)
    {
        var node = new Node(name, parent) { SizeDelta = size };
        var image = node.AddComponent<ImageButton>();
        image.Sprite = ButtonSprite;
        image.Type = ImageType.Sliced;
        image.Color = colour ?? Theme.Lantern;
        var labelNode = new Node("Label", node).Stretch();
        var text = labelNode.AddComponent<Text>();
        text.Value = label;
        text.FontSize = Theme.ButtonSize;
        text.Color = Theme.InkDark;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.RaycastTarget = false;
        var button = node.AddComponent<TextButton>();
        button.text = text;
        button.TargetGraphic = image;
        button.Colors = Theme.ButtonColors;
        return button;
    }

    public static Text Label(string name, Node parent, string value, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = new Node(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Places a node by its top-left corner at (x, y) from the parent's top-left corner, y downwards.</summary>
    public static Node PlaceTopLeft(Node n, float x, float y, float w, float h)
    {
        n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        n.Pivot = new Vector2(0, 1);
        n.AnchoredPosition = new Vector2(x, -y);
        n.SizeDelta = new Vector2(w, h);
        return n;
    }

    /// <summary>Places <paramref name="n"/> from (<paramref name="x"/>, <paramref name="y"/>) down to <paramref name="bottom"/> above its parent's bottom edge: it grows with a taller parent.</summary>
    public static Node PlaceDownTo(Node n, float x, float y, float w, float bottom)
    {
        n.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        n.Pivot = new Vector2(0, 1);
        n.OffsetMin = new Vector2(x, bottom);
        n.OffsetMax = new Vector2(x + w, -y);
        return n;
    }

    /// <summary>Places <paramref name="n"/> between insets from its parent's four edges: it grows with the parent both ways.</summary>
    public static Node PlaceBetween(Node n, float left, float top, float right, float bottom)
    {
        n.SetAnchors(new Vector2(0, 0), new Vector2(1, 1));
        n.Pivot = new Vector2(0, 1);
        n.OffsetMin = new Vector2(left, bottom);
        n.OffsetMax = new Vector2(-right, -top);
        return n;
    }

    /// <summary>Places <paramref name="n"/> <paramref name="right"/> in from its parent's right edge, from <paramref name="y"/> down to <paramref name="bottom"/> above the bottom edge.</summary>
    public static Node PlaceRightDownTo(Node n, float right, float y, float w, float bottom)
    {
        n.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        n.Pivot = new Vector2(1, 1);
        n.OffsetMin = new Vector2(-right - w, bottom);
        n.OffsetMax = new Vector2(-right, -y);
        return n;
    }

    /// <summary>Places <paramref name="n"/> <paramref name="right"/> in from its parent's right edge and <paramref name="y"/> below its top: it follows the right edge.</summary>
    public static Node PlaceTopRight(Node n, float right, float y, float w, float h)
    {
        n.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        n.Pivot = new Vector2(1, 1);
        n.AnchoredPosition = new Vector2(-right, -y);
        n.SizeDelta = new Vector2(w, h);
        return n;
    }

    /// <summary>Places <paramref name="n"/> with its bottom edge <paramref name="bottom"/> above its parent's: it follows the parent's bottom edge.</summary>
    public static Node PlaceBottomLeft(Node n, float x, float bottom, float w, float h)
    {
        n.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        n.Pivot = new Vector2(0, 0);
        n.AnchoredPosition = new Vector2(x, bottom);
        n.SizeDelta = new Vector2(w, h);
        return n;
    }
}
