/*
 * Builds the printed side of a card as a node tree and fills it from card data. Build creates the
 * parts for equipment and zombie cards together and must run first, because the other methods
 * write to the fields it sets. Show(Card) then writes the title, switches parts on or off by card
 * type and hands over to Show(ZombieCard), or to ShowAccessory and ShowWeapon. HighlightDanger and
 * StopPulses work on the zombie rows through the shared tweens in _pulses. Pictures come from an
 * optional source; without it the sprites are null.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// The printed side of a card, drawn from the card's data: a framed sheet with the title, the picture, the rules
/// text and, for weapons, the statistics strip (range, dice, aim, damage) with the noise marks; for zombie cards
/// the number and the four spawn rows, one per danger colour. One layout serves every card, so cards read alike.
/// </summary>
public sealed class CardFace : Component
{
    /// <summary>
    /// The offsets in Build are worked out for this size. The background lies 5 units inside on
    /// each side, which leaves 240 by 340 for the parts.
    /// </summary>
    public static readonly Vector2 Size = new(250, 350);

    public static readonly Color EquipSheet = Color.FromBytes(58, 50, 42);
    public static readonly Color WeaponSheet = Color.FromBytes(74, 40, 34);
    public static readonly Color UltraredSheet = Color.FromBytes(128, 22, 30);
    public static readonly Color ZombieSheet = Color.FromBytes(36, 44, 36);
    public static readonly Color Frame = Color.FromBytes(200, 170, 120);
    public static readonly Color StatBox = Color.FromBytes(24, 20, 18, 230);

    /// <summary>Row colours of a zombie card, blue to red, dark enough for light text.</summary>
    public static readonly Color[] DangerRowColours =
    [
        Color.FromBytes(34, 78, 150), Color.FromBytes(150, 120, 20), Color.FromBytes(170, 80, 20), Color.FromBytes(150, 28, 26),
    ];

    /// <summary>
    /// The order is a contract: ShowWeapon writes statValues and statSecond by the same index, so
    /// moving a caption here means moving its values there.
    /// </summary>
    public static readonly string[] StatCaptions = ["RANGE", "DICE", "AIM", "DMG"];

    public Image background = null!;
    public Image frame = null!;
    public Text labelTitle = null!;
    public Text labelSubtitle = null!;
    public Image bgDescription = null!;
    public Text labelDescription = null!;
    public Image icon = null!;
    public Image dualIcon = null!;
    public Image accessoryIcon = null!;
    public Node stats = null!;
    public readonly Text[] statValues = new Text[4];
    public readonly Text[] statSecond = new Text[4];
    public Text labelNoise = null!;
    public Text labelProfiles = null!;
    public Text labelNumber = null!;
    public Node dangerLevelParent = null!;
    public readonly Image[] dangerRows = new Image[4];
    public readonly Text[] dangerTexts = new Text[4];
    public readonly Text[] dangerQuantities = new Text[4];
    public readonly Image[] dangerZombies = new Image[4];
    public Image imgSpecialSpawn = null!;
    /// <summary>
    /// An entry stays null until HighlightDanger first needs that row. The field is not readonly
    /// because OnCloned gives a copy a fresh array.
    /// </summary>
    private SimpleTween<Color>?[] _pulses = new SimpleTween<Color>?[4];
    private Pictures? _pictures;

    /// <summary>
    /// Adds the components to the given node and returns the face with empty labels; Show has to
    /// follow before it displays a card. It does not look for an existing face, so call it once per
    /// node.
    /// </summary>
    public static CardFace Build(Node card, Pictures? pictures)
    {
        var f = card.AddComponent<CardFace>();
        f._pictures = pictures;
        f.frame = card.AddComponent<Image>();
        f.frame.Color = Frame;
        var bg = new Node("Background", card).Stretch();
        bg.OffsetMin = new Vector2(5, 5);
        bg.OffsetMax = new Vector2(-5, -5);
        f.background = bg.AddComponent<Image>();
        f.background.Color = EquipSheet;
        // Raycasts are off here and on the images below, so they don't take the pointer in place
        // of the card's own node, whose frame image keeps its default setting.
        f.background.RaycastTarget = false;

        f.labelTitle = Label("Title", bg, 22, Theme.Ink, TextAnchor.MiddleCenter);
        Top(f.labelTitle.Node, 6, 10, 54);
        // Label turns wrapping off, so it is turned on again here. Long titles then break into
        // lines and shrink from 22 down to 14 to fit 54 units of height.
        f.labelTitle.Wrap = true;
        f.labelTitle.BestFit = true;
        f.labelTitle.BestFitMinSize = 14;
        f.labelTitle.BestFitMaxSize = 22;

        // The vertical places interlock: the title ends at 6 + 54 = 60, the picture runs from 62
        // to 212, and the subtitle starts at 212. Changing one height means moving the parts below
        // it.
        var iconNode = new Node("Icon", bg) { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -62), SizeDelta = new Vector2(150, 150) };
        f.icon = iconNode.AddComponent<Image>();
        f.icon.PreserveAspect = true;
        f.icon.RaycastTarget = false;

        var dual = new Node("DualIcon", bg) { AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 1),
            AnchoredPosition = new Vector2(-6, -62), SizeDelta = new Vector2(44, 44) };
        f.dualIcon = dual.AddComponent<Image>();
        f.dualIcon.RaycastTarget = false;
        // Stays hidden until SetDualIcon finds a picture for it.
        dual.SetActive(false);

        var acc = new Node("AccessoryIcon", bg) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(6, -62), SizeDelta = new Vector2(52, 52) };
        f.accessoryIcon = acc.AddComponent<Image>();
        f.accessoryIcon.RaycastTarget = false;
        acc.SetActive(false);

        f.labelSubtitle = Label("Subtitle", bg, 16, Theme.InkMuted, TextAnchor.MiddleCenter);
        Top(f.labelSubtitle.Node, 212, 10, 24);

        var desc = new Node("Description", bg) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 8), SizeDelta = new Vector2(-16, 96) };
        f.bgDescription = desc.AddComponent<Image>();
        f.bgDescription.Color = new Color(0, 0, 0, 0.35f);
        f.bgDescription.RaycastTarget = false;
        f.labelDescription = Label("Text", desc, 16, Theme.Ink, TextAnchor.MiddleCenter);
        f.labelDescription.Node.Stretch();
        f.labelDescription.Node.OffsetMin = new Vector2(6, 4);
        f.labelDescription.Node.OffsetMax = new Vector2(-6, -4);
        f.labelDescription.Wrap = true;
        f.labelDescription.BestFit = true;
        f.labelDescription.BestFitMinSize = 11;
        f.labelDescription.BestFitMaxSize = 16;

        // Has the same anchors, position and size as the description box. Show switches on at most
        // one of the two, so they never compete for the space.
        f.stats = new Node("Stats", bg) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 8), SizeDelta = new Vector2(-16, 96) };
        // Width of one box: the card's 250, less 10 for the two background insets, 16 for the
        // strip's margins and 12 for three gaps of 4, is 212, or 53 each. The boxes start at 0,
        // 57, 114 and 171, and the last ends at 224, the strip's full width.
        float w = (Size.X - 10 - 16 - 3 * 4) / 4f;
        for (int i = 0; i < 4; i++)
        {
            var box = new Node("Stat_" + StatCaptions[i], f.stats) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 0), Pivot = new Vector2(0, 0),
                AnchoredPosition = new Vector2(i * (w + 4), 0), SizeDelta = new Vector2(w, 70) };
            var boxImage = box.AddComponent<Image>();
            boxImage.Color = StatBox;
            boxImage.RaycastTarget = false;
            var cap = Label("Caption", box, 12, Theme.InkMuted, TextAnchor.MiddleCenter);
            Top(cap.Node, 2, 2, 18);
            cap.Value = StatCaptions[i];
            f.statValues[i] = Label("Value", box, 22, Theme.LanternBright, TextAnchor.MiddleCenter);
            Top(f.statValues[i].Node, 20, 2, 28);
            // Second line of a box, used for the bayonet's figures and hidden by ShowWeapon when
            // there is no bayonet.
            f.statSecond[i] = Label("Second", box, 14, Theme.Ink, TextAnchor.MiddleCenter);
            Top(f.statSecond[i].Node, 48, 2, 20);
        }
        f.labelNoise = Label("Noise", f.stats, 14, Theme.Ink, TextAnchor.MiddleCenter);
        Top(f.labelNoise.Node, 0, 0, 22);
        f.labelProfiles = Label("Profiles", bg, 14, Theme.LanternBright, TextAnchor.MiddleCenter);
        Top(f.labelProfiles.Node, 236, 10, 20);

        // zombie card parts
        f.labelNumber = Label("Number", bg, 18, Theme.InkMuted, TextAnchor.MiddleLeft);
        Top(f.labelNumber.Node, 8, 10, 24);
        // Holds the four rows at a pitch of 59, 55 of row and 4 of gap. The last starts at 177 and
        // ends at 232, inside the height of 236.
        f.dangerLevelParent = new Node("DangerLevels", bg) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 8), SizeDelta = new Vector2(-16, 236) };
        for (int i = 0; i < 4; i++)
        {
            var row = new Node("Row_" + i, f.dangerLevelParent) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
                AnchoredPosition = new Vector2(0, -i * 59), SizeDelta = new Vector2(0, 55) };
            f.dangerRows[i] = row.AddComponent<Image>();
            f.dangerRows[i].Color = DangerRowColours[i];
            f.dangerRows[i].RaycastTarget = false;
            var z = new Node("Zombie", row) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f),
                AnchoredPosition = new Vector2(4, 0), SizeDelta = new Vector2(48, 48) };
            f.dangerZombies[i] = z.AddComponent<Image>();
            f.dangerZombies[i].PreserveAspect = true;
            f.dangerZombies[i].RaycastTarget = false;
            f.dangerQuantities[i] = Label("Quantity", row, 22, Theme.Ink, TextAnchor.MiddleRight);
            f.dangerQuantities[i].Node.Stretch();
            f.dangerQuantities[i].Node.OffsetMax = new Vector2(-8, 0);
            f.dangerTexts[i] = Label("Danger", row, 15, Theme.Ink, TextAnchor.MiddleLeft);
            f.dangerTexts[i].Node.Stretch();
            // The zombie picture ends at 4 + 48 = 52, so the words start at 56. The 48 units kept
            // free on the right are for the quantity.
            f.dangerTexts[i].Node.OffsetMin = new Vector2(56, 0);
            f.dangerTexts[i].Node.OffsetMax = new Vector2(-48, 0);
            f.dangerTexts[i].Wrap = true;
            // the rows pulse towards white on the danger level that counts: an outline keeps their words readable
            foreach (var t in new[] { f.dangerTexts[i], f.dangerQuantities[i] })
            {
                var outline = t.Node.AddComponent<Outline>();
                outline.EffectColor = new Color(0, 0, 0, 0.85f);
                outline.EffectDistance = new Vector2(1.5f, -1.5f);
            }
        }
        var special = new Node("SpecialSpawn", bg) { AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 1),
            AnchoredPosition = new Vector2(-6, -6), SizeDelta = new Vector2(40, 40) };
        f.imgSpecialSpawn = special.AddComponent<Image>();
        f.imgSpecialSpawn.RaycastTarget = false;
        special.SetActive(false);
        return f;
    }

    private static Text Label(string name, Node parent, int size, Color colour, TextAnchor align)
    {
        var t = Widgets.Label(name, parent, "", size, colour, align);
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Stretches a node across its parent's width, with its top edge y units below the parent's top
    /// and inset units free on both sides. An inset of 10 in the 240 wide background gives a width
    /// of 220.
    /// </summary>
    private static void Top(Node n, float y, float inset, float height)
    {
        n.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        n.Pivot = new Vector2(0.5f, 1);
        n.AnchoredPosition = new Vector2(0, -y);
        n.SizeDelta = new Vector2(-2 * inset, height);
    }

    // ---------------------------------------------------------------- equipment

    public void Show(Card card)
    {
        // Set before the branch because Show(ZombieCard) moves the title but does not write its
        // text.
        labelTitle.Value = StringEx.Upper(card.title);
        // The variable's type selects the ZombieCard overload, so this is not a recursive call.
        if (card is ZombieCard z) { Show(z); return; }
        labelNumber.Node.SetActive(false);
        dangerLevelParent.SetActive(false);
        imgSpecialSpawn.Node.SetActive(false);
        // Hidden first, since ShowWeapon only ever switches this label on, and only for a weapon
        // with a bayonet.
        labelProfiles.Node.SetActive(false);
        if (card is not EquipCard e) return;
        // The ultra-red sheet wins over the weapon sheet, so an ultra-red weapon gets the red one.
        background.Color = e.ultraRed ? UltraredSheet : e is WeaponCard ? WeaponSheet : EquipSheet;
        icon.Sprite = _pictures?.Get(e.icon);
        icon.Node.SetActive(icon.Sprite is not null);
        // Scales the built size of 150 and not the current size, so showing the same card twice
        // does not enlarge it twice. The pivot at the top centre makes a bigger picture grow
        // downwards and sideways.
        if (e.iconScale != 1) icon.Node.SizeDelta = new Vector2(150, 150) * e.iconScale;
        labelSubtitle.Value = StringEx.Upper(e.subTitle);
        labelSubtitle.Node.SetActive(e.subTitle.Length > 0);
        // A companion counts as a weapon here only if it is a dog. Other companions show their
        // rules text in place of the statistics, though they still get the weapon sheet colour
        // above.
        bool isWeapon = e is WeaponCard w && (w is not CompanionCard c || c.dog);
        labelDescription.Value = StringEx.Upper(e.text);
        bgDescription.Node.SetActive(e.text.Length > 0 && !isWeapon);
        ShowAccessory(e);
        stats.SetActive(isWeapon);
        if (isWeapon) ShowWeapon((WeaponCard)e);
    }

    /// <summary>
    /// Fills the strip but does not make it visible; Show does that just before the call. In the
    /// figures -1 stands for a value that is not a number and is printed as a word.
    /// </summary>
    public void ShowWeapon(WeaponCard w)
    {
        SetDualIcon(w.dual ? w.id.ToString() : null);
        // Equal limits print once: 1 and 1 give "1", while 1 and 3 give "1-3".
        statValues[0].Value = w.minRange == w.maxRange ? w.minRange.ToString() : w.minRange + "-" + w.maxRange;
        statValues[1].Value = w.dice == -1 ? "spec" : w.dice.ToString();
        statValues[2].Value = w.toHit == -1 ? "spec" : w.toHit + "+";
        statValues[3].Value = w.damage == -1 ? "a lot" : w.damage.ToString();
        // doorNoise counts only when the weapon opens doors. A quiet weapon that opens them loudly
        // reads "SILENT · DOORS, NOISY".
        var noise = (w.attackNoise ? "NOISY" : "SILENT") + (w.opensDoors ? (w.doorNoise ? " · DOORS, NOISY" : " · DOORS, SILENT") : "");
        var b = w.bayonet;
        for (int i = 0; i < 4; i++) statSecond[i].Node.SetActive(b is not null);
        if (b is not null)
        {
            statSecond[0].Value = b.minRange == b.maxRange ? b.minRange.ToString() : b.minRange + "-" + b.maxRange;
            statSecond[1].Value = b.dice == -1 ? "spec" : b.dice.ToString();
            statSecond[2].Value = b.toHit == -1 ? "spec" : b.toHit + "+";
            statSecond[3].Value = b.damage == -1 ? "a lot" : b.damage.ToString();
            // Names the two lines of figures in order, the upper one first and then the bayonet's.
            labelProfiles.Value = CardView.ranged + " / " + CardView.melee;
            labelProfiles.Node.SetActive(true);
        }
        labelNoise.Value = noise;
        // the noise line sits above the statistics boxes
        labelNoise.Node.AnchoredPosition = new Vector2(0, -0);
        labelNoise.Node.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        labelNoise.Node.Pivot = new Vector2(0.5f, 0);
        // The pivot is now the label's bottom edge, which lands 24 units below the strip's top.
        // The boxes, 70 tall at the foot of a 96 tall strip, begin at 26, so the two do not touch.
        labelNoise.Node.AnchoredPosition = new Vector2(0, -24);
    }

    public void ShowAccessory(EquipCard e)
    {
        var acc = e.accessory;
        accessoryIcon.Sprite = acc is null ? null : _pictures?.Get(acc.icon);
        // Visibility follows the accessory itself, not whether its picture was found.
        accessoryIcon.Node.SetActive(acc is not null);
    }

    /// <summary>
    /// The name completes the picture's path. A null or empty name hides the icon, and so does a
    /// name without a picture.
    /// </summary>
    public void SetDualIcon(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            dualIcon.Node.SetActive(false);
            return;
        }
        dualIcon.Sprite = _pictures?.Get("Textures/CardElements/DUAL_" + name);
        dualIcon.Node.SetActive(dualIcon.Sprite is not null);
    }

    // ---------------------------------------------------------------- zombie cards

    public void Show(ZombieCard z)
    {
        background.Color = ZombieSheet;
        icon.Node.SetActive(false);
        stats.SetActive(false);
        bgDescription.Node.SetActive(false);
        accessoryIcon.Node.SetActive(false);
        dualIcon.Node.SetActive(false);
        labelProfiles.Node.SetActive(false);
        labelNumber.Node.SetActive(true);
        labelNumber.Value = "#" + z.number;
        // Makes room for the number line above. The title now runs from 30 to 84, which is where
        // the subtitle is put.
        labelTitle.Node.AnchoredPosition = new Vector2(0, -30);
        labelSubtitle.Value = StringEx.Upper(z.subTitle);
        labelSubtitle.Node.SetActive(z.subTitle.Length > 0);
        labelSubtitle.Node.AnchoredPosition = new Vector2(0, -84);
        dangerLevelParent.SetActive(true);
        var special = z.specialSpawn;
        // Only these three spawns have a marker. The path below is built from the member's name,
        // so renaming a member means renaming its picture too.
        bool showSpecial = special is SpecialSpawn.BlueBed or SpecialSpawn.GreenBed or SpecialSpawn.ManHole;
        imgSpecialSpawn.Sprite = showSpecial ? _pictures?.Get("Textures/CardElements/Zombie/" + special) : null;
        imgSpecialSpawn.Node.SetActive(showSpecial && imgSpecialSpawn.Sprite is not null);
        for (int i = 0; i < 4; i++)
        {
            // A card with fewer than four levels keeps the remaining rows as plain coloured bars:
            // no text, quantity -1 and type NONE. Levels beyond the fourth are ignored.
            var line = i < z.dangerLevels.Count ? z.dangerLevels[i] : null;
            dangerTexts[i].Value = StringEx.Upper(line?.text ?? "");
            int q = line?.quantity ?? -1;
            // A quantity of 3 reads "3x" and 0 reads "0"; a negative one is hidden by the next
            // line.
            dangerQuantities[i].Value = q > 0 ? q + "x" : q.ToString();
            dangerQuantities[i].Node.SetActive(q >= 0);
            var type = line?.type ?? ZombieSpawnType.NONE;
            // A quantity of 0 drops the picture even when a type is given, so the row shows just
            // its words and the zero.
            var pic = q != 0 && type != ZombieSpawnType.NONE ? _pictures?.Get("Textures/CardElements/Zombie/" + type) : null;
            dangerZombies[i].Sprite = pic;
            dangerZombies[i].Node.SetActive(pic is not null);
        }
    }

    /// <summary>Pulses the row of the game's danger level (the row that spawns now).</summary>
    public void HighlightDanger(int gameDangerLevel)
    {
        // Rows change at 7, 19 and 43: level 6 is row 0, 7 and 18 are row 1, 42 is row 2, and 43
        // or more is row 3.
        int row = gameDangerLevel < 7 ? 0 : gameDangerLevel < 19 ? 1 : gameDangerLevel < 43 ? 2 : 3;
        // The tween is made once per row and started again later. It goes 45% of the way to white,
        // so the blue row moves from (34, 78, 150) to about (133, 158, 197). Pulses on other rows
        // are left running.
        var pulse = _pulses[row] ??= SimpleTweenHelper.PulseColor(dangerRows[row], DangerRowColours[row], Color.Lerp(DangerRowColours[row], Color.White, 0.45f), 1f);
        pulse.Start();
    }

    // a copy (the zoomed card) pulses its own rows
    protected override void OnCloned(CloneContext context) => _pulses = new SimpleTween<Color>?[4];

    /// <summary>
    /// Rows that never pulsed are null and skipped. Stopped tweens stay in the array for
    /// HighlightDanger to start again.
    /// </summary>
    public void StopPulses()
    {
        foreach (var p in _pulses) p?.Stop(false);
    }
}
