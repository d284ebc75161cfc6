/*
 * Shows an enlarged copy of a card over a dimmed sheet, with buttons for what the card allows, and
 * takes it all down again. Zoom clones the card's node onto the zoom layer and records the view,
 * the copy and the sheet in CardInteraction.Current. ZoomOut reads that shared record, so it is
 * static and closes whichever card is zoomed. Button actions work on the card itself, and a
 * successful dismantle closes the zoom before the screen is refreshed.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

public partial class CardView
{
    // ---------------------------------------------------------------- zoom

    public void Zoom(bool zoom, bool createBlocker)
    {
        var interaction = CardInteraction.Current;
        if (!zoom)
        {
            // A request to close from a card that is not the zoomed one leaves the other card's
            // zoom open.
            if (IsZoomed) ZoomOut();
            return;
        }
        // The record holds one zoom; overwriting it would leave the old copy and sheet on screen
        // with nothing to destroy them.
        if (interaction.ZoomedView is not null) ZoomOut();
        var layer = CardInteraction.ZoomLayer;
        var main = CardInteraction.MainLayer;
        if (layer is null || card is null) return;
        var blocker = CreateBlocker(main ?? layer);
        var copy = Node.Instantiate(layer);
        copy.Name = Node.Name + "_Zoom";
        copy.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        copy.Pivot = new Vector2(0.5f, 0.5f);
        copy.AnchoredPosition = ZoomPosition;
        copy.LocalScale = new Vector2(ZoomScale, ZoomScale);
        copy.SetActive(true);
        copy.SetAsLastSibling();
        var copyView = copy.GetComponent<CardView>();
        if (copyView is not null)
        {
            // Marks the copy so that its taps zoom out and it cannot be dragged; clearing _moving
            // keeps it at ZoomPosition.
            copyView.isZoomCopy = true;
            copyView._moving = false;
            if (copyView.group is not null) { copyView.group.Alpha = 1; copyView.group.BlocksRaycasts = true; }
        }
        // The view in the pile is recorded, not the copy, so IsZoomed is true on the view that was
        // tapped.
        interaction.ZoomedView = this;
        interaction.ZoomCopy = copy;
        interaction.Blocker = blocker;
        AddZoomButtons(blocker, copy);
        copyView?.HighlightDanger();
    }

    private void AddZoomButtons(Node blocker, Node copy)
    {
        // buttons sit right of the enlarged card, on the blocker, so a tap beside them still zooms out
        float x = ZoomScale * CardFace.Size.X * 0.5f + 220;
        if (card is { } shown)
        {
            // Each action that applies moves y by 120: -400, -520, -640. Skipped actions leave no
            // gap.
            float y = -400;
            foreach (var action in CardInteraction.Current.ZoomActions.ToList())
            {
                if (!action.Applies(shown)) continue;
                ZoomButton(blocker, action.Name, action.Label, new Vector2(x, y), () => action.Run(shown));
                y -= 120;
            }
        }
        if (card is not EquipCard equip) return;
        if (equip.id == CardId.BULLETPROOF_VEST)
        {
            ZoomButton(blocker, "BtRotate", "ROTATE", new Vector2(x, 0), () =>
            {
                // The flip changes the card and turns both the pile view and the copy, so they
                // agree while the zoom stays open.
                equip.Damaged = !equip.damaged;
                Node.LocalRotation = equip.damaged ? MathF.PI : 0;
                copy.LocalRotation = Node.LocalRotation;
            });
            return;
        }
        if (equip is not WeaponCard weapon || weapon.accessory is null) return;
        if (weapon is CompanionCard { dog: true })
        {
            ZoomButton(blocker, "BtTakeItem", "TAKE ITEM", new Vector2(x, 0), () => DismantleAndRefresh(weapon, false));
            ZoomButton(blocker, "BtDropItem", "DROP ITEM", new Vector2(x, -200), () =>
            {
                var acc = weapon.accessory;
                Dialogs.ShowDialogBox(string.Format(DropItemText, acc?.title), "", StringEx.Upper("Yes"), StringEx.Upper("No"), null, choice =>
                {
                    // Any answer other than RIGHT leaves the accessory in place.
                    if (choice == DialogChoice.RIGHT) DismantleAndRefresh(weapon, true);
                });
            });
            return;
        }
        ZoomButton(blocker, "BtDismantle", "DISMANTLE", new Vector2(x, 0), () => DismantleAndRefresh(weapon, false));
    }

    private void DismantleAndRefresh(WeaponCard weapon, bool drop)
    {
        // A refused dismantle keeps the zoom open and refreshes nothing.
        if (!weapon.Dismantle(drop)) return;
        ZoomOut();
        NavController.instance?.RefreshCurrentView();
    }

    private static void ZoomButton(Node blocker, string name, string label, Vector2 at, Action click)
    {
        var b = Widgets.PillButton(name, blocker, label, new Vector2(300, 96));
        b.Node.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // Positions are given relative to the enlarged card's centre: y of -200 ends at -240.
        b.Node.AnchoredPosition = at + ZoomPosition;
        b.OnClick.AddListener(click);
    }

    /// <summary>A half-dark sheet over the whole layer; a tap on it zooms out.</summary>
    public virtual Node CreateBlocker(Node rootCanvas)
    {
        var blocker = new Node(BlockerName, rootCanvas).Stretch();
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        blocker.AddComponent<Button>().OnClick.AddListener(ZoomOut);
        blocker.SetAsLastSibling();
        return blocker;
    }

    public static void ZoomOut()
    {
        var interaction = CardInteraction.Current;
        var zoomed = interaction.ZoomedView;
        if (zoomed is null) return;
        // Cleared before the nodes are destroyed, so a nested ZoomOut returns at once.
        interaction.ZoomedView = null;
        interaction.ZoomCopy?.Destroy();
        interaction.Blocker?.Destroy();
        interaction.ZoomCopy = null;
        interaction.Blocker = null;
        zoomed.face?.StopPulses();
    }

    /// <summary>Run by the navigation on every change of screen.</summary>
    public static void CancelInteractions()
    {
        ZoomOut();
        // A card in mid-drag goes back to its pile, with no pointer event behind the cancel.
        CardInteraction.Current.DraggedCard?.CancelDrag(null);
    }
}
