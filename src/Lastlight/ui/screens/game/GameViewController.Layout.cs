/*
 * Builds the node tree of the game screen and hands its widgets to the fields that the rest of the
 * controller reads. Build makes the root, the backdrop and one scaled page, then places the
 * survivor column, the inventory and the right column on it by fixed coordinates, and attaches the
 * sidebar, the shortcuts and the undo controls. Texts and pictures that depend on a survivor stay
 * blank here; Show and RefreshView fill them later, so Build has to finish before either runs. At
 * run time ZoomCardUnderPointer uses the page to find the card below the mouse.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

public sealed partial class GameViewController
{
    /// <summary>The page the screen is laid out on: the canvas below the bar, scaled down as a whole on narrow windows.</summary>
    public static readonly Vector2 DesignSize = new(1920, 1080 - Theme.NavBarHeight);

    /// <summary>
    /// The columns keep gaps of 24: 364 + 440 = 804, then 828; 828 + 620 = 1448, then 1472; and
    /// 1472 + 424 = 1896 leaves 24 to the edge at 1920. Widening one means moving those to its
    /// right.
    /// </summary>
    private const float SurvivorX = 364, SurvivorW = 440;
    private const float InventoryX = 828, InventoryW = 620;
    private const float RightX = 1472, RightW = 424;

    /// <summary>Makes the screen in the app's main scene, hidden until the game begins.</summary>
    public static GameViewController Create(SceneContext c) => ScreenRoot.InScene(c, (r, layer, pictures) => Build(r, layer, pictures));

    /// <summary>Builds the screen's interface under <paramref name="layer"/>; the caller adds the returned screen to the runtime.</summary>
    public static GameViewController Build(DeviceRuntime runtime, Canvas layer, Pictures pictures)
    {
        // Enters the runtime only when it is not current yet. A using declaration skips null, so a
        // caller that had already entered it finds it still current afterwards.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        Pictures.Current = pictures;
        // The skin is loaded once, when it has no panel picture yet. This has to come before the
        // columns, which copy KitSkin.Current.Panel and Frame into their images as they are built.
        if (KitSkin.Current.Panel is null)
        {
            var data = Lastlight.App.LastlightDevice.instance?.Folders.DataFolder ?? Path.GetTempPath();
            KitSkin.Load(Path.Combine(data, "Cache"));
        }
        CardViewFactory.Install(layer, pictures);

        var root = new Node(GameNodes.View, layer).Stretch();
        // Lowers the top edge by the bar's height, the same amount that DesignSize takes off 1080.
        root.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        var backdrop = new Node("Backdrop", root).Stretch();
        backdrop.AddComponent<Image>().Color = Theme.Night;
        var vc = new GameViewController { view = root };
        var tint = new Node(GameNodes.BgTint, root).Stretch();
        vc.bgTint = tint.AddComponent<Image>();
        // The tint is decoration and stays out of pointer ray casts. Its gradient gets its colours
        // in Show, from the survivor.
        vc.bgTint.RaycastTarget = false;
        vc.tintGradient = tint.AddComponent<VerticalGradient>();

        // The columns hang below this node and not below the root, so their coordinates count in
        // DesignSize units whatever the window measures.
        var page = new Node(GameNodes.Page, root);
        page.AddComponent<ScaleToFit>().DesignSize = DesignSize;
        page.AddComponent<CardDragSurface>();
        vc.page = page;

        vc.BuildSurvivorColumn(page);
        vc.BuildInventory(page);
        vc.BuildRightColumn(page);
        vc.survivorSidebar = SurvivorSidebar.Build(page);
        // The shortcuts reach btEndTurn and decksSidebar through the screen without a null check,
        // so BuildRightColumn must have set both before their first update.
        page.AddComponent<GameShortcuts>().screen = vc;
        // Sits 22 below the inventory's hint, which ends at 790 + 60 = 850.
        vc.undoControls = UndoControls.Build(page, vc, InventoryX, 872, InventoryW);
        page.AddComponent<AwayMarks>().sidebar = vc.survivorSidebar;
        return vc;
    }

    /// <summary>
    /// Makes a node at x and y counted from the parent's top left corner, y running downwards.
    /// </summary>
    private static Node At(Node parent, string name, float x, float y, float w, float h) =>
        Widgets.PlaceTopLeft(new Node(name, parent), x, y, w, h);

    private void BuildSurvivorColumn(Node page)
    {
        var area = At(page, GameNodes.SurvivorArea, SurvivorX, 0, SurvivorW, DesignSize.Y);
        // The transparent image gives the whole column something for the pointer to hit, so a
        // swipe can start on an empty place. The portrait's own images have ray casts off and let
        // the swipe through to it.
        var touch = area.AddComponent<Image>();
        touch.Color = Color.Clear;
        survivorSwipe = area.AddComponent<SurvivorSwipe>();

        var frame = At(area, "AvatarFrame", 40, 24, 360, 360);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = KitSkin.Current.Panel;
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = Theme.PanelEdge;
        frameImage.RaycastTarget = false;
        // Leaves a rim of 8 around the portrait (8 + 344 + 8 = 360) and cuts off what a survivor's
        // avatarOffset pushes over the edge.
        var mask = At(frame, "Mask", 8, 8, 344, 344);
        mask.AddComponent<RectMask>();
        var avatar = new Node(GameNodes.Avatar, mask).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(344, 344));
        imgAvatar = avatar.AddComponent<Image>();
        imgAvatar.PreserveAspect = true;
        imgAvatar.RaycastTarget = false;
        // A child of the frame and not of the mask, added after it, so the red veil lies over the
        // portrait. RefreshView switches this node by isDead, and the stamp goes with it.
        var dead = new Node(GameNodes.Dead, frame).Stretch();
        imgDead = dead.AddComponent<Image>();
        imgDead.Color = new Color(0.35f, 0.02f, 0.02f, 0.55f);
        imgDead.RaycastTarget = false;
        var stamp = Kit.Label(dead, "Stamp", "DEAD", TextStyle.Banner, Theme.Ink, TextAnchor.MiddleCenter);
        stamp.Node.Stretch();
        stamp.Wrap = false;
        stamp.Node.LocalRotation = -0.3f;
        var stampOutline = stamp.Node.AddComponent<Outline>();
        stampOutline.EffectColor = Theme.Blood;
        stampOutline.EffectDistance = new Vector2(3, -3);
        dead.SetActive(false);

        var prev = Kit.IconButton(area, GameNodes.Previous, "Previous survivor (" + PreviousShortcut + ")", glyph: "\u2039", onClick: () => ShowIndex(model.Step(-1)));
        // The two arrows flank the frame: this one ends at -16 + 56 = 40, where the frame begins,
        // and the next one starts at 40 + 360 = 400. Their middle, 168 + 36 = 204, is the frame's
        // middle, 24 + 180.
        Widgets.PlaceTopLeft(prev.Node, -16, 168, 56, 72);
        var next = Kit.IconButton(area, GameNodes.Next, "Next survivor (" + NextShortcut + ")", glyph: "\u203a", onClick: () => ShowIndex(model.Step(1)));
        Widgets.PlaceTopLeft(next.Node, 400, 168, 56, 72);

        labelSurvivorName = Kit.Label(area, GameNodes.SurvivorName, "", TextStyle.Title, Theme.Ink, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(labelSurvivorName.Node, 0, 396, SurvivorW, 70);
        labelSurvivorName.FontSize = 60;
        labelSurvivorName.Wrap = false;
        // With wrapping off, a long name shrinks on its single line, from 60 down to 36 at the
        // least.
        labelSurvivorName.BestFit = true;
        labelSurvivorName.BestFitMinSize = 36;
        labelSurvivorName.BestFitMaxSize = 60;
        nameGradient = labelSurvivorName.Node.AddComponent<VerticalGradient>();
        nameGradient.topColor = Theme.Ink;
        // Only a starting colour: Show replaces it with one mixed from the survivor's own.
        nameGradient.bottomColor = Theme.Lantern;
        var nameOutline = labelSurvivorName.Node.AddComponent<Outline>();
        nameOutline.EffectColor = new Color(0, 0, 0, 0.8f);
        nameOutline.EffectDistance = new Vector2(2, -2);

        labelSubtitle = Kit.Label(area, GameNodes.Subtitle, "", TextStyle.Caption, Theme.InkMuted, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(labelSubtitle.Node, 0, 466, SurvivorW, 34);
        labelSubtitle.Wrap = false;
        labelSubtitle.Ellipsis = true;

        var dangerArea = At(area, "DangerArea", 0, 516, SurvivorW, 190);
        dangerBar = DangerBar.Build(dangerArea, GameNodes.DangerBar);
        dangerBar.Node.Stretch();

        var woundsArea = At(area, "WoundsArea", 0, 730, SurvivorW, 56);
        wounds = WoundsTracker.Build(woundsArea, GameNodes.Wounds);
        wounds.Node.Stretch();
        // The tracker only displays here. RefreshView and OnPileChanged write its value, and
        // EnableInteractivity leaves this flag alone.
        wounds.interactable = false;
    }

    private void BuildInventory(Node page)
    {
        var area = At(page, "Inventory", InventoryX, 0, InventoryW, DesignSize.Y);
        Caption(area, "CaptionLeft", "LEFT HAND", 0, 16, 250);
        Caption(area, "CaptionRight", "RIGHT HAND", 290, 16, 250);
        // A hand holds one card at full size. The right hand starts at 290, which leaves a gap of
        // 40 after the 250 of the left.
        leftHandSlot = Pile(area, GameNodes.LeftHand, 0, 56, 250, 350, 1, 1f);
        rightHandSlot = Pile(area, GameNodes.RightHand, 290, 56, 250, 350, 1, 1f);
        labelReserve = Caption(area, GameNodes.ReserveCaption, "RESERVE", 0, 440, 400);
        // At scale 0.8 a place of 250 by 350 becomes 200 by 280, so three of them with two gaps of
        // 10 fill the width: 600 + 20 = 620. Three is only the start; Notify sets MaxCards again
        // when the reserve's size changes.
        reserve = Pile(area, GameNodes.Reserve, 0, 480, InventoryW, 280, 3, 0.8f);
        reserve.spacing = 10;
        // The slots object works on these same three piles, so all of them are assigned before
        // Init is called.
        slots.leftHandSlot = leftHandSlot;
        slots.rightHandSlot = rightHandSlot;
        slots.reserve = reserve;
        slots.Init();

        var hint = Kit.Label(area, "Hint", "Tap a weapon to attack · double click, right-click or Space to look closer · drag to move",
            TextStyle.Caption, Theme.InkMuted, TextAnchor.MiddleLeft);
        Widgets.PlaceTopLeft(hint.Node, 0, 790, InventoryW, 60);
        hint.Wrap = true;
    }

    private static Text Caption(Node parent, string name, string text, float x, float y, float w)
    {
        var t = Kit.Label(parent, name, text, TextStyle.Caption, Theme.InkMuted);
        Widgets.PlaceTopLeft(t.Node, x, y, w, 34);
        t.Wrap = false;
        return t;
    }

    private static CardPile Pile(Node parent, string name, float x, float y, float w, float h, int max, float scale)
    {
        var n = At(parent, name, x, y, w, h);
        // an empty place shows where a card can go, and takes drops there
        var slot = n.AddComponent<Image>();
        slot.Sprite = KitSkin.Current.Frame;
        slot.Type = ImageType.Sliced;
        slot.Color = new Color(Theme.PanelEdge.r, Theme.PanelEdge.g, Theme.PanelEdge.b, 0.55f);
        var pile = n.AddComponent<CardPile>();
        pile.MaxCards = max;
        pile.cardScale = scale;
        return pile;
    }

    /// <summary>
    /// Stacks four blocks from the top down: skills from 16 to 346, extra actions from 356 to 492,
    /// turn controls from 508 to 758 and the discard bin from 800 to 960. A block that grows has to
    /// push the later ones.
    /// </summary>
    private void BuildRightColumn(Node page)
    {
        var area = At(page, "Controls", RightX, 0, RightW, DesignSize.Y);
        var skills = Kit.Column(area, "Skills", Theme.Space.S);
        Widgets.PlaceTopLeft(skills, 0, 16, RightW, 330);
        Kit.Heading(skills, "HdSkills", "SKILLS").Node.Height(36);
        // Node names count from 1 while the index passed to the slot counts from 0.
        skillSlot1 = SkillSlot.Build(skills, GameNodes.SkillSlotPrefix + 1, 0);
        skillSlot2 = SkillSlot.Build(skills, GameNodes.SkillSlotPrefix + 2, 1);
        skillSlot3 = SkillSlot.Build(skills, GameNodes.SkillSlotPrefix + 3, 2);
        skillSlot4 = SkillSlot.Build(skills, GameNodes.SkillSlotPrefix + 4, 3);

        var actions = Kit.Column(area, "ActionsArea", Theme.Space.S);
        Widgets.PlaceTopLeft(actions, 0, 356, RightW, 136);
        Kit.Heading(actions, "HdActions", "EXTRA ACTIONS").Node.Height(36);
        // The row starts empty. BindActions adds one button for each action and hides the row's
        // parent, heading included, when there are none.
        panelActions = Kit.Row(actions, GameNodes.Actions, Theme.Space.S);
        panelActions.Height(ActionButton.Side);

        var turn = Kit.Column(area, "Turn", Theme.Space.M);
        Widgets.PlaceTopLeft(turn, 0, 508, RightW, 250);
        // This button and Activate are both built; EnableInteractivity decides which of them
        // shows, and DisableInteractivity hides both.
        btEndTurn = Kit.Button(turn, GameNodes.EndTurn, "End activation", EndTurn);
        DecksSidebar.Tip(btEndTurn.Node, "End this survivor's activation (" + EndTurnShortcut + ")");
        btActivateSurvivor = Kit.Button(turn, GameNodes.Activate, "Activate", ActivateSurvivor);
        DecksSidebar.Tip(btActivateSurvivor.Node, "Make this survivor the one whose activation runs");
        var row = Kit.Row(turn, "StatusRow", Theme.Space.M);
        row.Height(Theme.ControlHeight);
        btDelayTurn = Kit.Button(row, GameNodes.Delay, "Delay", DelayTurn, ButtonStyle.Secondary);
        btDelayTurn.Node.GrowX();
        DecksSidebar.Tip(btDelayTurn.Node, "Tactician: act later this turn");
        btZombivor = Kit.Button(row, GameNodes.Zombivor, "Status", ZombivorClicked, ButtonStyle.Secondary);
        btZombivor.Node.GrowX();
        DecksSidebar.Tip(btZombivor.Node, "Killed, back to life, or zombivor");
        btDefend = Kit.Button(row, GameNodes.Defend, "Defend", DefendClicked, ButtonStyle.Secondary);
        btDefend.Node.GrowX();
        DecksSidebar.Tip(btDefend.Node, "Roll the best armour against wounds");
        // Hidden until RefreshView finds a survivor of this device with armour to defend with and
        // a dice screen to roll on.
        btDefend.Node.SetActive(false);
        decksSidebar = DecksSidebar.Build(turn, EquipDeckClicked, ZombieDeckClicked);

        var bin = At(area, GameNodes.Trash, 0, 800, RightW, 160);
        var binFace = bin.AddComponent<Image>();
        binFace.Sprite = KitSkin.Current.Panel;
        binFace.Type = ImageType.Sliced;
        binFace.Color = Theme.Ember;
        // An inset of 3 on each side leaves the bin's ember colour as a border around 418 by 154.
        // Ray casts are off for this inner image, so a drop meets the bin itself, where Trash
        // sits.
        var binSurface = new Node("Surface", bin).Stretch();
        binSurface.OffsetMin = new Vector2(3, 3);
        binSurface.OffsetMax = new Vector2(-3, -3);
        var surface = binSurface.AddComponent<Image>();
        surface.Sprite = KitSkin.Current.Panel;
        surface.Type = ImageType.Sliced;
        surface.Color = Color.FromBytes(52, 24, 22);
        surface.RaycastTarget = false;
        bin.AddComponent<Trash>();
        var binTitle = Kit.Label(bin, "Label", "DISCARD", TextStyle.Heading, Theme.Ink, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(binTitle.Node, 0, 36, RightW, 40);
        var binHint = Kit.Label(bin, "TrashHint", "drop a card here to throw it away", TextStyle.Caption, Theme.Ink, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(binHint.Node, 0, 84, RightW, 34);
    }

    /// <summary>Zooms the card under the mouse pointer, or zooms out (the keyboard's way to look closer).</summary>
    public void ZoomCardUnderPointer()
    {
        // The same key zooms in and out: with a card already zoomed it only closes that one,
        // wherever the pointer is.
        if (CardView.HasZoomedCard) { CardView.ZoomOut(); return; }
        var ui = page.Canvas?.UiRoot;
        var pointer = ui?.EventSystem.GetPointer(InputQueue.MousePointerId);
        if (ui is null || pointer is null) return;
        // The ray may hit a part inside a card, so the card is looked for among the parents. Where
        // there is no card nothing happens.
        var hit = ui.Raycast(pointer.Position);
        hit?.Node.GetComponentInParent<CardView>()?.Zoom(true, true);
    }
}
