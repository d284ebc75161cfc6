using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// What the deck screens (search, starting equipment, zombie spawn) share: a page scaled to the window over the
/// night backdrop, framed card places, captions and the survivor's portrait frame.
/// </summary>
public static class DeckScreenParts
{
    public static readonly Vector2 DesignSize = new(1920, 1080 - Theme.NavBarHeight);

    /// <summary>The screen's root under the bar, and its page on which everything is placed.</summary>
    public static (Node root, Node page) Page(DeviceRuntime runtime, Canvas layer, Pictures pictures, string viewName, string pageName)
    {
        Pictures.Current = pictures;
        if (KitSkin.Current.Panel is null)
        {
            var data = Lastlight.App.LastlightDevice.instance?.Folders.DataFolder ?? Path.GetTempPath();
            KitSkin.Load(Path.Combine(data, "Cache"));
        }
        CardViewFactory.Install(layer, pictures);
        if (runtime.Service<ICardPileSlotFactory>() is null) runtime.Set<ICardPileSlotFactory>(new DialogCardPiles());
        var root = new Node(viewName, layer).Stretch();
        root.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        var backdrop = new Node("Backdrop", root).Stretch();
        backdrop.AddComponent<Image>().Color = Theme.Night;
        var glow = new Node("Glow", root).Stretch();
        var glowImage = glow.AddComponent<Image>();
        glowImage.RaycastTarget = false;
        var gradient = glow.AddComponent<Lastlight.Ui.Graphics.VerticalGradient>();
        gradient.topColor = new Color(Theme.Lantern.r, Theme.Lantern.g, Theme.Lantern.b, 0.10f);
        gradient.bottomColor = new Color(Theme.Lantern.r, Theme.Lantern.g, Theme.Lantern.b, 0f);
        var page = new Node(pageName, root);
        page.AddComponent<ScaleToFit>().DesignSize = DesignSize;
        page.AddComponent<CardDragSurface>();
        return (root, page);
    }

    public static Node At(Node parent, string name, float x, float y, float w, float h) =>
        Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, h);

    public static Text Caption(Node parent, string name, string text, float x, float y, float w)
    {
        var t = Kit.Label(parent, name, text, TextStyle.Caption, Theme.InkMuted);
        Widgets.PlaceTopLeft(t.Node, x, y, w, 34);
        t.Wrap = false;
        t.Ellipsis = true;
        return t;
    }

    /// <summary>A framed place for cards: the frame shows where a card can go and takes drops there.</summary>
    public static CardPile Pile(Node parent, string name, float x, float y, float w, float h, int max, float scale, float alpha = 0.55f)
    {
        var n = At(parent, name, x, y, w, h);
        var slot = n.AddComponent<Image>();
        slot.Sprite = KitSkin.Current.Frame;
        slot.Type = ImageType.Sliced;
        slot.Color = new Color(Theme.PanelEdge.r, Theme.PanelEdge.g, Theme.PanelEdge.b, alpha);
        // many cards fan over each other; each still shows a strip to take it by
        if (max == 0) ScreenAudit.Exempt(n, "cards of a long row fan over each other, each showing a strip to take it by", AuditRule.Covered);
        var pile = n.AddComponent<CardPile>();
        pile.MaxCards = max;
        pile.cardScale = scale;
        return pile;
    }

    /// <summary>A survivor's portrait in a rounded frame, and the name below it.</summary>
    public static (Image portrait, Text name) Survivor(Node parent, string portraitName, string nameName, float x, float y, float side)
    {
        var frame = At(parent, portraitName + "Frame", x, y, side, side);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = KitSkin.Current.Panel;
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = Theme.PanelEdge;
        frameImage.RaycastTarget = false;
        var mask = At(frame, "Mask", 8, 8, side - 16, side - 16);
        mask.AddComponent<RectMask>();
        var pic = new Node(portraitName, mask).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side - 16, side - 16));
        var image = pic.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var name = Kit.Label(parent, nameName, "", TextStyle.Title, Theme.Ink, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(name.Node, x - 20, y + side + 12, side + 40, 64);
        name.Wrap = false;
        name.BestFit = true;
        name.BestFitMinSize = 28;
        name.BestFitMaxSize = 52;
        var outline = name.Node.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.8f);
        outline.EffectDistance = new Vector2(2, -2);
        return (image, name);
    }
}
