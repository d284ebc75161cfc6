/*
 * Shows one dice roll from its opening to its result and passes the player's input to a
 * DiceRollModel, which holds the state of the roll. Make builds the hidden screen once; OpenRoll
 * then pushes it and sets DiceRollCtx, which picks one or two trays, opens the roll in the model
 * and lays out its cards. A throw goes from the model through the forwarding tray to PhysicalDice,
 * whose Reported event carries the hits back to the model. The model's Changed event runs Render,
 * which copies the model into the widgets, with _building set so that callbacks raised by the
 * copying are not taken for input.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.GameView;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// The dice roll screen: the weapon cards and their numbers on the left, the tray (or two trays
/// for a dual attack) with real dice in the middle, the survivor's danger level, actions, rerolls
/// and the attack button on the right.
///
/// How the game screen opens it: make it once with <see cref="Make"/>, then for every roll call
/// <see cref="OpenRoll"/> with the roll: the <c>AttackCtx</c> that <c>SURVIVOR_STARTED_ATTACK</c>
/// carries, <see cref="FixedDiceRoll.OpenDoor"/> for forcing a door, or
/// <see cref="FixedDiceRoll.Defense"/> for armour rolls. It pushes the screen and sets
/// <see cref="DiceRollCtx"/>; the bar's back button returns to the game screen.
/// </summary>
public sealed class DiceRollViewController : ViewController
{
    public const string ViewName = "DiceRoll";
    public const string BtAttack = "BtAttack", LabelDice = "LabelDice", LabelToHit = "LabelToHit", LabelDamage = "LabelDamage",
        LabelHits = "LabelHits", LabelHits2 = "LabelHits2", ImgHits = "ImgHits", ImgHits2 = "ImgHits2", DiceArea = "DiceArea",
        DiceView = "DiceView", DiceView2 = "DiceView2", WeaponPile = "WeaponPile", IconNoise = "IconNoise",
        PanelBuffs = "PanelBuffs", PanelReroll = "PanelReroll", PanelActions = "PanelActions", PanelActorsNumber = "PanelActorsNumber",
        LabelSkillName = "LabelSkillName", InputDiceCount = "InputDiceCount", PanelKills = "PanelKills", DangerLevel = "DangerLevel",
        UltraredLevel = "UltraredLevel";
    /// <summary>Prefixes of the rows made per item: kill toggles by zombie type, rerolls, buffs and actions by index.</summary>
    public const string KillPrefix = "Kill_", RerollPrefix = "Reroll_", BuffPrefix = "Buff_", ActionPrefix = "Action_", SkillLevelPrefix = "SkillLevel_";

    /// <summary>
    /// Indexed by the same number as _levelImages, so it needs at least
    /// DiceRollModel.SkillLevelImages entries, or Build runs past its end.
    /// </summary>
    private static readonly Color[] SkillLevelColours = [Color.FromBytes(70, 140, 230), Color.FromBytes(240, 200, 60), Color.FromBytes(240, 130, 40), Color.FromBytes(210, 50, 40)];

    /// <summary>
    /// Null when Make found no content folder; Clip then returns null for every sound.
    /// </summary>
    private readonly string? _contentDir;
    /// <summary>
    /// Clips by resource name. A null value is a remembered miss, not an entry still to be loaded.
    /// </summary>
    private readonly Dictionary<string, IAudioClip?> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Make after construction, because the model and the clatter are given methods of the
    /// finished instance.
    /// </summary>
    private DiceRollModel _model = null!;
    /// <summary>
    /// Null until the first roll is opened, and replaced when a roll needs the other number of
    /// trays; see UseDice.
    /// </summary>
    private PhysicalDice? _dice;
    /// <summary>
    /// The model keeps this one object for its whole life while the physical dice behind it are
    /// swapped, so the model never has to be told about new trays.
    /// </summary>
    private readonly ForwardingTray _tray = new();
    private DiceClatter _clatter = null!;

    private Text _title = null!, _labelDice = null!, _labelToHit = null!, _labelDamage = null!, _labelHits = null!, _labelHits2 = null!;
    private Text _imgHits = null!, _imgHits2 = null!, _noise = null!, _labelSkillName = null!;
    private Node _weaponPile = null!, _diceArea = null!, _diceRow = null!, _result2 = null!, _panelBuffs = null!, _panelReroll = null!,
        _panelActions = null!, _panelNumber = null!, _panelKills = null!, _noiseNode = null!;
    private readonly Node[] _levelImages = new Node[DiceRollModel.SkillLevelImages];
    private RawImage? _view1, _view2;
    private TextField _input = null!;
    private TextButton _attack = null!;
    private DangerBar _danger = null!;
    private readonly List<Toggle> _kills = new();
    /// <summary>
    /// True while Build or Render is writing to the widgets. The danger bar and buff callbacks
    /// return early then, so a value shown from the model is not sent back to it as a player's
    /// change.
    /// </summary>
    private bool _building;

    /// <summary>
    /// Leaves the object incomplete: the model, the clatter and the widgets are still null here.
    /// Make fills them in, which is why this is private.
    /// </summary>
    private DiceRollViewController(string? contentDir)
    {
        _contentDir = contentDir;
        Name = ViewName;
        // every refresh rebuilds the reroll buttons: the periodic refresh would undo a throw's rerolls
        refreshInterval = 0;
        navBarProperties.navBarTitle = "DICE";
    }

    /// <summary>Makes the screen (hidden) on <paramref name="layer"/>; pictures and sounds come from <paramref name="contentDir"/>.</summary>
    public static DiceRollViewController Make(Canvas layer, string? contentDir = null)
    {
        var root = new Node(ViewName, layer).Stretch();
        // Without a given folder, the parent of the current picture folder is used. The trailing
        // separator has to go first: GetDirectoryName of "content/pics/" is "content/pics", while
        // that of "content/pics" is "content".
        contentDir ??= KitPictures.Current is { } p ? Path.GetDirectoryName(p.Folder.TrimEnd(Path.DirectorySeparatorChar)) : null;
        if (contentDir is not null)
        {
            // the screen's pictures (cards, zombies, buttons) come from the content, whoever made the screen
            if (KitPictures.Current is null) KitPictures.Use(contentDir);
            // Only fills an empty slot, so card pictures another screen has already set stay in
            // use.
            Lastlight.Ui.Framework.Cards.Pictures.Current ??= new Lastlight.Ui.Framework.Cards.Pictures(contentDir);
        }
        var vc = new DiceRollViewController(contentDir) { view = root };
        // The clock is looked up at each call, not captured, because the screen has no runtime
        // until it is added below; until then the time reads 0.
        vc._clatter = new DiceClatter(vc.PlayEffect, () => vc.Runtime?.Clock.Now ?? 0);
        vc._model = new DiceRollModel(vc._tray) { PlaySound = vc.Play };
        // Render writes to the widgets without null checks, so the model must not raise Changed
        // before Build has run on the next line.
        vc._model.Changed += vc.Render;
        vc.Build(root);
        var runtime = layer.UiRoot.Runtime ?? throw new InvalidOperationException("The dice roll screen needs a layer of a device's interface.");
        // Added inactive: the screen stays hidden until OpenRoll pushes it on the navigation.
        runtime.Add(vc, active: false);
        return vc;
    }

    public DiceRollModel Model => _model;
    /// <summary>The physical throwers of the open roll (none before a roll is opened).</summary>
    public PhysicalDice? Dice => _dice;
    /// <summary>
    /// Made anew at each read from the dice of that moment. Don't keep the value from roll to roll:
    /// after a change between single and dual it still points at the disposed dice.
    /// </summary>
    public DiceThrowerAccess diceThrower => new(_dice, 0);
    public DiceThrowerAccess diceThrower2 => new(_dice, 1);

    /// <summary>The attack being rolled, when the roll is an attack.</summary>
    public AttackCtx? AttackCtx => _model.AttackCtx;

    /// <summary>Opens a roll on the screen (set right after the screen was pushed).</summary>
    public IDiceRollCtx? DiceRollCtx
    {
        get => _model.originalDiceRollCtx;
        set
        {
            // Setting null is ignored, so the roll that is open stays open.
            if (value is null) return;
            // The trays come before the model opens the roll, so that whatever the model throws or
            // clears reaches the dice of this roll and not those of the last one.
            UseDice(value.Dual);
            _model.Open(value);
            // A roll without a title leaves the present title in the bar. The bar is then given
            // this controller again so that it picks up the changed title.
            navBarProperties.navBarTitle = _model.Title.Length > 0 ? _model.Title : navBarProperties.navBarTitle;
            navController?.navBar?.SetViewController(this);
            ShowCards(value);
        }
    }

    /// <summary>Pushes the screen on the navigation and opens <paramref name="roll"/> on it.</summary>
    public void OpenRoll(IDiceRollCtx roll)
    {
        var nav = NavController.instance ?? throw new InvalidOperationException("no navigation to show the dice roll screen on");
        // A second roll opened while the screen is on top reuses it; pushing again would put the
        // same controller on the stack twice.
        if (!ReferenceEquals(nav.TopViewController, this)) nav.PushViewController(this);
        DiceRollCtx = roll;
    }

    /// <summary>
    /// Goes to the model and not straight to Render: the widgets are redrawn only on the model's
    /// Changed event and after a reroll click.
    /// </summary>
    public override void RefreshView() => _model.RefreshView();

    protected override void OnShow()
    {
        base.OnShow();
        // Covers dice left from an earlier roll. On the first showing there may be none yet;
        // UseDice then attaches the new ones itself, as the screen is already visible.
        _dice?.Attach(Runtime!.Scheduler);
        _model.OnShown();
    }

    protected override void OnHide()
    {
        base.OnHide();
        _model.OnHidden();
        // Takes the dice off the scheduler while the screen is hidden. They are kept, not
        // disposed, so OnShow can attach them again.
        _dice?.Detach();
    }

    protected override void OnDestroy()
    {
        _dice?.Dispose();
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ commands the widgets call

    public void Attack() => _model.Attack();

    /// <summary>
    /// Runs when editing of the number field ends. The text is handed on as typed, so reading it as
    /// a number and dealing with empty or odd input is up to the model.
    /// </summary>
    public void OnSetDiceNumberEnd(string text) => _model.OnSetDiceNumberEnd(text);

    // ------------------------------------------------------------------ layout

    private void Build(Node root)
    {
        // Creating the danger bar and its levels may raise its change callbacks; the flag keeps
        // them away from the model until the layout is done.
        _building = true;
        var body = Kit.Row(root, "Body", Theme.Space.L, Kit.Pad(Theme.Space.XL, Theme.Space.L), stretch: true)
            .Region(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, Theme.NavBarHeight));

        // left: the weapons and what they roll
        var left = Kit.Panel(body, "Weapons", Theme.Panel, Theme.Space.M, Kit.Pad(Theme.Space.L)).Width(400);
        // the side columns keep their width: growing rows inside them must not take room from the trays
        left.LayoutOf().FlexibleWidth = 0;
        _title = Kit.Label(left, "Title", "", TextStyle.Heading, Theme.LanternBright);
        _title.Wrap = true;
        _weaponPile = Kit.Row(left, WeaponPile, Theme.Space.M, align: TextAnchor.MiddleCenter).Height(130);
        var stats = Kit.Column(left, "Stats", Theme.Space.XS);
        _labelDice = Kit.Label(stats, LabelDice, "", TextStyle.Title);
        _labelToHit = Kit.Label(stats, LabelToHit, "", TextStyle.Title);
        _labelDamage = Kit.Label(stats, LabelDamage, "", TextStyle.Title);
        _noiseNode = Kit.Row(left, IconNoise, Theme.Space.S);
        _noise = Kit.Label(_noiseNode, "Text", "", TextStyle.Body);
        _panelNumber = Kit.Column(left, PanelActorsNumber, Theme.Space.S);
        var numberHead = Kit.Row(_panelNumber, "Head", Theme.Space.S);
        // Makes one dot per skill level, all in the same row. Render shows the one whose index
        // equals NumberSkillLevelImage and hides the others.
        for (var i = 0; i < _levelImages.Length; i++)
        {
            _levelImages[i] = new Node(SkillLevelPrefix + i, numberHead).Size(22, 22);
            var dot = _levelImages[i].AddComponent<Image>();
            dot.Sprite = KitSkin.Current.Disc;
            dot.Color = SkillLevelColours[i];
            dot.RaycastTarget = false;
        }
        _labelSkillName = Kit.Label(numberHead, LabelSkillName, "", TextStyle.Body);
        _labelSkillName.Node.GrowX();
        // Takes at most three characters, so 999 is the largest number that can be typed.
        _input = Kit.TextField(_panelNumber, InputDiceCount, DiceRollModel.ActorsPlaceholder, onEndEdit: OnSetDiceNumberEnd, characterLimit: 3);
        _panelBuffs = Kit.Column(left, PanelBuffs, Theme.Space.S);
        // middle: the trays and what they read
        var middle = Kit.Column(body, "Middle", Theme.Space.M).GrowX();
        _diceArea = Kit.Stack(middle, DiceArea).Grow();
        // the trays are placed by anchors, not by a layout: their size must never follow their content
        _diceRow = new Node("Trays", _diceArea).Stretch();
        var results = Kit.Row(middle, "Results", Theme.Space.XL, align: TextAnchor.MiddleCenter).Height(64);
        _result2 = Kit.Row(results, "Result2", Theme.Space.S, align: TextAnchor.MiddleCenter);
        _imgHits2 = ResultImage(_result2, ImgHits2);
        _labelHits2 = Kit.Label(_result2, LabelHits2, "", TextStyle.Title, Theme.LanternBright);
        var result1 = Kit.Row(results, "Result1", Theme.Space.S, align: TextAnchor.MiddleCenter);
        _imgHits = ResultImage(result1, ImgHits);
        _labelHits = Kit.Label(result1, LabelHits, "", TextStyle.Title, Theme.LanternBright);
        // the zombie types this attack kills, weakest first: a lit frame around each one it kills
        _panelKills = Kit.Row(middle, PanelKills, Theme.Space.M, align: TextAnchor.MiddleCenter).Height(82);
        Kit.Caption(_panelKills, "KillsCaption", "KILLS");
        var tiles = Kit.Row(_panelKills, "Tiles", 13);
        // _kills is filled in the order of KillToogle.Layout, and Render pairs it with KillTicked
        // by index, so the two must keep the same order and length.
        foreach (var kill in KillToogle.Layout)
        {
            var tile = new Node(KillPrefix + kill.zombieType, tiles).Size(78, 78);
            var bg = tile.AddComponent<Image>();
            bg.Sprite = KitSkin.Current.Panel;
            bg.Type = ImageType.Sliced;
            bg.Color = Theme.PanelRaised;
            // the lit frame lies behind the picture: only its edge shows around it
            var ring = new Node("Ring", tile).Stretch().AddComponent<Image>();
            ring.Sprite = KitSkin.Current.Panel;
            ring.Type = ImageType.Sliced;
            ring.Color = Theme.Lantern;
            ring.RaycastTarget = false;
            // A picture of 62 centred in a tile of 78 leaves 8 on each side, and that edge is
            // where the ring shows. A larger picture would cover it.
            Kit.Pin(Kit.Picture(tile, "Picture", "CardElements/Zombie/" + kill.zombieType, new Vector2(62, 62)).Node, new Vector2(0.5f, 0.5f));
            var t = tile.AddComponent<Toggle>();
            t.TargetGraphic = bg;
            // As the toggle's graphic, the ring is shown when the toggle is on and hidden when it
            // is off, so Render only has to set the toggle.
            t.Graphic = ring;
            t.Colors = Theme.ButtonColors;
            // The damage is named only when it is above 1: a type "WALKER" with minDamage 1 gives
            // "Walker", and with minDamage 2 "Walker: needs damage 2".
            tile.AddComponent<Tooltip>().text = Capitalised(kill.zombieType) + (kill.minDamage > 1 ? $": needs damage {kill.minDamage}" : "");
            _kills.Add(t);
        }

        // right: the survivor and the throw
        var right = Kit.Panel(body, "Survivor", Theme.Panel, Theme.Space.M, Kit.Pad(Theme.Space.L)).Width(380);
        right.LayoutOf().FlexibleWidth = 0;
        _danger = DangerBar.Build(right, DangerLevel);
        _danger.OnDangerLevelChanged = (_, v) => { if (!_building) _model.OnDangerLevelChanged(v); };
        _danger.OnUltraredLevelChanged = (_, v) => { if (!_building) _model.OnUltraredLevelChanged(v); };
        _panelActions = Kit.Row(right, PanelActions, Theme.Space.S);
        Kit.Caption(right, "RerollCaption", "REROLLS");
        _panelReroll = Kit.Row(right, PanelReroll, Theme.Space.S).Height(96);
        Kit.Fill(right);
        _attack = Kit.Button(right, BtAttack, "Attack", Attack);
        _attack.Node.Height(Theme.ButtonHeight + 16);
        _building = false;
    }

    /// <summary>
    /// Returns the text inside the badge, not the badge. Render writes the word to it and hides the
    /// badge through the text's parent node, so the text has to sit directly under the node to be
    /// hidden.
    /// </summary>
    private static Text ResultImage(Node parent, string name)
    {
        var badge = Kit.Badge(parent, name, "HITS", Theme.Blood);
        return badge.Node.GetComponentInChildren<Text>()!;
    }

    /// <summary>
    /// Keeps the first letter as it is and lowers the rest: "WALKER" becomes "Walker", but "walker"
    /// stays "walker". The empty string is returned early because s[0] would throw on it.
    /// </summary>
    private static string Capitalised(string s) => s.Length == 0 ? s : s[0] + s[1..].ToLowerInvariant();

    /// <summary>The trays for this roll: one wide tray, or two narrower ones side by side for a dual attack.</summary>
    private void UseDice(bool dual)
    {
        // Dice with the right number of trays are reused, so two single rolls in a row share one
        // PhysicalDice, its event handlers and its views.
        if (_dice is { } d && d.Dual == dual) return;
        var attached = _dice is not null && IsVisible;
        _dice?.Dispose();
        _dice = new PhysicalDice(Runtime.Random, dual, Runtime.Log("Dice"));
        // The handlers are hooked to each new PhysicalDice; without this the model would never
        // learn the result of a throw on the new trays.
        _dice.Reported += (thrower, hits, results) => _model.OnDiceThrown(thrower, hits, results);
        _dice.Impacted += _clatter.OnImpact;
        _tray.Target = _dice;
        // OnShow has already run if the screen is visible, so new dice must be attached here or
        // they would not be stepped. A hidden screen leaves it to OnShow.
        if (attached || IsVisible) _dice.Attach(Runtime!.Scheduler);

        // Destroy takes the child out of Children, so the loop runs over a copy. The old views
        // must go because their textures are tied to the disposed throwers.
        foreach (var child in _diceRow.Children.ToArray()) child.Destroy();
        _view1 = TrayView(_diceRow, DiceView, _dice.Throwers[0], dual, dual ? 0 : -1);
        _view2 = dual ? TrayView(_diceRow, DiceView2, _dice.Throwers[1], dual, 1) : null;
    }

    /// <param name="half">-1 for the whole area, 0 for its left half, 1 for its right half.</param>
    private static RawImage TrayView(Node parent, string name, Platform.Physics.DiceThrower thrower, bool dual, int half)
    {
        var tray = thrower.Tray.Settings;
        // Both sides of the tray get the same 1.8 added before dividing. A tray of 10 by 6 gives
        // 11.8 / 7.8, about 1.513, and with a height of 700 a texture 1058 wide, the fraction
        // being cut off.
        var aspect = (tray.Width + 1.8f) / (tray.Depth + 1.8f);
        // Each half gives up this much at the middle edge, so the two trays together stand
        // Theme.Space.M apart.
        var gap = Theme.Space.M / 2;
        var holder = new Node(name + "Holder", parent);
        if (half < 0) holder.Stretch();
        else if (half == 0) holder.Region(Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(gap, 0));
        else holder.Region(new Vector2(0.5f, 0), Vector2.One, new Vector2(gap, 0), Vector2.Zero);
        var node = new Node(name, holder);
        // Uses the same ratio as the texture below, so the picture of the tray is not stretched
        // when the holder has another shape.
        node.AddComponent<TrayFit>().AspectRatio = aspect;
        var image = node.AddComponent<RawImage>();
        var height = dual ? 720 : 700;
        image.Texture = new UiTexture(null, (int)(height * aspect), height) { LiveScene = thrower };
        image.RaycastTarget = false;
        return image;
    }

    private void ShowCards(IDiceRollCtx c)
    {
        foreach (var child in _weaponPile.Children.ToArray()) child.Destroy();
        // Several cards are drawn smaller so that they fit side by side. A single card fills the
        // pile's height of 130; its picture is 118, which leaves the frame's padding of 6 on each
        // side.
        var size = c.Cards.Count > 1 ? 120 : 130;
        foreach (var card in c.Cards)
        {
            var frame = Kit.Stack(_weaponPile, "Card_" + card.id, Kit.Pad(6)).Size(size, size);
            var bg = frame.AddComponent<Image>();
            bg.Sprite = KitSkin.Current.Panel;
            bg.Type = ImageType.Sliced;
            bg.Color = Theme.Parchment;
            bg.RaycastTarget = false;
            Kit.Picture(frame, "Picture", "Cards/" + card.id, new Vector2(size - 12, size - 12));
        }
        // Only the first card gives the title, also in a dual attack. A roll without cards clears
        // it, so the last roll's title does not linger.
        _title.Value = c.Cards.Count > 0 ? StringEx.Upper(c.Cards[0].title) : "";
    }

    // ------------------------------------------------------------------ showing the model

    private void Render()
    {
        var m = _model;
        // Cleared in the finally block, so an exception while drawing cannot leave the danger bar
        // and the buffs deaf to the player.
        _building = true;
        try
        {
            _labelDice.Value = m.DiceLabel;
            _labelToHit.Value = m.NumberLabel;
            _labelDamage.Value = m.DamageLabel;
            _labelDamage.Node.SetActive(m.DamageVisible);
            _labelHits.Value = m.labelHits;
            _labelHits2.Value = m.labelHits2;
            _result2.SetActive(m.Hits2Visible);
            var resultWord = m.Type switch { RollType.OpenDoor => "DOOR", RollType.Defense => "SAVES", RollType.Custom => "RESULT", _ => "HITS" };
            _imgHits.Value = resultWord;
            _imgHits2.Value = resultWord;
            // the result's picture waits for a result
            _imgHits.Node.Parent!.SetActive(m.labelHits.Length > 0);
            _imgHits2.Node.Parent!.SetActive(m.labelHits2.Length > 0);
            _diceArea.SetActive(m.DiceAreaVisible);

            _noiseNode.SetActive(m.NoiseVisible);
            _noise.Value = m.IsNoisy ? "NOISY: zombies hear it" : "SILENT";
            _noise.Color = m.IsNoisy ? Theme.Lantern : Theme.InkMuted;

            _panelKills.SetActive(m.KillTogglesVisible);
            // Set without notifying, as this shows what the model says and is no click by the
            // player.
            for (var i = 0; i < _kills.Count; i++) _kills[i].SetIsOnWithoutNotify(m.KillTicked[i]);

            _panelNumber.SetActive(m.NumberPanelVisible);
            _labelSkillName.Value = m.NumberPanelLabel;
            // A NumberSkillLevelImage that matches no index, such as -1, hides all the dots.
            for (var i = 0; i < _levelImages.Length; i++) _levelImages[i].SetActive(m.NumberSkillLevelImage == i);
            if (_input.Placeholder is Text ph) ph.Value = m.NumberPlaceholder;
            // Skipped while the field has the focus, or a redraw would overwrite what the player
            // is typing.
            if (!_input.IsFocused) _input.SetTextWithoutNotify(m.NumberText);

            _attack.Interactable = m.AttackInteractable;
            if (_attack.text is { } label) label.Value = m.Type switch { RollType.OpenDoor => "OPEN", RollType.Defense => "DEFEND", _ => "ATTACK" } ;

            if (m.survivor is { } s)
            {
                _danger.DangerLevel = s.dangerLevel;
                _danger.UltraredLevel = s.ultraredLevel;
                // Falls back to the survivor's own level when there is no game.
                _danger.GameDangerLevel = Game.instance?.DangerLevel ?? s.dangerLevel;
                // The levels can be changed only for a survivor that belongs to this player.
                _danger.interactable = s.IsMine;
            }

            RenderRerolls();
            RenderBuffs();
            RenderActions();
        }
        finally { _building = false; }
    }

    private void RenderRerolls()
    {
        var buttons = _model.rerollButtons;
        // Buttons are matched to the model by index and reused, so everything that can differ
        // between rolls is set again in the loop below.
        SyncChildren(_panelReroll, buttons.Count, i => BuildReroll(i));
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var node = _panelReroll.Children[i];
            node.SetActive(_model.RerollButtonVisible(b));
            var image = node.GetComponent<Image>()!;
            image.Sprite = KitPictures.Current?.Get((b.isOn ? b.onImage : b.backgroundImage).Replace("Textures/", "", StringComparison.Ordinal));
            // White leaves the picture's colours as they are. Without a picture the button becomes
            // a plain raised tile, so it can still be seen.
            image.Color = image.Sprite is null ? Theme.PanelRaised : Color.White;
            node.GetComponent<Button>()!.Interactable = b.interactable;
        }
        // The caption goes by the number of buttons, including those the loop has just hidden.
        _panelReroll.Parent!.Find("RerollCaption")?.SetActive(buttons.Count > 0);
    }

    private Node BuildReroll(int index)
    {
        var node = new Node(RerollPrefix + index, _panelReroll).Size(88, 88);
        node.AddComponent<Image>().PreserveAspect = true;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            // The node is bound to an index, not to a reroll, and outlives changes of the list.
            // Both the bounds and the reroll are therefore looked up at the time of the click.
            if (index >= _model.rerollButtons.Count) return;
            var rb = _model.rerollButtons[index];
            // A reroll that already has a click sound keeps it.
            rb.PlayClickSound ??= () => SoundManager.PlayUI(UISFX.CLICK);
            rb.Click();
            // Redraws at once, so the new picture and interactable state show whether or not the
            // click made the model raise Changed.
            Render();
        });
        return node;
    }

    private void RenderBuffs()
    {
        // Doors and custom rolls offer no buffs. Otherwise this is the model's own list, which is
        // what lets the toggles use their index into _model.buffs.
        var buffs = _model.Type is RollType.OpenDoor or RollType.Custom ? [] : _model.buffs;
        SyncChildren(_panelBuffs, buffs.Count, i =>
        {
            var t = Kit.Toggle(_panelBuffs, BuffPrefix + i, "");
            t.OnValueChanged.AddListener(on =>
            {
                // Ignores changes made during a redraw, and toggles whose index the current list
                // no longer reaches.
                if (_building || i >= _model.buffs.Count) return;
                _model.SetBuff(_model.buffs[i], on);
            });
            return t.Node;
        });
        for (var i = 0; i < buffs.Count; i++)
        {
            var node = _panelBuffs.Children[i];
            node.GetComponent<Toggle>()!.SetIsOnWithoutNotify(buffs[i].isChecked);
            node.Find("Label")!.GetComponent<Text>()!.Value = buffs[i].BuffName;
        }
        _panelBuffs.SetActive(_model.BuffPanelVisible);
    }

    private void RenderActions()
    {
        var s = _model.survivor;
        // No survivor, or actions that don't apply, gives an empty list, which removes the buttons
        // and hides the panel. The loop below therefore only runs with a survivor.
        var actions = s is null || !_model.ActionsVisible ? new List<SurvivorAction>() : s.actions;
        SyncChildren(_panelActions, actions.Count, i => ActionButton.Build(_panelActions, ActionPrefix + i).Node);
        _panelActions.SetActive(actions.Count > 0);
        for (var i = 0; i < actions.Count; i++)
            _panelActions.Children[i].GetComponent<ActionButton>()!.SetSurvivorAction(s!, i);
    }

    /// <summary>Keeps exactly <paramref name="count"/> children: surplus ones go from the end, missing ones are built.</summary>
    private static void SyncChildren(Node parent, int count, Func<int, Node> build)
    {
        while (parent.Children.Count > count) parent.Children[^1].Destroy();
        // Starts at the present count: with 2 children and a count of 4 it calls build(2) and
        // build(3). The result is not used, so build must add the node to the parent itself, and
        // callers must refresh the children that were kept.
        for (var i = parent.Children.Count; i < count; i++) build(i);
    }

    private void Play(string resource)
    {
        if (Clip(resource) is { } clip) SoundManager.Play(clip);
    }

    private void PlayEffect(string resource, float volume) => SoundManager.PlayEffect(Clip(resource), volume);

    private IAudioClip? Clip(string resource)
    {
        if (_contentDir is null) return null;
        if (!_clips.TryGetValue(resource, out var clip))
        {
            var device = Runtime.Get<IAudioDevice>();
            var path = Path.GetFullPath(Path.Combine(_contentDir, resource + ".wav"));
            // sound paths come from our own card content; one that leaves the content folder is never read
            clip = device is not null && path.StartsWith(Path.GetFullPath(_contentDir), StringComparison.Ordinal) && File.Exists(path)
                ? device.LoadClip(path) : null;
            // A miss is stored too, so a sound that isn't there costs one look at the disk and not
            // one per impact of a die.
            _clips[resource] = clip;
        }
        return clip;
    }

    /// <summary>Lets the rules throw on whichever trays the open roll uses.</summary>
    private sealed class ForwardingTray : IDiceTray
    {
        /// <summary>
        /// Null before the first roll; Throw and Clear then do nothing.
        /// </summary>
        public PhysicalDice? Target { get; set; }
        public void Throw(int thrower, int numDice, int requiredRoll) => Target?.Throw(thrower, numDice, requiredRoll);
        public void Clear() => Target?.Clear();
    }
}

/// <summary>One of the screen's physical throwers, when the open roll has it.</summary>
public readonly record struct DiceThrowerAccess(PhysicalDice? Dice, int Index)
{
    /// <summary>
    /// Gives null instead of throwing when no roll was opened or the index is past the end: index 1
    /// with a single thrower gives null.
    /// </summary>
    public Platform.Physics.DiceThrower? Thrower => Dice is { } d && Index < d.Throwers.Count ? d.Throwers[Index] : null;
}
