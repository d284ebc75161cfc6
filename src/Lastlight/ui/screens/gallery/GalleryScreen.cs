/*
 * Builds the whole gallery in one call and returns its view controller. Build first prepares what
 * the widgets draw on (layers, skin, sounds, pictures, the card slot factory), then the view with
 * its sample card and the navigation around it, and last the two pages. Both pages are built at
 * once as sibling nodes under one scaled page node, and the tabs only switch which of them is
 * active. The helpers for page one each fill one column, while GalleryKitPage fills the second
 * page from the view's table and bindings.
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
/// Every widget and graphic of the interface on one themed screen, in its states, for visual review. The first page
/// holds the toolkit's pieces and the custom graphics (torn paper, arrows, text effects, pictures, a sidebar, a pulse,
/// a swipe readout); the second the screen kit's widgets (<see cref="GalleryKitPage"/>). Tabs at the lower right switch
/// pages; the bar's right button opens a dialog over a dialog.
/// </summary>
public static class GalleryScreen
{
    public const string Name = "gallery";
    public const string DialogsName = "gallery-dialogs";
    /// <summary>The gallery opened at its screen kit page.</summary>
    public const string KitName = "gallery-kit";
    /// <summary>
    /// Node name of the page tabs, public so that code outside can find them.
    /// </summary>
    public const string PageTabs = "PageTabs";
    /// <summary>
    /// The reference canvas less the navigation bar, because the gallery's root is inset by the
    /// same height at its top. The column widths below add up to its 1920.
    /// </summary>
    public static readonly Vector2 DesignSize = new(1920, 1080 - Theme.NavBarHeight);

    /// <summary>
    /// Without Audio no SoundManager is created here. Page is the tab index to open, 0 for the
    /// widgets and 1 for the screen kit, and ShowDialogs opens both dialogs once the pages stand.
    /// </summary>
    public sealed record Setup(DeviceRuntime Runtime, UiRoot Ui, string ContentFolder, string CacheFolder, IAudioDevice? Audio = null, bool ShowDialogs = false,
        int Page = 0);

    public static GalleryViewController Build(Setup s)
    {
        var runtime = s.Runtime;
        // The scope lasts until Build returns, so everything below, including the dialogs, is made
        // inside the entered runtime.
        using var _ = runtime.Enter();
        var ui = s.Ui;
        // Layers are looked up by name first, so a UiRoot that already has them keeps its own and
        // only missing ones are created.
        var main = ui.GetLayer("Main") ?? ui.CreateLayer("Main", 0);
        var zoom = ui.GetLayer("Zoom") ?? ui.CreateLayer("Zoom", 10);
        var dialog = ui.GetLayer("Dialog") ?? ui.CreateLayer("Dialog", 20);

        KitSkin.Load(s.CacheFolder); // a read-only disk leaves flat widgets, still usable
        if (s.Audio is not null)
            SoundManager.instance = new SoundManager(s.Audio, SoundManager.LoadUIClips(s.Audio, Path.Combine(s.ContentFolder, "Sounds", "UI")));
        var pictures = KitPictures.Use(s.ContentFolder);
        // This instance has no node and serves as the factory; the slots it creates share the
        // lookup by resourcePath, "Cards/KATANA" for the sample card.
        runtime.Set<ICardPileSlotFactory>(new GalleryCardSlot(c => pictures.Get(c.resourcePath)));

        new Node("Backdrop", main).Stretch().AddComponent<Image>().Color = Theme.Night;
        var root = new Node("Gallery", main).Region(Vector2.Zero, Vector2.One, insetMax: new Vector2(0, Theme.NavBarHeight));
        var view = new GalleryViewController { view = root };
        runtime.Add(view, active: false);
        var pile = new SamplePile();
        var katana = new EquipCard { Name = "KATANA", title = "Katana", resourcePath = "Cards/KATANA" };
        // Gives the card a home pile through card.pile, which is how a GalleryCardSlot later finds
        // the pile to take it from.
        pile.AddCard(katana, false);
        view.sampleCard = katana;
        view.samplePile = pile;

        var nav = new NavController { mainMenuView = view, canvas = main, zoomCanvas = zoom, dialogCanvas = dialog, ui = ui };
        nav.navBar = new NavBar(nav, main);
        runtime.Add(nav);
        nav.navBar.SetServerIP("127.0.0.1");

        // the pages are laid out for the reference canvas and shrink together on narrower windows
        var page = new Node("Page", root);
        page.AddComponent<ScaleToFit>().DesignSize = DesignSize;
        var controls = Columns(page, "PageControls");
        BuildControls(controls[0]);
        BuildPaperAndEffects(controls[1]);
        BuildListsAndPictures(controls[2], pictures);
        var kit = Columns(page, "PageKit");
        GalleryKitPage.Build(kit, view);
        // From a column, one parent up is the row and two up is the page's holder, so the whole
        // second page is hidden. It starts hidden to agree with the tabs, which are made with
        // index 0.
        kit[0].Parent!.Parent!.SetActive(false);

        var tabs = Kit.Tabs(page, PageTabs, ["Widgets", "Screen kit"], 0, i =>
        {
            controls[0].Parent!.Parent!.SetActive(i == 0);
            kit[0].Parent!.Parent!.SetActive(i == 1);
        });
        // Anchored to the lower right corner, the strip runs from 620 to 48 units left of the
        // edge, so it is 572 wide like the last column. The negative top inset puts its top at 24
        // + ControlHeight above the bottom, which makes it exactly one control high.
        tabs.Node.Region(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-572 - 48, 24), new Vector2(48, -24 - Theme.ControlHeight));
        tabs.Node.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleRight;
        // Set after both pages exist, because the callback reaches into both sets of columns.
        tabs.Selected = s.Page;

        if (s.ShowDialogs) view.ShowDialogs();
        return view;
    }

    /// <summary>A page of three columns (560, 600 and 572 wide) under the top edge; the last leaves room for the page tabs.</summary>
    private static Node[] Columns(Node page, string name)
    {
        var holder = new Node(name, page).Stretch();
        // The widths fill the design size exactly: 560 + 600 + 572, two gaps of 46 and two side
        // margins of 48 make 1920. Widening a column means taking the space from another one.
        var row = Kit.Row(holder, "Columns", 46, Kit.Pad(48, 20), TextAnchor.UpperLeft, stretch: true).Region(Vector2.Zero, Vector2.One);
        // Callers rely on this nesting of column, row, holder and page: Build climbs two parents
        // to switch a page, and the swipe readout climbs three to reach the page node.
        var cols = new[] { 560f, 600f, 572f }.Select((w, i) => Kit.Column(row, "Column" + i, 12).Width(w)).ToArray();
        // The bottom padding equals the height at which the tab strip ends, 24 + ControlHeight, so
        // the column's content stays above the tabs.
        cols[2].GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0, 0, 0, (int)(Theme.ControlHeight + 24));
        return cols;
    }

    // ------------------------------------------------------------------ page 1, column 1: controls

    private static void BuildControls(Node col)
    {
        Kit.Heading(col, "Heading_BUTTONS", "BUTTONS");
        var states = Kit.Row(col, "States", 12);
        Kit.Button(states, "BtNormal", "Normal");
        var pressed = Kit.Button(states, "BtPressed", "Pressed");
        // A fade of zero duration puts the button in its pressed colour at once, so the state can
        // be seen without holding it down.
        pressed.TargetGraphic!.CrossFadeColor(Theme.ButtonColors.PressedColor, 0);
        Kit.Button(states, "BtDisabled", "Disabled").Interactable = false;

        var sliced = Kit.Row(col, "Sliced", 18);
        foreach (var (h, label, style) in new[] { (52f, "SMALL", ButtonStyle.Secondary), (70f, "MEDIUM", ButtonStyle.Danger), (88f, "TALL", ButtonStyle.Primary) })
            Kit.Button(sliced, "BtSliced" + label, label, style: style).Node.Height(h);

        Kit.Heading(col, "Heading_TOGGLES", "TOGGLES");
        Kit.Toggle(col, "ToggleEquipDeck", "Keep the equipment deck", true);
        Kit.Toggle(col, "ToggleZombieDeck", "Draw zombie cards");
        var host = Kit.Toggle(col, "ToggleExtraDecks", "Extra decks (host only)", true);
        host.Interactable = false;
        // The label is recoloured by hand and found by its node name "Label"; if the kit's toggle
        // named it otherwise, this would throw.
        host.Node.FindDescendant("Label")!.GetComponent<Text>()!.Color = Theme.InkMuted;

        Kit.Heading(col, "Heading_TEXT FIELDS", "TEXT FIELDS");
        var fields = Kit.Row(col, "Fields", 12);
        Kit.TextField(fields, "FieldEmpty", "Survivor name...").Node.GrowX();
        Kit.TextField(fields, "FieldFilled", "", "Mara Vell").Node.GrowX();

        Kit.Heading(col, "Heading_DROP-DOWN", "DROP-DOWN");
        Kit.Dropdown(col, "BoxChoice", ["Core box: Lantern Nights", "Core box: The Long Winter", "Core box: Harbour Lights"]);

        var head = Kit.Row(col, "SliderHead");
        Kit.Heading(head, "Heading_SLIDER", "SLIDER");
        Kit.Fill(head);
        var value = Kit.Caption(head, "DangerValue", "");
        var slider = Kit.Slider(col, "DangerSlider", 0, 43, 0);
        // The listener is added before the value is set, so that setting 19 also fills the
        // caption, which starts empty, with "Danger level 19".
        slider.OnValueChanged.AddListener(v => value.Value = $"Danger level {v:0}");
        slider.Value = 19;
    }

    // ------------------------------------------------------------------ page 1, column 2: paper, arrows, text effects

    private static void BuildPaperAndEffects(Node col)
    {
        Kit.Heading(col, "Heading_TORN PAPER", "TORN PAPER");
        var sheet = Kit.Stack(col, "Note", new RectOffset(44, 44, 40, 40)).Height(380);
        var paper = sheet.AddComponent<ScrollImage>();
        paper.Color = Theme.Parchment;
        paper.borderColor = Theme.ParchmentEdge;
        paper.seed = 7;
        var paperShadow = sheet.AddComponent<Shadow>();
        paperShadow.EffectColor = new Color(0, 0, 0, 0.5f);
        paperShadow.EffectDistance = new Vector2(8, -10);
        Kit.Label(sheet, "NoteText", "<size=40>Day three</size>\n\nThe hardware store is quiet. Two of us search, " +
            "one keeps the lantern low. Whatever we find, we split it before dawn.", TextStyle.Body, Theme.InkDark, TextAnchor.UpperLeft);
        var hint = Kit.Pin(new Node("NoteArrow", sheet) { SizeDelta = new Vector2(190, 120) }, new Vector2(1, 0), new Vector2(-30, 20));
        Tint(hint.AddComponent<Arrow>(), Theme.Blood, new Color32(60, 10, 8, 255));

        Kit.Heading(col, "Heading_ARROWS", "ARROWS");
        var arrows = Kit.Row(col, "Arrows", 25);
        // The arrows differ in the span between start and end (0.5, 0.9 and 0.6) and grow in width
        // from 16 to 34, so the effect of each setting can be compared.
        foreach (var (name, start, end, width, colour) in new[]
                 { ("ArrowShort", 0.5f, 1f, 16f, Theme.Lantern), ("ArrowLong", 0.1f, 1f, 24f, Theme.Ember), ("ArrowWide", 0.3f, 0.9f, 34f, Theme.Moss) })
        {
            var a = new Node(name, arrows).Size(180, 140).AddComponent<Arrow>();
            (a.start, a.end, a.width) = (start, end, width);
            Tint(a, colour, new Color32(20, 14, 10, 255));
        }

        Kit.Heading(col, "Heading_TEXT EFFECTS", "TEXT EFFECTS");
        var banner = Kit.Label(col, "OutlinedText", "SURVIVE THE NIGHT", TextStyle.Banner);
        banner.FontSize = 64;
        banner.Node.Height(88);
        var thick = banner.Node.AddComponent<ThickOutline>();
        thick.EffectColor = new Color(0.05f, 0.03f, 0.02f, 1f);
        thick.EffectDistance = new Vector2(1.5f, -1.5f);
        var danger = Kit.Label(col, "GradientText", "DANGER: RED", TextStyle.Banner, Color.White);
        danger.FontSize = 64;
        danger.Node.Height(88);
        var grad = danger.Node.AddComponent<VerticalGradient>();
        (grad.topColor, grad.bottomColor) = (Theme.LanternBright, Theme.Blood);
        var both = Kit.Label(col, "BothEffects", "+1 die, +1 damage", TextStyle.Title, Color.White);
        var g2 = both.Node.AddComponent<VerticalGradient>();
        (g2.topColor, g2.bottomColor) = (Color.White, Theme.Lantern);
        var o2 = both.Node.AddComponent<ThickOutline>();
        o2.thickness = 1;
        o2.EffectColor = Color.Black;
        o2.EffectDistance = new Vector2(1.5f, -1.5f);
    }

    /// <summary>
    /// Gives an arrow its fill and a border whose second colour has the same red, green and blue
    /// but no alpha: (60, 10, 8, 255) is paired with (60, 10, 8, 0). The border thus differs only
    /// in opacity, not in hue.
    /// </summary>
    private static void Tint(Arrow a, Color fill, Color32 edge)
    {
        a.Color = fill;
        a.borderColor = edge;
        a.borderColor2 = new Color32(edge.r, edge.g, edge.b, 0);
    }

    // ------------------------------------------------------------------ page 1, column 3: list, pictures, motion

    private static void BuildListsAndPictures(Node col, KitPictures pictures)
    {
        Kit.Heading(col, "Heading_SCROLL VIEW", "SCROLL VIEW");
        // The name is its own key, and no update is given because a row's picture and texts depend
        // on nothing but that name.
        var cards = Kit.List<string>(col, "CardList", n => n, rowPrefix: "Card_", build: (row, n) =>
        {
            Kit.Picture(row, "Picture", "Cards/" + n, new Vector2(72, 72));
            var text = Kit.Column(row, "Text", 0).GrowX();
            Kit.Label(text, "Title", Pretty(n));
            Kit.Caption(text, "Resource", "Cards/" + n);
        });
        cards.Node.Height(300);
        // At most fourteen names are taken; a content folder with fewer simply gives a shorter
        // list.
        cards.SetItems(pictures.Names("Cards").Take(14));

        Kit.Heading(col, "Heading_PICTURES", "PICTURES");
        var row = Kit.Row(col, "Pictures", 12);
        // Names ending in "_Z" are the second pictures of other avatars. They are left out here so
        // each avatar gets one entry, and are fetched below as the alternative that a click swaps
        // in.
        var avatars = pictures.Names("Avatars").Where(n => !n.EndsWith("_Z", StringComparison.Ordinal)).ToList();
        foreach (var who in avatars.Take(4))
        {
            var img = new Node("Avatar_" + who, row).Size(112, 112).AddComponent<SwapableImage>();
            img.Sprite = pictures.Get("Avatars/" + who);
            img.alternativeSprite = pictures.Get("Avatars/" + who + "_Z");
            img.PreserveAspect = true;
            img.Node.AddComponent<Button>().OnClick.AddListener(img.Swap);
        }
        // a tight sprite: a portrait cut to a diamond by its own mesh
        if (avatars.Skip(4).FirstOrDefault() is { } fifth && pictures.Get("Avatars/" + fifth) is { } full)
        {
            var si = new Node("TightSprite", row).Size(112, 112).AddComponent<SpriteImage>();
            si.Sprite = full;
            // Four corners at 1.28 units from the centre make a diamond 2.56 units across, 256
            // pixels at 100 per unit. Each texture coordinate is the corner divided by 2.56 plus
            // 0.5, so the left corner (-1.28, 0) maps to (0, 0.5); change corners and coordinates
            // together or the picture is distorted. The two triangles share the vertical line
            // between corners 0 and 2.
            si.alternativeSprite = new Sprite(full.Texture, pixelsPerUnit: 100)
            {
                Vertices = [new Vector2(0, -1.28f), new Vector2(-1.28f, 0), new Vector2(0, 1.28f), new Vector2(1.28f, 0)],
                Uv = [new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 0.5f)],
                Triangles = [0, 1, 2, 2, 3, 0],
            };
            // Selects the diamond instead of the full portrait, which remains the main sprite.
            si.useAlternative = true;
        }

        Kit.Heading(col, "Heading_MOTION AND TOUCH", "MOTION AND TOUCH");
        var motion = Kit.Row(col, "Motion", 24);
        var pulse = Kit.Button(motion, "BtPulse", "+1 die");
        // White is also the first colour given to the pulse, so the button already has it when the
        // pulse starts.
        pulse.TargetGraphic!.Color = Color.White;
        SimpleTweenHelper.PulseColor(pulse.TargetGraphic, Color.White, Theme.Lantern, 1).Start();
        var area = Kit.Stack(motion, "TouchArea").Height(Theme.ControlHeight).GrowX();
        area.AddComponent<TouchArea>();
        Kit.Edge(area, Theme.PanelEdge); // the invisible area, ringed so it can be found
        var areaText = Kit.Label(area, "TouchAreaText", "invisible touch area", TextStyle.Caption, align: TextAnchor.MiddleCenter);
        // The count lives in the click handler's closure, so it lasts as long as the handler and
        // starts again at 0 with each build. It is raised before it is shown: the first click
        // reads "tapped 1x".
        int taps = 0;
        area.AddComponent<Button>().OnClick.AddListener(() => areaText.Value = $"tapped {++taps}x");
        var swipeText = Kit.Caption(col, "SwipeText", "Swipe anywhere: nothing yet");
        // Three parents up is the page node that holds both pages, so a swipe is not limited to
        // this column.
        col.Parent!.Parent!.Parent!.AddComponent<SwipeGesture>().GestureRecognized +=
            (_, angle, delta, _) => swipeText.Value = $"Swipe: {delta:0} px towards {angle:0} degrees";

        // a sidebar: always open on a wide screen, a sliding panel with its toggle on a narrow one; its holder is the open place
        var holder = new Node("DeckHolder", col).Height(140);
        holder.AddComponent<RectMask>(); // the closed panel waits out of sight
        var panel = new Node("DeckPanel", holder).Region(Vector2.Zero, Vector2.One, new Vector2(3, 3), new Vector2(3, 3));
        Kit.Surface(panel, Theme.PanelRaised, KitSkin.Current.Panel);
        Kit.Edge(panel, Theme.Lantern);
        var deck = Kit.Label(panel, "DeckText", "<size=32>Sidebar</size>\nEquipment 42 cards  ·  Zombies 18 cards");
        deck.Node.Region(Vector2.Zero, Vector2.One, new Vector2(24, 0));
        // the toggle sits in the motion row: shown on a narrow window it takes width there, not the column's height
        var toggle = Kit.Button(motion, "BtDecks", "Decks");
        // 620 is more than the column's width of 572, so the closed panel lies wholly outside the
        // holder and its mask hides it.
        panel.AnchoredPosition = new Vector2(620, 0); // the closed place: off the column's right edge
        panel.AddComponent(new Sidebar { btToggle = toggle });
    }

    /// <summary>
    /// Turns each part between underscores into a capitalised word, "FIRE_AXE" into "Fire Axe".
    /// Empty parts, as from a double underscore, pass through unchanged because p[0] would throw on
    /// them.
    /// </summary>
    private static string Pretty(string id) =>
        string.Join(' ', id.Split('_').Select(p => p.Length == 0 ? p : p[0] + p[1..].ToLowerInvariant()));

    /// <summary>Where the sample card lies while no dialog shows it.</summary>
    private sealed class SamplePile : ICardPile
    {
        private readonly List<Card> _cards = new();
        /// <summary>
        /// Adding a card twice keeps one entry. Unlike GalleryCardSlot, this does not ask an
        /// earlier pile to let go, which suits Build, where the card is new and has no pile yet.
        /// </summary>
        public void AddCard(Card card, bool announce) { if (!_cards.Contains(card)) _cards.Add(card); card.pile = this; }
        /// <summary>
        /// The back reference is cleared only if the card was really here and still names this
        /// pile; a card claimed elsewhere is left alone.
        /// </summary>
        public void RemoveCard(Card card, bool announce) { if (_cards.Remove(card) && ReferenceEquals(card.pile, this)) card.pile = null; }
        public void SwitchCards(Card target, Card dragged) { }
    }
}
