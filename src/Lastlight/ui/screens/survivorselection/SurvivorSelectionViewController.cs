/*
 * Runs the survivor chooser on top of a SurvivorSelectionModel, which holds the filters and the
 * choice. Show makes a new model and opens the screen, OnShow builds the box toggles and one cell
 * per survivor, and RefreshView then moves, hides and colours those cells. Input handlers change
 * the model and clear _shown, the text that records what was last drawn, so that the next
 * RefreshView redraws. The game itself is not changed here: Continue passes the row and its new
 * survivor to SurvivorSelected, and Back passes the row to Canceled.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.Lobby;

namespace Lastlight.Ui.Screens.SurvivorSelection;

/// <summary>
/// Choosing who a row of the lobby becomes: every survivor of the boxes in play as a portrait, with a
/// name filter and box toggles, the chosen one's story and skills per danger level, a random pick and,
/// where there is one, the zombivor. Survivors another row holds are shown taken and cannot be tapped;
/// the screen follows the game every frame, so a survivor taken on another device greys out at once.
/// </summary>
public sealed class SurvivorSelectionViewController : ViewController
{
    public const string ViewName = "SurvivorSelection";
    public const string Title = "CHOOSE A SURVIVOR";
    public const string ZombivorQuestion = "Are you sure you want to start as a Zombivor?";
    public const string TakenText = "TAKEN";

    // node names
    public const string NameFilter = "SurvivorNameFilter";
    public const string BtClearFilter = "BtClearFilter";
    public const string BtRandom = "BtRandomSurvivor";
    public const string Grid = "SurvivorGrid";
    public const string BtChoose = "BtChooseSurvivor";
    public const string ToggleZombivor = "ToggleZombivor";
    public const string SelectedName = "SelectedSurvivorName";
    public const string SelectedBox = "SelectedSurvivorBox";
    public const string SelectedStory = "SelectedSurvivorStory";
    public const string ChoosingFor = "ChoosingFor";
    /// <summary>
    /// Built from the row's own name, so the first chip of danger level 2 is "SkillsDanger2_0".
    /// </summary>
    public static string SkillChip(string list, int i) => list + "_" + i.ToString(CultureInfo.InvariantCulture);
    public static string SurvivorButton(SurvivorId id) => "Survivor_" + id;
    public static string BoxToggle(ExpansionId id) => "BoxToggle_" + id;
    public static string SkillList(int level) => "SkillsDanger" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Indexed by danger level, 0 to 3, in step with LevelColours, _skills and the skillsDanger0 to
    /// skillsDanger3 lists; the four must keep the same order and length.
    /// </summary>
    private static readonly string[] LevelNames = ["BLUE", "YELLOW", "ORANGE", "RED"];
    private static readonly Color[] LevelColours =
    [
        Color.FromBytes(110, 165, 240), Color.FromBytes(240, 210, 60), Color.FromBytes(245, 150, 50), Color.FromBytes(245, 110, 100),
    ];

    private const float PageWidth = 1920, PageHeight = 1080 - Theme.NavBarHeight;
    /// <summary>
    /// The grid's designed place and cell size. Six columns need 6 * 172 + 5 * 14 + 8 = 1110 of the
    /// 1120 units, the 8 being a margin of 4 on each side; a seventh column fits from a width of
    /// 1296.
    /// </summary>
    private const float GridX = 30, GridY = 184, GridW = 1120, GridH = 772, CellW = 172, CellH = 226, CellGap = 14;
    /// <summary>As many columns of survivors as the grid's width holds (six at the designed width).</summary>
    private int Columns => Math.Max(6, (int)((_gridScroll.Node.Rect.Size.X - 8 + CellGap) / (CellW + CellGap)));

    /// <summary>
    /// Null until the first Show, which is why the handlers check it before doing anything.
    /// </summary>
    public SurvivorSelectionModel? model;
    public Action<Survivor, SurvivorDefinition>? SurvivorSelected;
    public Action<Survivor>? Canceled;

    private FadeGroup _modal = null!;
    private Node _page = null!, _gridContent = null!, _boxToggles = null!, _details = null!;
    private ScrollView _gridScroll = null!;
    private TextField _nameFilter = null!;
    private TextButton _btChoose = null!;
    private Toggle _zombivor = null!;
    private Image _portrait = null!, _zombivorPortrait = null!;
    private Text _name = null!, _box = null!, _story = null!, _choosingFor = null!;
    private readonly Node[] _skills = new Node[4];
    /// <summary>
    /// The cell of each survivor by id, filled by BuildGrid and emptied by OnHide. While the screen
    /// is hidden it is empty, so a refresh finds no cells to place.
    /// </summary>
    private readonly Dictionary<SurvivorId, Button> _buttons = new();
    /// <summary>
    /// The signature of the state last drawn. An empty string forces a redraw, since a real
    /// signature contains separators and so is never empty.
    /// </summary>
    private string _shown = "";

    public SurvivorSelectionViewController()
    {
        Name = ViewName;
        navBarProperties.navBarTitle = Title;
        refreshInterval = -1;
    }

    /// <summary>The screen of the main scene: built under its main layer, hidden under the scene until pushed.</summary>
    public static SurvivorSelectionViewController Create(SceneContext c) => ScreenRoot.InScene(c, p => Create(p));

    public static SurvivorSelectionViewController Create(Node parent)
    {
        var vc = new SurvivorSelectionViewController();
        var root = ScreenRoot.BelowNavBar(parent, ViewName);
        vc.view = root;
        vc.Build(root);
        return vc;
    }

    /// <summary>Opens the choice for <paramref name="survivor"/>; <paramref name="replace"/> gets the row and what it becomes.</summary>
    public void Show(Survivor survivor, Action<Survivor, SurvivorDefinition> replace, Action<Survivor>? cancel)
    {
        // A new model for each opening, so no choice or filter carries over from another row. It
        // must be set before the screen is pushed, because OnShow builds the toggles and the grid
        // from it.
        model = new SurvivorSelectionModel(survivor);
        SurvivorSelected = replace;
        Canceled = cancel;
        // Falls back to the shared navigation controller when this screen has none yet; with
        // neither, the screen shows itself without being pushed.
        var nav = navController ?? NavController.instance;
        if (nav != null) nav.PushViewController(this);
        else Show();
    }

    /// <summary>
    /// Creates the fixed parts once. Survivor cells and box toggles depend on the model, which does
    /// not exist yet, so only their empty containers are made here.
    /// </summary>
    private void Build(Node root)
    {
        _page = new Node("SurvivorSelectionPage", root);
        _modal = _page.AddComponent<FadeGroup>();
        // the page takes the whole window: the grid of survivors grows both ways (more columns on a wide
        // window), the details panel keeps to the right and takes the height
        var fit = _page.AddComponent<ScaleToFit>();
        fit.DesignSize = new Vector2(PageWidth, PageHeight);
        fit.FillHeight = fit.FillWidth = true;

        _nameFilter = ScreenParts.Field(NameFilter, _page, "Find by name...", GridX, 28, 380, 68, 24);
        _nameFilter.OnValueChanged.AddListener(text =>
        {
            // Only the filter is stored; the grid is laid out again by the next RefreshView, not
            // by this listener.
            model?.SetNameFilter(text);
            _shown = "";
        });
        var clear = ScreenParts.Button(BtClearFilter, _page, "X", GridX + 390, 30, 64, 64, Theme.PanelEdge);
        clear.text!.Color = Theme.Ink;
        clear.OnClick.AddListener(ClearFilter);
        _boxToggles = Widgets.PlaceTopLeft(new Node("BoxToggles", _page), GridX, 108, GridW, 64);
        var random = ScreenParts.Button(BtRandom, _page, "RANDOM", GridX + GridW - 180, 28, 180, 68);
        // Placed again from the right edge so that the button stays above the grid's right end
        // when the page widens. The margin is 1920 - 30 - 1120 = 770, the same one the grid keeps.
        Widgets.PlaceTopRight(random.Node, PageWidth - GridX - GridW, 28, 180, 68);
        random.OnClick.AddListener(Randomize);
        (_gridScroll, _gridContent) = ScreenParts.ScrollList(Grid, _page, GridX, GridY, GridW, GridH);
        Widgets.PlaceBetween(_gridScroll.Node, GridX, GridY, PageWidth - GridX - GridW, PageHeight - GridY - GridH);

        // Anchored right with a margin of 1920 - 1180 - 710 = 30; its bottom margin equals the
        // grid's, as both end at 956 in the design (28 + 928 and 184 + 772).
        _details = Widgets.PlaceRightDownTo(ScreenParts.Panel("SurvivorDetails", _page, 1180, 28, 710, 928), PageWidth - 1180 - 710, 28, 710,
            PageHeight - 28 - 928);
        _choosingFor = ScreenParts.Label(ChoosingFor, _details, "", 28, 18, 654, 34, Theme.CaptionSize, Theme.InkMuted);
        _portrait = ScreenParts.Picture("SelectedPortrait", _details, null, 28, 60, 250, 250);
        _name = ScreenParts.Label(SelectedName, _details, "", 300, 60, 390, 110, Theme.TitleSize, Theme.LanternBright, TextAnchor.UpperLeft);
        _box = ScreenParts.Label(SelectedBox, _details, "", 300, 176, 390, 60, Theme.CaptionSize, Theme.InkMuted, TextAnchor.UpperLeft);
        _zombivorPortrait = ScreenParts.Picture("ZombivorPortrait", _details, null, 300, 240, 70, 70);
        _zombivor = ScreenParts.CheckBox(ToggleZombivor, _details, "Play as zombivor", 384, 250, 320);
        _zombivor.OnValueChanged.AddListener(OnToggleStartAsZombieChanged);
        _story = ScreenParts.Label(SelectedStory, _details, "", 28, 330, 654, 170, Theme.CaptionSize + 2, Theme.Ink, TextAnchor.UpperLeft);
        for (int level = 0; level < 4; level++)
        {
            // The node's name matters: ShowDetails finds these badges again by "Level" and the
            // number, as no field keeps them.
            var badge = ScreenParts.Label("Level" + level.ToString(CultureInfo.InvariantCulture), _details, LevelNames[level], 28, 510 + level * 70, 130, 60,
                Theme.CaptionSize, LevelColours[level]);
            badge.Wrap = false;
            _skills[level] = Widgets.PlaceTopLeft(new Node(SkillList(level), _details), 170, 510 + level * 70, 512, 60);
        }
        _btChoose = ScreenParts.Button(BtChoose, _details, "CHOOSE", 28, 928 - 28 - Theme.ButtonHeight, 654, Theme.ButtonHeight);
        Widgets.PlaceBottomLeft(_btChoose.Node, 28, 28, 654, Theme.ButtonHeight);
        _btChoose.OnClick.AddListener(Continue);
    }

    /// <summary>
    /// Each opening starts unfiltered. Text field, model and toggles are reset together, or the
    /// controls would show a filter the model does not have. The text is set without notifying
    /// because ClearFilters already resets the model. The grid must exist before the scroll, which
    /// brings an already chosen survivor into view.
    /// </summary>
    protected override void OnShow()
    {
        _shown = "";
        _nameFilter.SetTextWithoutNotify("");
        model?.ClearFilters();
        BuildBoxToggles();
        BuildGrid();
        base.OnShow();
        if (model?.Selected is { } selected && _buttons.TryGetValue(selected.id, out var b))
            ScrollRectEx.WaitVScrollTo(_gridScroll, b.Node);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // The children are copied to a list first, so destroying them cannot disturb the loop.
        foreach (var c in _gridContent.Children.ToList()) c.Destroy();
        _buttons.Clear();
    }

    /// <summary>
    /// Rebuilds the toggles for the current model's boxes, all switched off and dimmed. Off
    /// everywhere does not mean an empty grid: with no box in the filter the model lists survivors
    /// of all boxes.
    /// </summary>
    private void BuildBoxToggles()
    {
        foreach (var c in _boxToggles.Children.ToList()) c.Destroy();
        if (model == null) return;
        var pictures = ScreenParts.PicturesOf(Runtime);
        float x = 0;
        foreach (var box in model.Boxes)
        {
            var tile = ScreenParts.Picture(BoxToggle(box.id), _boxToggles, pictures.Get(box.icon), x, 0, 64, 64);
            var frame = tile.Node.Parent!;
            frame.GetComponent<Image>()!.Color = Theme.PanelEdge;
            var t = frame.AddComponent<Toggle>();
            t.TargetGraphic = frame.GetComponent<Image>();
            t.SetIsOnWithoutNotify(false);
            tile.Color = new Color(0.45f, 0.45f, 0.45f, 1f);
            var id = box.id;
            t.OnValueChanged.AddListener(on =>
            {
                SoundManager.PlayUI(UISFX.TOGGLE_ACTION);
                // Reads the model field at the time of the tap, so the change goes to the model
                // now in use.
                model?.ToggleBox(id, on);
                tile.Color = on ? Color.White : new Color(0.45f, 0.45f, 0.45f, 1f);
                frame.GetComponent<Image>()!.Color = on ? Theme.Lantern : Theme.PanelEdge;
                _shown = "";
            });
            x += 70;
        }
    }

    /// <summary>
    /// Makes a cell for each survivor on offer, listed or not, all at the same spot. RefreshView
    /// gives them their places, so filtering only hides and moves cells and never creates them.
    /// </summary>
    private void BuildGrid()
    {
        foreach (var c in _gridContent.Children.ToList()) c.Destroy();
        _buttons.Clear();
        if (model == null) return;
        var pictures = ScreenParts.PicturesOf(Runtime);
        foreach (var def in model.All)
        {
            var cell = ScreenParts.Panel(SurvivorButton(def.id), _gridContent, 0, 0, CellW, CellH, Theme.Night);
            cell.AddComponent<TouchArea>();
            var button = cell.AddComponent<Button>();
            var chosen = def;
            button.OnClick.AddListener(() =>
            {
                SoundManager.PlayUI(UISFX.PLACE_CARD);
                SetSelectedSurvivor(chosen);
            });
            // The picture is a square of 172 - 16 = 156 units. The name below starts at 166 and is
            // 226 - 172 + 2 = 56 high, ending 4 above the cell's bottom edge.
            ScreenParts.Picture("Portrait", cell, pictures.Get(SurvivorIdEx.GetAvatar(def.id)), 8, 8, CellW - 16, CellW - 16);
            var name = ScreenParts.Label("Name", cell, def.survivorName, 4, CellW - 6, CellW - 8, CellH - CellW + 2, Theme.CaptionSize, Theme.Ink,
                TextAnchor.MiddleCenter);
            name.Wrap = false;
            // Created after the portrait and hidden at first. RefreshView finds both by the names
            // "Taken" and "Portrait/Picture", so renaming either node here breaks its marking
            // there.
            var taken = ScreenParts.Label("Taken", cell, TakenText, 8, 60, CellW - 16, 48, Theme.CaptionSize + 4, ScreenParts.Warning, TextAnchor.MiddleCenter);
            taken.Node.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
            taken.Node.SetActive(false);
            _buttons[def.id] = button;
        }
    }

    public override void RefreshView()
    {
        // Comes before the early returns, so the page keeps following dialogs even when nothing
        // else has changed.
        ScreenParts.FollowDialogs(this, _modal);
        if (model == null) return;
        // The row is gone from the game, so the screen closes without calling SurvivorSelected or
        // Canceled.
        if (model.IsStale)
        {
            Dismiss();
            return;
        }
        var signature = Signature();
        // Layout and details are skipped while nothing they depend on has changed; working out the
        // signature is the only regular cost.
        if (signature == _shown) return;
        _shown = signature;

        var visible = model.Visible.ToHashSet();
        int shown = 0, columns = Columns;
        foreach (var def in model.All)
        {
            if (!_buttons.TryGetValue(def.id, out var button)) continue;
            bool listed = visible.Contains(def);
            button.Node.SetActive(listed);
            // Hidden cells do not advance the counter, so the listed ones close up without gaps.
            if (!listed) continue;
            // Fills row by row. With six columns the eighth cell (shown is 7) is in column 1 of
            // row 1, at x = 4 + 186 = 190 and y = 4 + 240 = 244.
            Widgets.PlaceTopLeft(button.Node, 4 + (shown % columns) * (CellW + CellGap), 4 + (shown / columns) * (CellH + CellGap), CellW, CellH);
            shown++;
            bool taken = model.IsTaken(def);
            button.Interactable = !taken;
            button.Node.Find("Taken")?.SetActive(taken);
            bool selected = ReferenceEquals(model.Selected, def);
            button.Node.GetComponent<Image>()!.Color = selected ? Theme.Lantern : Theme.Night;
            var portrait = button.Node.Find("Portrait/Picture")?.GetComponent<Image>();
            // Tinted only when there is a picture; a cell without one keeps its placeholder
            // colour.
            if (portrait?.Sprite != null) portrait.Color = taken ? new Color(0.35f, 0.35f, 0.35f, 1f) : Color.White;
        }
        // Rounds up: 19 cells in six columns give (19 + 5) / 6 = 4 rows, so the content is 8 + 4 *
        // 240 = 968 high. It is never less than GridH, even with no cells listed.
        int rows = (shown + columns - 1) / columns;
        _gridContent.SizeDelta = new Vector2(0, Math.Max(GridH, 8 + rows * (CellH + CellGap)));
        ShowDetails();
    }

    /// <summary>
    /// Writes down the state RefreshView depends on, so that comparing two strings tells whether to
    /// redraw. Columns catches a resized window, and the taken ids catch a choice made by another
    /// player. Anything new that should redraw the screen by itself has to be added here.
    /// </summary>
    private string Signature()
    {
        var m = model!;
        var b = new StringBuilder();
        b.Append(Columns).Append('|').Append(m.Selected?.id).Append('|').Append(m.StartAsZombivor).Append('|').Append(m.NameFilter).Append('|');
        // Sorted because a hash set promises no order, and the same boxes must give the same text.
        foreach (var box in m.BoxFilter.Order()) b.Append((int)box).Append(',');
        b.Append('|');
        foreach (var def in m.All) if (m.IsTaken(def)) b.Append((int)def.id).Append(',');
        return b.ToString();
    }

    /// <summary>
    /// Fills the panel from the model's Chosen, so switching the zombivor on swaps portrait, name,
    /// story and skills to its version. The box name and the small zombivor picture still come from
    /// Selected, the human. RefreshView has checked that the model is set.
    /// </summary>
    private void ShowDetails()
    {
        var m = model!;
        _choosingFor.Value = m.PlayerName.Length > 0 ? "FOR " + m.PlayerName.ToUpperInvariant() : "";
        var shown = m.Chosen;
        bool any = shown != null;
        _portrait.Node.Parent!.SetActive(any);
        _story.Node.SetActive(any);
        for (int level = 0; level < 4; level++)
        {
            _skills[level].SetActive(any);
            _details.Find("Level" + level.ToString(CultureInfo.InvariantCulture))?.SetActive(any);
        }
        _btChoose.Interactable = m.CanContinue;
        // beside the portrait when there is one, else from the panel's left edge (no hole where it would be)
        Widgets.PlaceTopLeft(_name.Node, any ? 300 : 28, 60, any ? 390 : 654, 110);
        Widgets.PlaceTopLeft(_box.Node, any ? 300 : 28, any ? 176 : 130, any ? 390 : 654, 60);
        // Nothing chosen: the name and box labels carry a hint instead, and returning here keeps
        // the code below from reading a missing survivor.
        if (shown == null)
        {
            _name.Value = "Click a survivor";
            _box.Value = "Their story and skills show here.";
            _zombivor.Node.SetActive(false);
            _zombivorPortrait.Node.Parent!.SetActive(false);
            return;
        }
        var pictures = ScreenParts.PicturesOf(Runtime);
        _portrait.Sprite = pictures.Get(SurvivorIdEx.GetAvatar(shown.id));
        _portrait.Color = _portrait.Sprite != null ? Color.White : Theme.PanelRaised;
        _name.Value = shown.fullName.Length > 0 ? shown.fullName : shown.survivorName;
        // Selected cannot be null here, since Chosen is null whenever Selected is. A box missing
        // from the catalog leaves the label blank.
        _box.Value = ExpansionCatalog.GetExpansion(m.Selected!.expansion)?.expansionName ?? "";
        _story.Value = (shown.quote.Length > 0 ? "\u201C" + shown.quote + "\u201D\n\n" : "") + shown.description;
        var lists = new[] { shown.skillsDanger0, shown.skillsDanger1, shown.skillsDanger2, shown.skillsDanger3 };
        for (int level = 0; level < 4; level++) ListSkill(_skills[level], lists[level]);
        bool hasZombivor = m.HasZombivor;
        _zombivor.Node.SetActive(hasZombivor);
        _zombivorPortrait.Node.Parent!.SetActive(hasZombivor);
        if (hasZombivor)
        {
            _zombivorPortrait.Sprite = pictures.Get(SurvivorIdEx.GetAvatar(m.Selected!.zombieVersionTemplate!.id));
            _zombivorPortrait.Color = _zombivorPortrait.Sprite != null ? Color.White : Theme.PanelRaised;
        }
        // Makes the check box agree with the model, for instance after another survivor was picked
        // and the model dropped the zombivor choice.
        ScreenParts.SetToggle(_zombivor, m.StartAsZombivor);
    }

    /// <summary>One tappable name per skill of a level, side by side; a tap shows what the skill does.</summary>
    private static void ListSkill(Node row, IReadOnlyList<string> keys)
    {
        foreach (var c in row.Children.ToList()) c.Destroy();
        var skills = SkillTemplates.Current;
        float x = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            var skill = skills?.Get(keys[i]);
            // A skill without a template or a name shows its key; without a template, tapping the
            // chip does nothing, as ShowSkillDescription returns on null.
            var name = skill?.skillName is { Length: > 0 } n ? n : keys[i];
            var chip = Widgets.PlaceTopLeft(new Node(SkillChip(row.Name, i), row), x, 6, 10, 48);
            var back = chip.AddComponent<Image>();
            back.Color = Theme.PanelRaised;
            var label = Widgets.Label("Label", chip, name, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleCenter);
            label.Wrap = false;
            label.Node.Stretch();
            // The chip is as wide as its text plus 24, but stays inside the 512 units of the row.
            // A text 100 wide gives 124, and the next chip starts at 134.
            float w = Math.Min(512 - x, label.PreferredWidth + 24);
            chip.SizeDelta = new Vector2(Math.Max(w, 48), 48);
            if (label.PreferredWidth + 24 > w) label.Ellipsis = true;
            var button = chip.AddComponent<Button>();
            button.TargetGraphic = back;
            button.Colors = Theme.ButtonColors;
            button.OnClick.AddListener(() => ShowSkillDescription(skill));
            x += chip.SizeDelta.X + 10;
            // Stops once less than a smallest chip of 48 is left, so skills after that point get
            // no chip. It also means each new chip starts with more than 48 units free.
            if (x >= 512 - 48) break;
        }
    }

    /// <summary>What a skill does, in a dialog with its name large.</summary>
    public static void ShowSkillDescription(Skill? skill)
    {
        if (skill == null) return;
        SoundManager.PlayUI(UISFX.OPEN_SKILL);
        var box = DialogBox.ShowDialogBox(string.Format(CultureInfo.InvariantCulture, "<size=70>{0}</size>\n\n{1}", skill.skillName, skill.description),
            StringEx.Upper("Ok"), "", "");
        // The button clicked is ignored, as the dialog has nothing to decide.
        box.Click += (b, _) =>
        {
            SoundManager.PlayUI(UISFX.CLOSE_SKILL);
            b.Dismiss();
        };
    }

    // ---- actions ------------------------------------------------------------------------------

    public void SetSelectedSurvivor(SurvivorDefinition? def)
    {
        if (model == null) return;
        ScreenParts.SetToggle(_zombivor, false);
        // The model refuses a survivor another row holds and keeps the earlier choice. The result
        // is not needed, because the refresh below draws whatever the model now holds, check box
        // included.
        model.Select(def);
        _shown = "";
        RefreshView();
    }

    /// <summary>
    /// The model ignores the change when nobody is selected or the survivor has no zombivor; the
    /// refresh then draws the model's state, not the value passed in.
    /// </summary>
    public void OnToggleStartAsZombieChanged(bool value)
    {
        if (model == null) return;
        model.SetStartAsZombivor(value);
        _shown = "";
        RefreshView();
    }

    /// <summary>
    /// Clears only the name filter; the box toggles stay as they are.
    /// </summary>
    public void ClearFilter()
    {
        _nameFilter.SetTextWithoutNotify("");
        model?.SetNameFilter("");
        _shown = "";
        RefreshView();
    }

    /// <summary>
    /// Draws from the survivors the filters leave and nobody else holds; when there are none, the
    /// selection stays. The refresh comes before the scroll so that the picked cell is in its final
    /// place.
    /// </summary>
    public void Randomize()
    {
        if (model == null) return;
        var pick = model.Randomize(Runtime.Random);
        _shown = "";
        RefreshView();
        if (pick != null && _buttons.TryGetValue(pick.id, out var b)) ScrollRectEx.WaitVScrollTo(_gridScroll, b.Node);
    }

    public void Continue()
    {
        // Asked again because the button shows the state of the last refresh, while CanContinue
        // looks at the game as it is now.
        if (model is not { CanContinue: true }) return;
        // Taken before the screen closes or the dialog opens, so the callback gets the pair that
        // was confirmed even if the model changes meanwhile.
        var edit = model.SurvivorToEdit;
        var chosen = model.Chosen!;
        if (!model.StartAsZombivor)
        {
            Dismiss();
            SurvivorSelected?.Invoke(edit, chosen);
            return;
        }
        var box = DialogBox.ShowDialogBox(ZombivorQuestion, "", StringEx.Upper("Yes"), StringEx.Upper("No"));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            // Only the right button goes on; other answers close the dialog and leave the chooser
            // open with its selection.
            if (button != DIALOG_BUTTON_CLICKED.RIGHT) return;
            Dismiss();
            SurvivorSelected?.Invoke(edit, chosen);
        };
    }

    public override void Back()
    {
        // The callback runs before the screen closes, the reverse of Continue, which dismisses
        // first.
        if (model != null) Canceled?.Invoke(model.SurvivorToEdit);
        Dismiss();
    }
}
