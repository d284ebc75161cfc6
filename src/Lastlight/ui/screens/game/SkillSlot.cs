/*
 * Shows one skill level of a survivor as a tappable slot and lets the player learn or unlearn that
 * level's skills through a list and a dialog. Build makes the nodes and wires the fields;
 * assigning Survivor then loads the level's skills. A left tap runs Open, which moves the list
 * onto the dialog layer above a screen-wide blocker and fills its rows; a tapped row goes to
 * Choose, which closes the list, asks, and changes the survivor on confirmation. The label and
 * list read the learned skills from the survivor itself, so after a change made elsewhere Refresh
 * must be called to bring label and pulse up to date.
 */
using System.Numerics;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// One skill level of a survivor (blue, yellow, orange or red): shows the skill learned at that level and, when
/// tapped, the level's skills to choose from. It pulses while a skill of its level can be learned. Choosing asks
/// first (learn, unlearn, or just read the description when the survivor is not this device's).
/// </summary>
public sealed class SkillSlot : Selectable, IPointerClickHandler
{
    public const string ListName = "SkillList", BlockerName = "SkillBlocker", RowPrefix = "Skill_";
    public const string NoSkillText = "No skill chosen";
    public const string ChooseText = "Choose a skill";
    public static readonly string[] LevelNames = ["BLUE", "YELLOW", "ORANGE", "RED"];

    public Text labelSelected = null!;
    public Image imgSelected = null!;
    public Node dropdown = null!;
    public Node itemTemplate = null!;
    public SkillSlotItem template = null!;
    public int skillLevel;
    public readonly List<SkillSlotItem> skillItems = new();
    public SimpleTween<Color>? pulseTween;
    /// <summary>
    /// The survivor's table for skillLevel. It keeps its last content when Survivor becomes null,
    /// and the list has one row for each entry.
    /// </summary>
    public Skill[] skills = [];
    /// <summary>
    /// Exists while the list is open: a tap beside the list lands on it and closes the list.
    /// </summary>
    public Node? blocker;
    public bool open;
    private Survivor? _survivor;
    private Image _face = null!;

    public Survivor? Survivor
    {
        get => _survivor;
        // Relies on skillLevel being set already, as Build does, because the level picks the
        // table. An open list is rebuilt at once for the new survivor. The pulse is not touched
        // here; Refresh does that.
        set
        {
            _survivor = value;
            if (value is not null && skillLevel is >= 0 and <= 3) skills = value.SkillTable(skillLevel);
            if (open) RebuildOptions();
            RefreshLabel();
        }
    }

    /// <summary>
    /// The pulse needs both a survivor who can learn at this level and an interactable slot, so
    /// another device's survivor does not pulse when its slot is disabled.
    /// </summary>
    public void Refresh()
    {
        RefreshLabel();
        bool canLearn = _survivor is not null && _survivor.CanLearnSkill(skillLevel);
        if (canLearn && IsInteractable()) pulseTween?.Start();
        else pulseTween?.Stop(false);
    }

    public bool IsPulsing => pulseTween?.IsRunning ?? false;

    /// <summary>
    /// Switching off stops the pulse at once. Switching on starts nothing and leaves the label as
    /// it is; a following Refresh brings both into line.
    /// </summary>
    public void SetInteractive(bool interactive)
    {
        Interactable = interactive;
        if (!interactive) pulseTween?.Stop(false);
    }

    private void RefreshLabel()
    {
        // Skills are matched by id, so the table and the learned list may hold different objects
        // for the same skill. If several skills of the level are learned, the first in table order
        // gives the label.
        var learned = skills.FirstOrDefault(s => _survivor?.learnedSkills.Any(l => l.id == s.id) == true);
        bool canLearn = _survivor is not null && _survivor.CanLearnSkill(skillLevel);
        labelSelected.Value = learned?.skillName ?? (canLearn && IsInteractable() ? ChooseText : NoSkillText);
        labelSelected.Color = learned is null ? Theme.InkMuted : Theme.Ink;
        imgSelected.Node.SetActive(learned is not null);
    }

