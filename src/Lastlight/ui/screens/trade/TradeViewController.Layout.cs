/*
 * Lays out the trade screen in code as two mirrored columns with a seam between them. Build makes
 * the controller first, then calls Side once per survivor, and Side calls Header for the portrait
 * and name. Each call fills a TradeElements that the controller keeps, and the rest of the class
 * reaches the widgets only through those two objects. Nothing here knows a survivor: texts and
 * pictures start empty and are set by SetupView when a trade opens, so one built screen serves one
 * trade after another.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.Search;

namespace Lastlight.Ui.Screens.TradeView;

public sealed partial class TradeViewController
{
    // the page is 1920 wide: two halves of one width, the trader's on the left, with a seam between them
    private const float SideW = 912, TraderX = 24, TradeeX = 984;

    /// <summary>Makes the screen in the app's main scene, hidden until the game screen opens it.</summary>
    public static TradeViewController Create(SceneContext c) => ScreenRoot.InScene(c, (r, layer, pictures) => Build(r, layer, pictures));

    /// <summary>Builds the screen's interface under <paramref name="layer"/>; the caller adds the returned screen to the runtime.</summary>
    public static TradeViewController Build(DeviceRuntime runtime, Canvas layer, Pictures pictures)
    {
        // Nodes are made inside this device's runtime, so it is entered only if it isn't already
        // current; with null, the using does nothing at the end.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        var (root, page) = DeckScreenParts.Page(runtime, layer, pictures, TradeNodes.View, TradeNodes.Page);
        var vc = new TradeViewController { view = root };
        // The controller must exist before its sides, as each agree button is bound to a method of
        // this instance. Both buttons are built on both devices; SetupView later hides the one
        // that isn't this user's.
        vc.traderElements = Side(vc, page, TradeNodes.TraderSide, TraderX, vc.TraderAgreed);
        vc.tradeeElements = Side(vc, page, TradeNodes.TradeeSide, TradeeX, vc.TradeeAgreed);

        // the seam: a faint lantern-lit line with a mark where the cards cross
        var seam = DeckScreenParts.At(page, TradeNodes.Divider, 958, 40, 4, 900);
        var seamImage = seam.AddComponent<Image>();
        seamImage.Color = new Color(Theme.PanelEdge.r, Theme.PanelEdge.g, Theme.PanelEdge.b, 0.7f);
        seamImage.RaycastTarget = false;
        // Spans 930 to 990, centred on 960 like the seam, so it reaches 6 units into each column
        // (the trader's ends at 936, the tradee's starts at 984). That is why it must not catch
        // the pointer: it lies over the edges of both offer piles.
        var mark = DeckScreenParts.At(page, "SeamMark", 930, 360, 60, 60);
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = KitSkin.Current.Panel;
        markImage.Type = ImageType.Sliced;
        markImage.Color = Theme.PanelRaised;
        markImage.RaycastTarget = false;
        var arrows = Kit.Label(mark, "Arrows", "\u21C4", TextStyle.Title, Theme.Lantern, TextAnchor.MiddleCenter);
        arrows.Node.Stretch();
        arrows.Wrap = false;
        return vc;
    }

    private static TradeElements Side(TradeViewController vc, Node page, string side, float x, Action agree)
    {
        var e = new TradeElements();
        // Puts the side in front of the part, so "Trader" and "Offer" give "TraderOffer" and the
        // two columns never share a node name.
        string N(string part) => TradeNodes.Of(side, part);
        (e.portrait, e.survivorName) = Header(page, N(TradeNodes.Portrait), N(TradeNodes.Name), x, 12);
        e.playerName = Kit.Label(page, N(TradeNodes.Player), "", TextStyle.Caption, Theme.InkMuted);
        Widgets.PlaceTopLeft(e.playerName.Node, x + 176, 84, 380, 34);
        e.playerName.Wrap = false;
        e.playerName.Ellipsis = true;

        e.check = Kit.Toggle(page, N(TradeNodes.Check), StringEx.Upper(TradeModel.AgreedText));
        Widgets.PlaceTopLeft(e.check.Node, x + 176, 124, 260, Theme.ControlHeight);
        // it shows the side's agreement; the agree button changes it
        e.check.Interactable = false;
        // Starts as the not-agreed label; ShowAgreement rewrites it whenever the trade's state is
        // shown.
        e.btAgree = Kit.Button(page, N(TradeNodes.Agree), TradeModel.AgreeButton(false), agree);
        Widgets.PlaceTopLeft(e.btAgree.Node, x + SideW - 260, 40, 260, Theme.ButtonHeight);

        e.labelName = DeckScreenParts.Caption(page, N(TradeNodes.OfferCaption), "", x, 204, SideW);
        e.offer = DeckScreenParts.Pile(page, N(TradeNodes.Offer), x, 242, SideW, 330, 0, 0.9f, 0.35f);
        e.offer.spacing = 14;

        // Parent of the captions, the three places and the panel, so switching this one node off
        // hides the whole inventory, as CompleteNetTrade does for the other side. Positions below
        // are relative to it.
        e.inventoryArea = DeckScreenParts.At(page, N(TradeNodes.Inventory), x, 592, SideW, 374);
        var area = e.inventoryArea;
        DeckScreenParts.Caption(area, N("CaptionLeft"), "LEFT HAND", 0, 0, 230);
        DeckScreenParts.Caption(area, N("CaptionRight"), "RIGHT HAND", 246, 0, 230);
        // Two places of 230 with gaps of 16 put the reserve at 492, leaving it 912 - 492 = 420.
        DeckScreenParts.Caption(area, N("CaptionReserve"), "RESERVE", 492, 0, SideW - 492);
        var left = DeckScreenParts.Pile(area, N(TradeNodes.LeftHand), 0, 40, 230, 322, 1, 0.9f);
        var right = DeckScreenParts.Pile(area, N(TradeNodes.RightHand), 246, 40, 230, 322, 1, 0.9f);
        var reserve = DeckScreenParts.Pile(area, N(TradeNodes.Reserve), 492, 40, SideW - 492, 322, 3, 0.85f);
        reserve.spacing = 10;
        // the panel starts listening when enabled, so its places are set while its node is still off
        var holder = new Node(N("Panel"), area);
        holder.SetActive(false);
        var panel = holder.AddComponent<InventoryPanel>();
        panel.leftHandSlot = left;
        panel.rightHandSlot = right;
        panel.reserve = reserve;
        panel.slots.Init();
        holder.SetActive(true);
        e.inventory = panel;
        return e;
    }

    /// <summary>A smaller portrait than the deck screens' with the name beside it: two survivors share the width.</summary>
    private static (Image portrait, Text name) Header(Node page, string portraitName, string nameName, float x, float y)
    {
        const float side = 160;
        var frame = DeckScreenParts.At(page, portraitName + "Frame", x, y, side, side);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = KitSkin.Current.Panel;
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = Theme.PanelEdge;
        frameImage.RaycastTarget = false;
        // Inset by 6 on each side, so a 148 square clips the picture and the frame shows as a
        // border.
        var mask = DeckScreenParts.At(frame, "Mask", 6, 6, side - 12, side - 12);
        mask.AddComponent<RectMask>();
        var pic = new Node(portraitName, mask).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side - 12, side - 12));
        var image = pic.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var name = Kit.Label(page, nameName, "", TextStyle.Title, Theme.Ink, TextAnchor.MiddleLeft);
        // 176 is the 160 frame plus a gap of 16; Side uses the same offset for the player's name
        // and the agreement mark, so change them together.
        Widgets.PlaceTopLeft(name.Node, x + 176, y + 8, 440, 64);
        name.Wrap = false;
        // A long survivor name shrinks from 48 down to 28 to stay on its one line, where the
        // player's name is cut with an ellipsis.
        name.BestFit = true;
        name.BestFitMinSize = 28;
        name.BestFitMaxSize = 48;
        return (image, name);
    }
}
