/*
 * Assembles a demonstration screen from the interface's real widgets and effects. Build enters the
 * runtime, finds or creates three layers, and sets what later steps read: the shared button
 * sprite, the sound manager and the card slot factory. It then creates the view controller and the
 * navigation, and three column builders fill one page that scales as a whole, with small helpers
 * for toggles, fields, frames and headings. PictureCache feeds the column of lists and portraits
 * as well as the card slots, and SamplePile holds the one card handed to the view. The sample
 * dialogs, if asked for, open last, when all of this exists.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens;

/// <summary>
/// Every widget and graphic of the interface on one themed screen, in its states, for visual review:
/// buttons, sliced buttons at several heights, toggles, text fields, a drop-down, a slider, torn paper, arrows,
/// outlined and gradient text, a scroll view of cards, pictures, a sidebar, a pulse, a swipe readout, and a
/// dialog over a dialog (the bar's right button). Positions are canvas units from the top-left corner.
/// </summary>
public static class GalleryScreen
{
    public const string Name = "gallery";
    public const string DialogsName = "gallery-dialogs";

    /// <summary>
    /// ContentFolder must hold Textures and, when Audio is given, Sounds/UI. Without Audio, Build
    /// leaves SoundManager.instance as it was. CacheFolder goes to the button picture's generator,
    /// and an I/O or access failure there is tolerated.
    /// </summary>
    public sealed record Setup(DeviceRuntime Runtime, UiRoot Ui, string ContentFolder, string CacheFolder, IAudioDevice? Audio = null, bool ShowDialogs = false);

    public static GalleryViewController Build(Setup s)
    {
        var runtime = s.Runtime;
        // The scope stays entered until Build returns, so the nodes, components and tweens below
        // are all created inside it.
        using var _ = runtime.Enter();
        var ui = s.Ui;
        // Existing layers are taken over and only absent ones created, so the screen can be built
        // on a root that already has them. The numbers leave gaps between the three levels: 0 for
        // the page, 10 for zoomed items, 20 for dialogs.
        var main = ui.GetLayer("Main") ?? ui.CreateLayer("Main", 0);
        var zoom = ui.GetLayer("Zoom") ?? ui.CreateLayer("Zoom", 10);
        var dialog = ui.GetLayer("Dialog") ?? ui.CreateLayer("Dialog", 20);

        // Has to be settled before the column builders run, because the slider's handle copies
        // Widgets.ButtonSprite at the moment it is made.
        try { Widgets.ButtonSprite = GeneratedTextures.PillSprite(s.CacheFolder); }
        catch (IOException) { Widgets.ButtonSprite = null; } // a read-only disk: flat buttons, still usable
        catch (UnauthorizedAccessException) { Widgets.ButtonSprite = null; }

        if (s.Audio is not null)
            SoundManager.instance = new SoundManager(s.Audio, SoundManager.LoadUIClips(s.Audio, Path.Combine(s.ContentFolder, "Sounds", "UI")));

        var pictures = new PictureCache(Path.Combine(s.ContentFolder, "Textures"));
        // The slots resolve a card's resourcePath through the same cache as the list, so a picture
        // used in both places is loaded once.
        runtime.Set<ICardPileSlotFactory>(new GalleryCardSlot(c => pictures.Get(c.resourcePath)));

        // Added to the layer before the gallery node, so it lies behind it. The backdrop covers
        // the whole layer, while the gallery's top edge is pulled down by the height of the
        // navigation bar.
        var backdrop = new Node("Backdrop", main).Stretch();
        backdrop.AddComponent<Image>().Color = Theme.Night;
        var root = new Node("Gallery", main).Stretch();
        root.OffsetMax = new Vector2(0, -Theme.NavBarHeight);

        var view = new GalleryViewController { view = root };
        // Added as inactive, as the sample card and pile are assigned only below; both are in
        // place before ShowDialogs can be called.
        runtime.Add(view, active: false);
        var pile = new SamplePile();
        var katana = new EquipCard { Name = "KATANA", title = "Katana", resourcePath = "Cards/KATANA" };
        // AddCard also points katana.pile at this pile, so the card has an owner before a dialog
        // shows it.
        pile.AddCard(katana, false);
        view.sampleCard = katana;
        view.samplePile = pile;

        // The controller and its bar refer to each other: the bar's constructor takes the
        // controller, so the controller is created first, and navBar is filled in before the
        // runtime receives it.
        var nav = new NavController { mainMenuView = view, canvas = main, zoomCanvas = zoom, dialogCanvas = dialog, ui = ui };
        nav.navBar = new NavBar(nav, main);
        runtime.Add(nav);
        nav.navBar.SetServerIP("127.0.0.1");

        // the widgets are laid out for the reference canvas and shrink together on narrower windows
        var page = new Node("Page", root);
        // The design height leaves out the navigation bar, matching the gallery node, whose top
        // was lowered by the same amount. Coordinates in the column builders count from this
        // page's corner, not from the window's.
        page.AddComponent<ScaleToFit>().DesignSize = new Vector2(1920, 1080 - Theme.NavBarHeight);
        BuildControls(page);
        BuildPaperAndEffects(page);
        BuildListsAndPictures(page, pictures);

        if (s.ShowDialogs) view.ShowDialogs();
        return view;
    }

    // ------------------------------------------------------------------ column 1: controls

    private static void BuildControls(Node root)
    {
        // The first column spans 48 to 608. Three buttons 172 wide at steps of 192 leave gaps of
        // 20 and end at 604, so a wider button needs a new step as well.
        const float x = 48, w = 560;
        Heading(root, "BUTTONS", x, 20);
        var normal = Widgets.PillButton("BtNormal", root, "NORMAL", new Vector2(172, 72));
        Widgets.PlaceTopLeft(normal.Node, x, 54, 172, 72);
        var pressed = Widgets.PillButton("BtPressed", root, "PRESSED", new Vector2(172, 72));
        Widgets.PlaceTopLeft(pressed.Node, x + 192, 54, 172, 72);
        // The pressed look is painted on by a fade of zero length; no pointer is holding the
        // button.
        pressed.TargetGraphic!.CrossFadeColor(Theme.ButtonColors.PressedColor, 0);
        var disabled = Widgets.PillButton("BtDisabled", root, "DISABLED", new Vector2(172, 72));
        Widgets.PlaceTopLeft(disabled.Node, x + 384, 54, 172, 72);
        disabled.Interactable = false;

        Caption(root, "Sliced: the round ends follow the height", x, 138, w);
        float bx = x;
        foreach (var (h, wd, label, colour) in new[] { (44f, 150f, "SMALL", Theme.Moss), (66f, 190f, "MEDIUM", Theme.Ember), (96f, 200f, "TALL", Theme.Lantern) })
        {
            var b = Widgets.PillButton("BtSliced" + label, root, label, new Vector2(wd, h), colour);
            // Half of the height difference to the tallest button goes above each one, which
            // centres the row on one line: heights 44, 66 and 96 start at y = 196, 185 and 170,
            // and their middles all lie at 218.
            Widgets.PlaceTopLeft(b.Node, bx, 170 + (96 - h) / 2, wd, h);
            bx += wd + 18;
        }

        Heading(root, "TOGGLES", x, 286);
        MakeToggle(root, "ToggleEquipDeck", "Keep the equipment deck", x, 320, true, true);
        MakeToggle(root, "ToggleZombieDeck", "Draw zombie cards", x, 374, false, true);
        MakeToggle(root, "ToggleExtraDecks", "Extra decks (host only)", x, 428, true, false);

        Heading(root, "TEXT FIELDS", x, 500);
        MakeField(root, "FieldEmpty", "Survivor name...", "", x, 534, w);
        MakeField(root, "FieldFilled", "", "Mara of the lighthouse", x, 608, w);

        Heading(root, "DROP-DOWN", x, 692);
        var ddNode = Widgets.PlaceTopLeft(new Node("BoxChoice", root), x, 726, w, 64);
        ddNode.AddComponent<Image>().Color = Theme.PanelRaised;
        var ddEdge = ddNode.AddComponent<Outline>();
        ddEdge.EffectColor = Theme.PanelEdge;
        ddEdge.EffectDistance = new Vector2(2, -2);
        var caption = Widgets.Label("Label", ddNode, "", Theme.BodySize, Theme.Ink);
        caption.Node.Stretch();
        caption.Node.OffsetMin = new Vector2(22, 0);
        var chevron = new Node("Chevron", ddNode) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-24, 0), SizeDelta = new Vector2(22, 14) };
        var mark = chevron.AddComponent<Chevron>();
        mark.Color = Theme.Lantern;
        // The mark lies on top of the box, so it must let the pointer through for a tap on it to
        // open the list.
        mark.RaycastTarget = false;
        var dd = ddNode.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.ItemFontSize = Theme.BodySize;
        dd.AddOptions(new[] { "Core box: Lantern Nights", "Core box: The Long Winter", "Core box: Harbour Lights" });

        Heading(root, "SLIDER", x, 810);
        var slider = Widgets.PlaceTopLeft(new Node("DangerSlider", root), x, 850, w, 28);
        slider.AddComponent<Image>().Color = Theme.PanelRaised;
        var fillArea = new Node("Fill Area", slider).Stretch();
        var fill = new Node("Fill", fillArea) { SizeDelta = Vector2.Zero };
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Theme.Ember;
        fillImage.RaycastTarget = false;
        var handleArea = new Node("Handle Area", slider).Stretch();
        var handle = new Node("Handle", handleArea) { SizeDelta = new Vector2(36, 24) };
        var handleImage = handle.AddComponent<ImageButton>();
        // Without a generated sprite this is null, the same fallback the pill buttons have.
        handleImage.Sprite = Widgets.ButtonSprite;
        handleImage.Type = ImageType.Sliced;
        handleImage.Color = Theme.LanternBright;
        var sl = slider.AddComponent<Slider>();
        sl.FillRect = fill;
        sl.HandleRect = handle;
        sl.MinValue = 0;
        sl.MaxValue = 43;
        sl.WholeNumbers = true;
        var value = Widgets.Label("DangerValue", root, "", Theme.CaptionSize, Theme.InkMuted);
        Widgets.PlaceTopLeft(value.Node, x, 886, w, 36);
        // The listener is attached before the value is set, so setting 19 also writes the label's
        // first text, \"Danger level 19\". In the other order the label, created empty, would stay
        // blank until someone moved the handle.
        sl.OnValueChanged.AddListener(v => value.Value = $"Danger level {v:0}");
        sl.Value = 19;
    }

    /// <summary>
    /// Builds one row of 520 by 52: a box of 44 with 4 units above and below, and the label from 64
    /// to the row's right end. The colour of the label is chosen here from interactable.
    /// </summary>
    private static void MakeToggle(Node root, string name, string label, float x, float y, bool on, bool interactable)
    {
        var n = Widgets.PlaceTopLeft(new Node(name, root), x, y, 520, 52);
        // Makes the whole row take the pointer, the label and the gap included, and not just the
        // small box.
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
        var text = Widgets.Label("Label", n, label, Theme.BodySize, interactable ? Theme.Ink : Theme.InkMuted);
        Widgets.PlaceTopLeft(text.Node, 64, 0, 456, 52);
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = boxImage;
        t.Graphic = checkImage;
        // Sets the starting value without raising the change event, which is why the check mark's
        // alpha has to be matched separately.
        t.SetIsOnWithoutNotify(on);
        // the toggle only shows its graphic on a change of value: match the starting value by hand
        checkImage.CrossFadeAlpha(on ? 1f : 0f, 0f);
        t.Interactable = interactable;
    }

    /// <summary>
    /// Builds a single-line field from a background, a text node and a placeholder node. The text
    /// and the placeholder both start 20 units in, so typed text begins where the hint stood, and
    /// neither takes the pointer, which leaves taps to the background.
    /// </summary>
    private static void MakeField(Node root, string name, string placeholder, string value, float x, float y, float w)
    {
        var n = Widgets.PlaceTopLeft(new Node(name, root), x, y, w, 64);
        n.AddComponent<Image>().Color = Theme.Panel;
        var edge = n.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(2, -2);
        var textNode = new Node("Text", n).Stretch();
        textNode.OffsetMin = new Vector2(20, 0);
        textNode.OffsetMax = new Vector2(-20, 0);
        var text = textNode.AddComponent<Text>();
        text.FontSize = Theme.BodySize;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var phNode = new Node("Placeholder", n).Stretch();
        phNode.OffsetMin = new Vector2(20, 0);
        var ph = phNode.AddComponent<Text>();
        ph.Value = placeholder;
        ph.FontSize = Theme.BodySize;
        ph.Color = Theme.InkMuted;
        ph.Alignment = TextAnchor.MiddleLeft;
        ph.RaycastTarget = false;
        var field = n.AddComponent<TextField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CaretColor = Theme.Lantern;
        field.CharacterLimit = 32;
        // Comes last, when the text component, placeholder and limit it works with are assigned.
        // The longest sample, \"Mara of the lighthouse\", has 22 characters and fits the limit of
        // 32.
        field.SetTextWithoutNotify(value);
    }

    // ------------------------------------------------------------------ column 2: paper, arrows, text effects

    private static void BuildPaperAndEffects(Node root)
    {
        const float x = 660, w = 600;
        Heading(root, "TORN PAPER", x, 20);
        var sheet = Widgets.PlaceTopLeft(new Node("Note", root), x, 56, w, 380);
        var paper = sheet.AddComponent<ScrollImage>();
        paper.Color = Theme.Parchment;
        paper.borderColor = Theme.ParchmentEdge;
        // A fixed seed gives the same tears at each build, so two views of this screen can be
        // compared.
        paper.seed = 7;
        var paperShadow = sheet.AddComponent<Shadow>();
        paperShadow.EffectColor = new Color(0, 0, 0, 0.5f);
        paperShadow.EffectDistance = new Vector2(8, -10);
        var note = Widgets.Label("NoteText", sheet, "<size=40>Day three</size>\n\nThe hardware store is quiet. Two of us search, " +
            "one keeps the lantern low. Whatever we find, we split it before dawn.", Theme.BodySize, Theme.InkDark, TextAnchor.UpperLeft);
        note.Node.Stretch();
        // The margins of 44 and 40 keep the words off the torn rim: at the default scale of 1 a
        // tear's depth is drawn between 18 and 28.
        note.Node.OffsetMin = new Vector2(44, 40);
        note.Node.OffsetMax = new Vector2(-44, -40);
        var hint = Widgets.PlaceTopLeft(new Node("NoteArrow", sheet), 380, 240, 190, 120);
        var hintArrow = hint.AddComponent<Arrow>();
        hintArrow.Color = Theme.Blood;
        hintArrow.borderColor = new Color32(60, 10, 8, 255);
        hintArrow.borderColor2 = new Color32(60, 10, 8, 0);

        Heading(root, "ARROWS", x, 456);
        float ax = x;
        foreach (var (name, start, end, width, colour) in new[]
                 {
                     ("ArrowShort", 0.5f, 1f, 16f, Theme.Lantern), ("ArrowLong", 0.1f, 1f, 24f, Theme.Ember), ("ArrowWide", 0.3f, 0.9f, 34f, Theme.Moss),
                 })
        {
            var n = Widgets.PlaceTopLeft(new Node(name, root), ax, 490, 180, 140);
            var a = n.AddComponent<Arrow>();
            a.start = start;
            a.end = end;
            a.width = width;
            a.Color = colour;
            a.borderColor = new Color32(20, 14, 10, 255);
            a.borderColor2 = new Color32(20, 14, 10, 0);
            // Arrows 180 wide at steps of 205 start at 660, 865 and 1070; the last ends at 1250,
            // inside the column's 1260.
            ax += 205;
        }

        Heading(root, "TEXT EFFECTS", x, 650);
        var banner = Widgets.Label("OutlinedText", root, "SURVIVE THE NIGHT", 64, Theme.LanternBright, TextAnchor.MiddleLeft);
        Widgets.PlaceTopLeft(banner.Node, x, 684, w, 88);
        banner.Wrap = false;
        // Left at the default thickness of 2, so the glyphs are drawn 1 + 8 * 2 = 17 times over;
        // the label with both effects uses 1 and gets 9.
        var thick = banner.Node.AddComponent<ThickOutline>();
        thick.EffectColor = new Color(0.05f, 0.03f, 0.02f, 1f);
        thick.EffectDistance = new Vector2(1.5f, -1.5f);
        var danger = Widgets.Label("GradientText", root, "DANGER: RED", 64, Color.White, TextAnchor.MiddleLeft);
        Widgets.PlaceTopLeft(danger.Node, x, 774, w, 88);
        danger.Wrap = false;
        // Replaces the vertex colours instead of multiplying them, so the label's own white does
        // not show.
        var grad = danger.Node.AddComponent<VerticalGradient>();
        grad.topColor = Theme.LanternBright;
        grad.bottomColor = Theme.Blood;
        var both = Widgets.Label("BothEffects", root, "+1 die, +1 damage", Theme.TitleSize, Color.White, TextAnchor.MiddleLeft);
        Widgets.PlaceTopLeft(both.Node, x, 866, w, 60);
        // The gradient is added ahead of the outline because it recolours each triangle it is
        // given. Run after ThickOutline it would tint the shadow copies too, and the black rim
        // would be lost.
        var g2 = both.Node.AddComponent<VerticalGradient>();
        g2.topColor = Color.White;
        g2.bottomColor = Theme.Lantern;
        var o2 = both.Node.AddComponent<ThickOutline>();
        o2.thickness = 1;
        o2.EffectColor = Color.Black;
        o2.EffectDistance = new Vector2(1.5f, -1.5f);
    }

    // ------------------------------------------------------------------ column 3: list, pictures, motion

    private static void BuildListsAndPictures(Node root, PictureCache pictures)
    {
        // The third column ends at 1872, which leaves the same margin of 48 on the right as the
        // first has on the left.
        const float x = 1300, w = 572;
        Heading(root, "SCROLL VIEW", x, 20);
        var viewport = Widgets.PlaceTopLeft(new Node("CardList", root), x, 56, w - 24, 360);
        viewport.AddComponent<Image>().Color = Theme.Panel;
        viewport.AddComponent<RectMask>();
        var content = new Node("Content", viewport)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
        };
        // Copied to a list because both the content's height and the loop need it. Fourteen rows
        // of 92 make 1288 units in a viewport of 360, enough to scroll; with no card files the
        // height is 0 and the list is empty.
        var names = pictures.CardNames().Take(14).ToList();
        const float row = 92;
        content.SizeDelta = new Vector2(0, names.Count * row);
        for (int i = 0; i < names.Count; i++)
        {
            var item = Widgets.PlaceTopLeft(new Node("Card_" + names[i], content), 0, i * row, w - 24, row);
            // Between anchors at the left and right edges, a width of 0 means exactly as wide as
            // the content. The size is therefore set again after the anchors, replacing the fixed
            // width from PlaceTopLeft.
            item.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            item.SizeDelta = new Vector2(0, row);
            var bg = item.AddComponent<Image>();
            bg.Color = i % 2 == 0 ? Theme.Panel : Theme.PanelRaised;
            var pic = Widgets.PlaceTopLeft(new Node("Picture", item), 14, 8, 76, 76);
            var img = pic.AddComponent<Image>();
            img.Sprite = pictures.Get("Cards/" + names[i]);
            img.RaycastTarget = false;
            var title = Widgets.Label("Title", item, Pretty(names[i]), Theme.BodySize, Theme.Ink);
            Widgets.PlaceTopLeft(title.Node, 108, 10, 400, 44);
            var sub = Widgets.Label("Resource", item, "Cards/" + names[i], Theme.CaptionSize, Theme.InkMuted);
            Widgets.PlaceTopLeft(sub.Node, 108, 50, 400, 32);
        }
        var sv = viewport.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Horizontal = false;
        var bar = Widgets.PlaceTopLeft(new Node("CardListBar", root), x + w - 16, 56, 14, 360);
        bar.AddComponent<Image>().Color = Theme.Panel;
        var barHandle = new Node("Handle", bar) { SizeDelta = Vector2.Zero };
        barHandle.AddComponent<Image>().Color = Theme.PanelEdge;
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = barHandle;
        sb.Direction = SliderDirection.BottomToTop;
        sv.VerticalScrollbar = sb;

        Heading(root, "PICTURES", x, 436);
        float px = x;
        foreach (var who in pictures.AvatarNames().Take(4))
        {
            var n = Widgets.PlaceTopLeft(new Node("Avatar_" + who, root), px, 470, 112, 112);
            var img = n.AddComponent<SwapableImage>();
            img.Sprite = pictures.Get("Avatars/" + who);
            // The alternative face is the file with _Z after the same name; AvatarNames leaves
            // such files out, so they do not appear as portraits of their own. Each click
            // exchanges the two sprites, and a second click restores the first.
            img.alternativeSprite = pictures.Get("Avatars/" + who + "_Z");
            img.PreserveAspect = true;
            var b = n.AddComponent<Button>();
            b.OnClick.AddListener(img.Swap);
            px += 124;
        }
        // a tight sprite: the last portrait cut to a diamond by its own mesh
        if (pictures.AvatarNames().Skip(4).FirstOrDefault() is { } fifth && pictures.Get("Avatars/" + fifth) is { } full)
        {
            // For a picture 256 pixels wide, SpriteImage.GetOffset yields a scale of 100 * 112 /
            // 256 = 43.75, and 1.28 * 43.75 = 56 is half the node's 112, so the diamond just
            // touches the sides. The four corners are the edge middles of the picture, split into
            // two triangles.
            var tight = new Sprite(full.Texture, pixelsPerUnit: 100)
            {
                Vertices = [new Vector2(0, -1.28f), new Vector2(-1.28f, 0), new Vector2(0, 1.28f), new Vector2(1.28f, 0)],
                Uv = [new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 0.5f)],
                Triangles = [0, 1, 2, 2, 3, 0],
            };
            var n = Widgets.PlaceTopLeft(new Node("TightSprite", root), px, 470, 112, 112);
            var si = n.AddComponent<SpriteImage>();
            si.Sprite = full;
            si.alternativeSprite = tight;
            // Selects the diamond; full stays in Sprite, so clearing the flag would bring the
            // whole portrait back.
            si.useAlternative = true;
        }

        Heading(root, "MOTION AND TOUCH", x, 602);
        var pulseButton = Widgets.PillButton("BtPulse", root, "+1 DIE", new Vector2(180, 64), Color.White);
        Widgets.PlaceTopLeft(pulseButton.Node, x, 636, 180, 64);
        SimpleTweenHelper.PulseColor(pulseButton.TargetGraphic!, Color.White, Theme.Lantern, 1).Start();

        var area = Widgets.PlaceTopLeft(new Node("TouchArea", root), x + 204, 636, 344, 64);
        area.AddComponent<TouchArea>();
        // The area draws nothing itself, so a thin frame shows where to tap.
        Frame(area, Theme.PanelEdge);
        var areaText = Widgets.Label("TouchAreaText", area, "invisible touch area", Theme.CaptionSize, Theme.InkMuted, TextAnchor.MiddleCenter);
        areaText.Node.Stretch();
        // Captured by the click handler below, so the count lives as long as the button does and
        // starts at 0 with each Build.
        int taps = 0;
        area.AddComponent<Button>().OnClick.AddListener(() => areaText.Value = $"tapped {++taps}x");

        var swipeText = Widgets.Label("SwipeText", root, "Swipe anywhere: nothing yet", Theme.CaptionSize, Theme.InkMuted);
        Widgets.PlaceTopLeft(swipeText.Node, x, 712, w, 36);
        root.AddComponent<SwipeGesture>().GestureRecognized += (_, angle, delta, _) => swipeText.Value = $"Swipe: {delta:0} px towards {angle:0} degrees";

        // a sidebar: always open on a wide screen, a sliding panel with its toggle on a narrow one; its holder is the open place
        var holder = Widgets.PlaceTopLeft(new Node("DeckHolder", root), x, 764, w, 140);
        holder.AddComponent<RectMask>(); // the closed panel waits out of sight
        var panel = new Node("DeckPanel", holder).Stretch();
        // inset so its outline stays inside the mask; the inset is even, so the open place is still (0, 0)
        panel.OffsetMin = new Vector2(3, 3);
        panel.OffsetMax = new Vector2(-3, -3);
        panel.AddComponent<Image>().Color = Theme.PanelRaised;
        var panelEdge = panel.AddComponent<Outline>();
        panelEdge.EffectColor = Theme.Lantern;
        panelEdge.EffectDistance = new Vector2(1.5f, -1.5f);
        var deck = Widgets.Label("DeckText", panel, "<size=32>Sidebar</size>\nEquipment 42 cards  ·  Zombies 18 cards", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        deck.Node.Stretch();
        deck.Node.OffsetMin = new Vector2(24, 0);
        var toggle = Widgets.PillButton("BtDecks", root, "DECKS", new Vector2(160, 60));
        Widgets.PlaceTopLeft(toggle.Node, x + w - 160, 912, 160, 60);
        // The shift of w + 40 is more than the holder's width, so the mask hides the whole panel,
        // outline included.
        panel.AnchoredPosition = new Vector2(w + 40, 0); // the closed place: off the screen's right edge
        // The component is made with its button already assigned and then handed over, so it does
        // not start without one.
        panel.AddComponent(new Sidebar { btToggle = toggle });
    }

    /// <summary>
    /// Lays four strips along the sides in the order top, bottom, left, right. The anchors span one
    /// side and the size adds only the thickness of 2: anchors (0, 1) to (1, 1) with size (0, 2)
    /// follow the full top edge. The strips ignore the pointer, so the framed node still gets it.
    /// </summary>
    private static void Frame(Node n, Color c)
    {
        foreach (var (min, max, size) in new[]
                 {
                     (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2)), (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2)),
                     (new Vector2(0, 0), new Vector2(0, 1), new Vector2(2, 0)), (new Vector2(1, 0), new Vector2(1, 1), new Vector2(2, 0)),
                 })
        {
            var e = new Node("Edge", n) { AnchorMin = min, AnchorMax = max, SizeDelta = size };
            var img = e.AddComponent<Image>();
            img.Color = c;
            img.RaycastTarget = false;
        }
    }

    private static void Heading(Node root, string text, float x, float y)
    {
        var t = Widgets.Label("Heading_" + text, root, text, Theme.CaptionSize + 2, Theme.Lantern);
        Widgets.PlaceTopLeft(t.Node, x, y, 560, 32);
        // A heading stays on one line, even if it is longer than its 560 units.
        t.Wrap = false;
    }

    private static void Caption(Node root, string text, float x, float y, float w)
    {
        var t = Widgets.Label("Caption", root, text, Theme.CaptionSize, Theme.InkMuted);
        Widgets.PlaceTopLeft(t.Node, x, y, w, 30);
    }

    /// <summary>
    /// Turns an identifier into a title: \"KATANA\" becomes \"Katana\". The first letter of each
    /// part keeps its case and the rest is lowered. Empty parts, as from a double underscore, pass
    /// through unchanged, since p[0] would throw on them.
    /// </summary>
    private static string Pretty(string id) =>
        string.Join(' ', id.Split('_').Select(p => p.Length == 0 ? p : p[0] + p[1..].ToLowerInvariant()));

    /// <summary>Pictures of the content folder by resource path ("Cards/KATANA"), described once; a missing file gives none.</summary>
    private sealed class PictureCache(string folder)
    {
        private readonly Dictionary<string, Sprite?> _sprites = new();

        public Sprite? Get(string resource)
        {
            // A stored null counts as a hit, so a missing or unreadable picture is tried once and
            // then stays absent, even if the file appears later.
            if (_sprites.TryGetValue(resource, out var s)) return s;
            string path = Path.Combine(folder, resource + ".png");
            try { s = File.Exists(path) ? new Sprite(UiTexture.FromPng(path), name: resource) : null; }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { s = null; }
            _sprites[resource] = s;
            return s;
        }

        public IEnumerable<string> CardNames() => Names("Cards");
        public IEnumerable<string> AvatarNames() => Names("Avatars").Where(n => !n.EndsWith("_Z", StringComparison.Ordinal));

        /// <summary>
        /// Lists the folder anew on each call, and gives nothing when it does not exist. Sorting by
        /// ordinal value makes the first cards and portraits the same on each machine, as the file
        /// system promises no order.
        /// </summary>
        private IEnumerable<string> Names(string sub)
        {
            var dir = Path.Combine(folder, sub);
            return Directory.Exists(dir)
                ? Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
                : [];
        }
    }

    /// <summary>Where the sample card lies while no dialog shows it.</summary>
    private sealed class SamplePile : ICardPile
    {
        private readonly List<Card> _cards = new();
        /// <summary>
        /// A card already here is not added twice, but its pile is pointed here in either case.
        /// </summary>
        public void AddCard(Card card, bool announce) { if (!_cards.Contains(card)) _cards.Add(card); card.pile = this; }
        /// <summary>
        /// Clears the card's pile only if the card was here and still names this pile, so one that
        /// another pile has already claimed keeps its new owner.
        /// </summary>
        public void RemoveCard(Card card, bool announce) { if (_cards.Remove(card) && ReferenceEquals(card.pile, this)) card.pile = null; }
        public void SwitchCards(Card target, Card dragged) { }
    }
}