    private bool IsLearned(Skill s) => _survivor?.learnedSkills.Any(l => l.id == s.id) == true;

    // tapping opens the list also on a survivor of another device: the descriptions are for everyone
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Open();
    }

    /// <summary>
    /// Does nothing when the list is already open or no layer is found. The dialog canvas is
    /// preferred, then the canvas's "Dialog" layer, then the canvas itself.
    /// </summary>
    public void Open()
    {
        if (open) return;
        var layer = NavController.instance?.dialogCanvas ?? Node.Canvas?.UiRoot?.GetLayer("Dialog") ?? Node.Canvas;
        if (layer is null) return;
        // The blocker joins the layer first and the list is made last sibling after it, so the
        // list lies on top and its rows get their taps while the blocker catches the rest. The
        // alpha of 0.01 keeps the blocker practically invisible.
        blocker = new Node(BlockerName, layer).Stretch();
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        blocker.AddComponent<Button>().OnClick.AddListener(Close);
        dropdown.SetParent(layer);
        dropdown.SetAsLastSibling();
        // The list must already be a child of the layer here, since its position is worked out in
        // the layer's coordinates.
        PlaceList(layer);
        dropdown.SetActive(true);
        RebuildOptions();
        SoundManager.PlayUI(UISFX.OPEN_SKILL);
        open = true;
    }

    private void PlaceList(Node layer)
    {
        // under the slot, or above it when there is no room below
        Span<Vector2> c = stackalloc Vector2[4];
        Node.GetWorldCorners(c);
        // Corners 0 and 2 are opposite ones, so their minimum and maximum give the slot's edges
        // within the layer.
        var a = layer.ScreenToLocal(c[0]);
        var b = layer.ScreenToLocal(c[2]);
        float left = MathF.Min(a.X, b.X), bottom = MathF.Min(a.Y, b.Y), top = MathF.Max(a.Y, b.Y);
        // Room for at least one row, even when the level has no skills.
        float w = 460, h = Math.Max(1, skills.Length) * (Theme.ControlHeight + Theme.Space.S) + Theme.Space.M;
        var lr = layer.Rect;
        // With the layer's lower edge at -540, a slot bottom at -100 and a list 300 high, -100 -
        // 300 + 540 = 140 is not negative, so the list hangs below the slot. With the slot bottom
        // at -300 the result is -60, and the list stands on the slot's top edge instead.
        float y = bottom - h - lr.y >= 0 ? bottom - h : top;
        // Keeps the list within the layer's sides. The layer has to be at least 460 wide, because
        // Math.Clamp throws when its minimum exceeds its maximum.
        float x = Math.Clamp(left, lr.x, lr.XMax - w);
        // Subtracting the rectangle's origin turns layer coordinates into an offset from the lower
        // left corner, where the list is anchored.
        dropdown.Place(Vector2.Zero, new Vector2(x - lr.x, y - lr.y), new Vector2(w, h));
    }

    /// <summary>
    /// Harmless when already closed, so the blocker, Choose and OnDisable can all call it. The rows
    /// stay for reuse without their listeners, and the list stays under the layer, hidden, until
    /// the next Open.
    /// </summary>
    public void Close()
    {
        if (!open) return;
        SoundManager.PlayUI(UISFX.CLOSE_SKILL);
        foreach (var item in skillItems) item.toggle.OnValueChanged.RemoveAllListeners();
        RefreshLabel();
        dropdown.SetActive(false);
        open = false;
        // The layer may have taken the blocker down with it, hence the check before destroying.
        if (blocker is { IsDestroyed: false }) blocker.Destroy();
        blocker = null;
    }

    private void RebuildOptions()
    {
        // Surplus rows go from the front: four rows for two skills lose the first two, and the
        // remaining two are filled anew below.
        while (skillItems.Count > skills.Length)
        {
            skillItems[0].gameObject.Destroy();
            skillItems.RemoveAt(0);
        }
        for (int i = 0; i < skills.Length; i++)
        {
            if (i >= skillItems.Count)
            {
                // The template is inactive, so its copy has to be switched on.
                var row = itemTemplate.Instantiate(itemTemplate.Parent);
                row.SetActive(true);
                skillItems.Add(SkillSlotItem.From(row));
            }
            var item = skillItems[i];
            var skill = skills[i];
            item.skill = skill;
            item.gameObject.Name = RowPrefix + skill.id;
            item.label.Value = skill.skillName;
            // Rows are reused, and an open list can be rebuilt when the survivor changes; without
            // this a row would still call Choose for its former skill as well.
            item.toggle.OnValueChanged.RemoveAllListeners();
            // Set without notifying, so showing a learned skill does not count as choosing it.
            item.toggle.SetIsOnWithoutNotify(IsLearned(skill));
            item.bg.Color = IsInteractable() ? Theme.PanelRaised : Theme.Panel;
            // The toggle's new value is ignored: Choose asks the survivor whether the skill is
            // learned.
            item.toggle.OnValueChanged.AddListener(_ => Choose(skill));
        }
    }

    private void Choose(Skill s)
    {
        // Held in a local so the dialog's answer acts on the survivor it was asked about, even if
        // the slot shows another one by then.
        var survivor = _survivor;
        Close();
        if (survivor is null) return;
        bool interactable = IsInteractable();
        string text = s.skillName + "\n" + s.description;
        if (IsLearned(s) && interactable)
        {
            var box = DialogBox.ShowDialogBox(text, "", StringEx.Upper("Unlearn"), StringEx.Upper("Cancel"));
            box.Click += (b, button) =>
            {
                b.Dismiss();
                // RIGHT is the confirming answer; any other leaves the skill learned.
                if (button == DIALOG_BUTTON_CLICKED.RIGHT) survivor.RemoveSkill(s, skillLevel);
                Refresh();
            };
        }
        else if (survivor.CanLearnSkill(skillLevel) && interactable)
        {
            var box = DialogBox.ShowDialogBox(text, "", StringEx.Upper("Learn"), StringEx.Upper("Cancel"));
            box.Click += (b, button) =>
            {
                b.Dismiss();
                // Checked again because the survivor's state may have changed while the dialog was
                // open.
                if (button == DIALOG_BUTTON_CLICKED.RIGHT && survivor.CanLearnSkill(skillLevel)) survivor.LearnSkill(s, skillLevel, Delivery.ALL);
                Refresh();
            };
        }
        else
        {
            // Reached when the slot is not interactable, or when the skill is not learned and
            // cannot be learned now: the description with a single button.
            var box = DialogBox.ShowDialogBox(s.skillName + "\n\n" + s.description, "", StringEx.Upper("Close"), "");
            box.Click += (b, _) => b.Dismiss();
        }
    }

    /// <summary>
    /// The open list and its blocker hang under the layer, not under this slot, so disabling the
    /// slot would leave them on screen without this Close.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (open) Close();
        pulseTween?.Stop(false);
    }

    /// <summary>Builds a slot for <paramref name="level"/> (0 blue .. 3 red), a row about 64 units high.</summary>
    public static SkillSlot Build(Node parent, string name, int level)
    {
        // The level indexes the names and the chip colours, so it must be within 0 to 3.
        var node = new Node(name, parent).Height(Theme.ControlHeight);
        var face = node.AddComponent<Image>();
        face.Sprite = KitSkin.Current.Panel;
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        var tint = new Node("Surface", node).Stretch();
        var surface = tint.AddComponent<Image>();
        surface.Sprite = KitSkin.Current.Panel;
        surface.Type = ImageType.Sliced;
        surface.Color = Theme.PanelRaised;
        surface.RaycastTarget = false;
        // The surface is inset by 3 units, leaving the face visible as a thin edge. The edge
        // carries the pulse and the surface the button tint, so the two do not overwrite each
        // other.
        tint.OffsetMin = new Vector2(3, 3);
        tint.OffsetMax = new Vector2(-3, -3);
        var chip = new Node("Band", node).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(112, 44));
        var chipImage = chip.AddComponent<Image>();
        chipImage.Sprite = KitSkin.Current.Pill ?? Widgets.ButtonSprite;
        chipImage.Type = ImageType.Sliced;
        chipImage.Color = DangerColours.Chips[level];
        chipImage.RaycastTarget = false;
        var word = Kit.Label(chip, "Word", LevelNames[level], TextStyle.Caption, Theme.InkDark, TextAnchor.MiddleCenter);
        word.Node.Stretch();
        word.Wrap = false;
        var slot = node.AddComponent<SkillSlot>();
        slot._face = face;
        slot.TargetGraphic = surface;
        slot.Colors = Theme.ButtonColors;
        slot.skillLevel = level;
        slot.labelSelected = Kit.Label(node, "LabelSelected", NoSkillText, TextStyle.Body, Theme.Ink);
        slot.labelSelected.Node.Stretch();
        // The chip ends at 10 + 112 = 122, so the text starts 14 units after it; on the right, 52
        // units leave room for the mark, 34 wide and 12 from the edge.
        slot.labelSelected.Node.OffsetMin = new Vector2(136, 0);
        slot.labelSelected.Node.OffsetMax = new Vector2(-52, 0);
        slot.labelSelected.Wrap = false;
        slot.labelSelected.BestFit = true;
        slot.labelSelected.BestFitMinSize = 18;
        slot.labelSelected.BestFitMaxSize = Theme.BodySize - 2;
        var check = new Node("ImgSelected", node).Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(34, 34));
        slot.imgSelected = check.AddComponent<Image>();
        slot.imgSelected.Sprite = KitSkin.Current.Disc;
        slot.imgSelected.Type = ImageType.Sliced;
        slot.imgSelected.Color = Theme.Moss;
        slot.imgSelected.RaycastTarget = false;
        var tick = Kit.Label(check, "Mark", "\u2713", TextStyle.Caption, Theme.InkDark, TextAnchor.MiddleCenter);
        tick.Node.Stretch();
        tick.Wrap = false;

        // the list of the level's skills: hidden until the slot is tapped
        slot.dropdown = Kit.Panel(node, ListName, Theme.Panel, Theme.Space.S, Kit.Pad(Theme.Space.S));
        slot.itemTemplate = new Node("Item", slot.dropdown).Height(Theme.ControlHeight);
        var rowBg = slot.itemTemplate.AddComponent<Image>();
        rowBg.Sprite = KitSkin.Current.Panel;
        rowBg.Type = ImageType.Sliced;
        rowBg.Color = Theme.PanelRaised;
        var toggle = slot.itemTemplate.AddComponent<Toggle>();
        toggle.TargetGraphic = rowBg;
        toggle.Colors = Theme.ButtonColors;
        var markNode = new Node("Check", slot.itemTemplate).Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(32, 32));
        var mark = markNode.AddComponent<Image>();
        mark.Color = Theme.Lantern;
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var itemLabel = Kit.Label(slot.itemTemplate, "Label", "", TextStyle.Body, Theme.Ink);
        itemLabel.Node.Stretch();
        itemLabel.Node.OffsetMin = new Vector2(64, 0);
        itemLabel.Wrap = false;
        slot.template = SkillSlotItem.From(slot.itemTemplate);
        slot.itemTemplate.SetActive(false);
        slot.dropdown.SetActive(false);
        // every slot pulses in step with the others
        slot.pulseTween = SimpleTweenHelper.PulseColor(face, Color.White, new Color(1, 0.5f, 0.5f), 1f);
        slot.pulseTween.useGlobalTime = true;
        face.Color = Theme.PanelEdge;
        // These replace the colours passed to PulseColor, so the edge pulses from its resting
        // colour to Lantern.
        slot.pulseTween.startValue = Theme.PanelEdge;
        slot.pulseTween.endValue = Theme.Lantern;
        return slot;
    }
}
