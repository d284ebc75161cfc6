using System.Numerics;
using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.Lobby;

/// <summary>
/// The pieces the gathering screens (lobby, survivor choice, join) share, in the common theme: raised
/// panels, headings, text fields, portrait tiles and a scrolling list whose rows the screen places.
/// Positions are from the parent's top-left corner, y downwards, in canvas units.
/// </summary>
public static class ScreenParts
{
    /// <summary>Text that says what is wrong (a refused start, a bad address): ember, light enough to read on the panels.</summary>
    public static readonly Color Warning = Color.FromBytes(250, 130, 95);

    /// <summary>The pictures the scene shares (its context sets them); made from the shipped content for a screen built on its own.</summary>
    public static ContentPictures PicturesOf(DeviceRuntime runtime)
    {
        var pictures = runtime.Get<ContentPictures>();
        if (pictures == null)
        {
            pictures = new ContentPictures(ContentStartup.DefaultDir);
            runtime.Set(pictures);
        }
        return pictures;
    }

    /// <summary>
    /// While a dialog covers <paramref name="vc"/>, its controls take no input (nor the keyboard's focus):
    /// only the dialog answers, and nothing beneath it counts as a control a user could reach.
    /// </summary>
    public static void FollowDialogs(ViewController vc, FadeGroup group)
    {
        bool covered = (vc.navController ?? NavController.instance)?.TopViewController is DialogBox;
        group.Interactable = !covered;
    }

    public static Node Panel(string name, Node parent, float x, float y, float w, float h, Color? colour = null)
    {
        var n = Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, h);
        n.AddComponent<Image>().Color = colour ?? Theme.Panel;
        var edge = n.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(2, -2);
        return n;
    }

    public static Text Heading(string name, Node parent, string text, float x, float y, float w)
    {
        var t = Widgets.Label(name, parent, text, Theme.CaptionSize + 4, Theme.Lantern);
        Widgets.PlaceTopLeft(t.Node, x, y, w, 36);
        t.Wrap = false;
        return t;
    }

    public static Text Label(string name, Node parent, string text, float x, float y, float w, float h, int size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = Widgets.Label(name, parent, text, size, colour, alignment);
        Widgets.PlaceTopLeft(t.Node, x, y, w, h);
        return t;
    }

    /// <summary>The kit's pill button placed at a spot; a colour of its own (the add player's moss) tints its face.</summary>
    public static TextButton Button(string name, Node parent, string label, float x, float y, float w, float h, Color? colour = null)
    {
        var style = colour switch
        {
            null => ButtonStyle.Primary,
            var c when c == Theme.Blood => ButtonStyle.Danger,
            var c when c == Theme.PanelEdge || c == Theme.PanelRaised => ButtonStyle.Secondary,
            _ => ButtonStyle.Primary,
        };
        var b = Kit.Button(parent, name, label, null, style);
        if (colour is { } tint && style == ButtonStyle.Primary && b.TargetGraphic is { } face) face.Color = tint;
        Widgets.PlaceTopLeft(b.Node, x, y, w, h);
        return b;
    }

    /// <summary>The kit's text field placed at a spot (long text is cut at its inner edge).</summary>
    public static TextField Field(string name, Node parent, string placeholder, float x, float y, float w, float h = 64, int limit = 32)
    {
        var field = Kit.TextField(parent, name, placeholder, "", null, limit);
        Widgets.PlaceTopLeft(field.Node, x, y, w, h);
        return field;
    }

    /// <summary>A picture tile: the picture over a dark frame, or the frame alone when there is no picture.</summary>
    public static Image Picture(string name, Node parent, Sprite? sprite, float x, float y, float w, float h)
    {
        var frame = Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, h);
        var back = frame.AddComponent<Image>();
        back.Color = Theme.Night;
        var pic = new Node("Picture", frame).Stretch();
        pic.OffsetMin = new Vector2(4, 4);
        pic.OffsetMax = new Vector2(-4, -4);
        var image = pic.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = sprite != null ? Color.White : Theme.PanelRaised;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A vertically scrolling, clipped area; the screen places rows in the returned content and sets its height.</summary>
    public static (ScrollView Scroll, Node Content) ScrollList(string name, Node parent, float x, float y, float w, float h)
    {
        var viewport = Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, h);
        var touch = viewport.AddComponent<Image>();
        touch.Color = new Color(0, 0, 0, 0);
        viewport.AddComponent<RectMask>();
        var content = new Node(name + "Content", viewport)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = Vector2.Zero,
            SizeDelta = new Vector2(0, h),
        };
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollView.Movement.Clamped;
        return (scroll, content);
    }

    /// <summary>A small toggle drawn as a box with a check, and its label to the right.</summary>
    public static Toggle CheckBox(string name, Node parent, string label, float x, float y, float w)
    {
        var n = Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, 52);
        n.AddComponent<TouchArea>();
        var box = Widgets.PlaceTopLeft(new Node("Box", n), 0, 4, 44, 44);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Theme.PanelRaised;
        var boxEdge = box.AddComponent<Outline>();
        boxEdge.EffectColor = Theme.PanelEdge;
        boxEdge.EffectDistance = new Vector2(2, -2);
        var check = new Node("Check", box) { SizeDelta = new Vector2(26, 26) };
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Theme.Lantern;
        checkImage.RaycastTarget = false;
        var text = Widgets.Label("Label", n, label, Theme.CaptionSize + 4, Theme.Ink);
        text.Wrap = false;
        Widgets.PlaceTopLeft(text.Node, 64, 0, w - 64, 52);
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = boxImage;
        t.Graphic = checkImage;
        t.SetIsOnWithoutNotify(false);
        checkImage.CrossFadeAlpha(0f, 0f);
        return t;
    }

    /// <summary>Sets a toggle without its change event, and shows its check to match (the toggle itself fades only on a change).</summary>
    public static void SetToggle(Toggle t, bool on)
    {
        if (t.IsOn == on) return;
        t.SetIsOnWithoutNotify(on);
        t.Graphic?.CrossFadeAlpha(on ? 1f : 0f, 0f);
    }
}
