/*
 * Builds the card picker's interface once and stores the parts in the controller's fields, which
 * OnCreate, OnShow and RefreshView then rely on. The page has three columns: the survivor and a
 * hint on the left, the drawn cards above the hands and reserve in the centre, and the panels on
 * the right. Those panels share one column, so the controller's methods switch them on and off as
 * the mode changes. Buttons only call the controller's methods; no game state is read here.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Ui.Screens.Search;

public sealed partial class CardPickerViewController
{
    /// <summary>
    /// The columns stand 24 apart: the left one ends at 380 and the centre starts at 404, then 404
    /// + 1104 + 24 = 1532 gives RightX. Change one width and the starts after it must move too.
    /// RefreshView also uses RightX and RightW.
    /// </summary>
    private const float LeftW = 380, CentreX = 404, CentreW = 1104, RightX = 1532, RightW = 364;

    /// <summary>Makes the screen in the app's main scene, hidden until the game screen opens it.</summary>
    public static CardPickerViewController Create(SceneContext c) => ScreenRoot.InScene(c, (r, layer, pictures) => Build(r, layer, pictures));

    /// <summary>Builds the screen's interface under <paramref name="layer"/>; the caller adds the returned screen to the runtime.</summary>
    public static CardPickerViewController Build(DeviceRuntime runtime, Canvas layer, Pictures pictures)
    {
        // Enters the runtime only when it is not already current, and leaves it again when the
        // method ends; a null in a using declaration is simply skipped.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        var (root, page) = DeckScreenParts.Page(runtime, layer, pictures, SearchNodes.View, SearchNodes.Page);
        // The fields declared null! are filled below. The three slot piles must be set before
        // OnCreate runs, because it passes them on to slots.
        var vc = new CardPickerViewController { view = root };

        (vc.survivorImage, vc.survivorNameLabel) = DeckScreenParts.Survivor(page, SearchNodes.Portrait, SearchNodes.SurvivorName, 40, 24, 300);
        vc.hint = Kit.Label(page, SearchNodes.Hint, "Drag the cards you keep into a hand or the reserve. What is left is discarded when you are done.",
            TextStyle.Caption, Theme.InkMuted, TextAnchor.UpperCenter);
        Widgets.PlaceTopLeft(vc.hint.Node, 24, 420, LeftW - 24, 140);
        vc.hint.Wrap = true;

        // Kept in a field because RefreshView rewrites it for each mode; the captions over the
        // hands and the reserve stay as they are.
        vc.drawnCaption = DeckScreenParts.Caption(page, SearchNodes.DrawnCaption, "FOUND", CentreX, 12, CentreW);
        vc.drawnCardsPile = DeckScreenParts.Pile(page, SearchNodes.DrawnPile, CentreX, 52, CentreW, 392, 0, 1f, 0.35f);
        vc.drawnCardsPile.spacing = 16;

        DeckScreenParts.Caption(page, "CaptionLeft", "LEFT HAND", CentreX, 468, 230);
        DeckScreenParts.Caption(page, "CaptionRight", "RIGHT HAND", CentreX + 250, 468, 230);
        DeckScreenParts.Caption(page, "CaptionReserve", "RESERVE", CentreX + 520, 468, 300);
        vc.leftHandSlot = DeckScreenParts.Pile(page, SearchNodes.LeftHand, CentreX, 508, 230, 322, 1, 0.9f);
        vc.rightHandSlot = DeckScreenParts.Pile(page, SearchNodes.RightHand, CentreX + 250, 508, 230, 322, 1, 0.9f);
        // Takes what the centre column has left: 1104 - 520 = 584 wide. Notify later sets MaxCards
        // to the length of the survivor's reserve when that changes.
        vc.reserve = DeckScreenParts.Pile(page, SearchNodes.Reserve, CentreX + 520, 508, CentreW - 520, 322, 3, 0.85f);
        vc.reserve.spacing = 10;

        // OnShow shows this panel when the app keeps the deck. Each kind of draw or listing hides
        // it as it starts, so the player makes one choice per opening.
        vc.panelDraw = Kit.Panel(page, SearchNodes.PanelDraw, spacing: Theme.Space.M, padding: Kit.Pad(Theme.Space.L));
        Widgets.PlaceTopLeft(vc.panelDraw, RightX, 12, RightW, 820);
        Kit.Heading(vc.panelDraw, "HdDraw", "SEARCH").Node.Height(40);
        vc.btDraw = Kit.Button(vc.panelDraw, SearchNodes.Draw, "Search", vc.Draw);
        Tip(vc.btDraw, "Draw from the equipment deck, with every bonus the survivor has");
        // RefreshView disables this button while the car pile is empty, and does the same for the
        // companion and starting card buttons.
        vc.btPimp = Kit.Button(vc.panelDraw, SearchNodes.Car, "Search a car", vc.PimpDraw, ButtonStyle.Secondary);
        Tip(vc.btPimp, "Draw one card from the car pile");
        vc.btPolice = Kit.Button(vc.panelDraw, SearchNodes.Police, "Police car", vc.PoliceDraw, ButtonStyle.Secondary);
        Tip(vc.btPolice, "Draw until a weapon turns up; the rest is discarded");
        vc.btCompanion = Kit.Button(vc.panelDraw, SearchNodes.Companion, "Companion", vc.CompanionDraw, ButtonStyle.Secondary);
        Tip(vc.btCompanion, "Draw one card from the companion pile");
        vc.btWounds = Kit.Button(vc.panelDraw, SearchNodes.Wounds, "Wounds", vc.WoundDraw, ButtonStyle.Secondary);
        // The number in this text has to agree with CardPickerModel.WoundsPerDraw, which WoundDraw
        // uses.
        Tip(vc.btWounds, "Three wound cards to place in the inventory");
        Kit.Heading(vc.panelDraw, "HdPick", "PICK").Node.Height(40);
        vc.btStarting = Kit.Button(vc.panelDraw, SearchNodes.Starting, "Starting cards", vc.StartingCards, ButtonStyle.Secondary);
        Tip(vc.btStarting, "Take a starting card");
        vc.btFind = Kit.Button(vc.panelDraw, SearchNodes.FindCard, "Find a card", vc.FindCard, ButtonStyle.Secondary);
        Tip(vc.btFind, "Look through the deck for one card; the deck is shuffled afterwards");

        // Lies at the same place as panelDraw, so the two must not be shown together: ShowAllCards
        // and FindCard turn this one on only after the draw panel is hidden.
        vc.panelFilters = Kit.Panel(page, SearchNodes.PanelFilters, spacing: Theme.Space.M, padding: Kit.Pad(Theme.Space.L));
        Widgets.PlaceTopLeft(vc.panelFilters, RightX, 12, RightW, 520);
        Kit.Heading(vc.panelFilters, "HdFilter", "SHOW").Node.Height(40);
        // The lambda reads the button field when clicked, by which time it is assigned. Filter
        // disables the button it is given and enables the other four, which marks the current
        // choice.
        vc.btMelee = Kit.Button(vc.panelFilters, SearchNodes.Melee, "Melee", () => vc.Filter(EquipType.MELEE_WEAPON, vc.btMelee), ButtonStyle.Secondary);
        vc.btRanged = Kit.Button(vc.panelFilters, SearchNodes.Ranged, "Ranged", () => vc.Filter(EquipType.RANGED_WEAPON, vc.btRanged), ButtonStyle.Secondary);
        vc.btItems = Kit.Button(vc.panelFilters, SearchNodes.Items, "Items", () => vc.Filter(EquipType.ITEM, vc.btItems), ButtonStyle.Secondary);
        vc.btCompanions = Kit.Button(vc.panelFilters, SearchNodes.Companions, "Companions", () => vc.Filter(EquipType.COMPANION, vc.btCompanions), ButtonStyle.Secondary);
        vc.btSpecial = Kit.Button(vc.panelFilters, SearchNodes.Special, "Special", () => vc.Filter(EquipType.SPECIAL, vc.btSpecial), ButtonStyle.Secondary);
        vc.panelFilters.SetActive(false);

        // RefreshView shows this panel once the draw panel is hidden, if the app keeps the deck.
        // It stays at 12 when alone and moves to 560 under the filters, which end at 12 + 520 =
        // 532.
        vc.panelDeck = Kit.Panel(page, SearchNodes.PanelDeck, spacing: Theme.Space.M, padding: Kit.Pad(Theme.Space.L));
        Widgets.PlaceTopLeft(vc.panelDeck, RightX, 12, RightW, 260);
        Kit.Heading(vc.panelDeck, "HdDeck", "THE DECK").Node.Height(40);
        // Starts empty, as does the hint below: RefreshView writes both texts whenever it shows
        // the panel.
        vc.deckCounts = Kit.Label(vc.panelDeck, SearchNodes.DeckCounts, "", TextStyle.Body, Theme.Ink);
        vc.deckCounts.Node.Height(72);
        vc.deckCounts.Wrap = true;
        vc.deckHint = Kit.Label(vc.panelDeck, "DeckHint", "", TextStyle.Caption, Theme.InkMuted);
        vc.deckHint.Node.Height(64);
        vc.deckHint.Wrap = true;
        vc.panelDeck.SetActive(false);
        return vc;
    }

    private static void Tip(TextButton b, string text) => DecksSidebar.Tip(b.Node, text);
}
