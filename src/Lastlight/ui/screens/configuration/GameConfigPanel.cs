using System.Numerics;
using Lastlight.Cards;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Configuration;

/// <summary>
/// One selectable box in a configuration list: the box's picture, its name and a check box. Selecting fades
/// the check mark in over a tenth of a second; a disabled panel greys out and drops its mark.
/// </summary>
public sealed class GameConfigPanel : Button
{
    public const float Height = 88;
    private const float Fade = 0.1f;
    private static readonly Color DisabledLabel = new(1, 1, 1, 0.75f);

    public ExpansionId expansionId;
    public bool extraCards;
    public ConfigList list;
    public Text labelName = null!;
    public Image imgIcon = null!;
    public Image imgToggle = null!;
    public Image imgChecked = null!;
    /// <summary>Called with the panel and whether it was selected before the click.</summary>
    public Action<GameConfigPanel, bool>? clickHandler;
    private Color _labelColour;
    private bool _selected;

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            imgChecked.CrossFadeAlpha(value ? 1 : 0, Fade);
        }
    }

    public new string Name { set => labelName.Value = value; }

    public bool interactable
    {
        get => Interactable;
        set
        {
            Interactable = value;
            var frame = value ? Theme.ButtonColors.NormalColor : Theme.ButtonColors.DisabledColor;
            labelName.CrossFadeColor(value ? _labelColour : DisabledLabel, Fade);
            imgToggle.CrossFadeColor(frame, Fade);
            imgChecked.CrossFadeColor(new Color(frame.r, frame.g, frame.b, imgChecked.Color.a), Fade, useAlpha: false);
            Selected = false;
        }
    }

    public void Toggle() => Selected = !Selected;

    /// <summary>Makes <paramref name="row"/> (a list row) the panel of <paramref name="box"/>.</summary>
    public static GameConfigPanel Build(Node row, ConfigBox box, ConfigList list, Sprite? icon)
    {
        // the list's row already has its rounded face: the panel tints it by state
        var back = row.GetComponent<Image>() ?? Kit.Surface(row, Color.White, KitSkin.Current.Panel);
        back.Color = Color.White;
        back.RaycastTarget = true;
        var icn = new Node("Icon", row).Size(76, 76);
        var iconImage = icn.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.PreserveAspect = true;
        iconImage.Color = icon is null ? Color.Clear : Color.White;
        iconImage.RaycastTarget = false;
        var label = Kit.Label(row, "Label", box.Name, TextStyle.Body);
        label.Node.GrowX();
        label.BestFit = true;
        label.BestFitMinSize = Theme.CaptionSize;
        label.BestFitMaxSize = Theme.BodySize;
        var frame = new Node("Toggle", row).Size(48, 48);
        var frameImage = Kit.Surface(frame, Color.White, KitSkin.Current.Frame);
        frameImage.RaycastTarget = false;
        var inner = new Node("Inner", frame) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(4, 4), OffsetMax = new Vector2(-4, -4) };
        Kit.Surface(inner, Theme.Night, KitSkin.Current.Panel).RaycastTarget = false;
        var mark = new Node("Checked", frame) { SizeDelta = new Vector2(28, 28) };
        var markImage = Kit.Surface(mark, Theme.Lantern, KitSkin.Current.Panel);
        markImage.RaycastTarget = false;

        var panel = row.AddComponent<GameConfigPanel>();
        // colours first: the face then takes its state colour at once instead of fading in from white
        panel.Colors = PanelColors;
        panel.TargetGraphic = back;
        panel.expansionId = box.Id;
        panel.extraCards = box.ExtraCards;
        panel.list = list;
        panel.labelName = label;
        panel.imgIcon = iconImage;
        panel.imgToggle = frameImage;
        panel.imgChecked = markImage;
        // the mark starts hidden at once, without a fade
        markImage.CrossFadeAlpha(0, 0);
        panel._labelColour = label.Color;
        panel.OnClick.AddListener(panel.Clicked);
        return panel;
    }

    /// <summary>The key of a box's row in its list.</summary>
    public static string Key(ConfigBox box, ConfigList list) => $"{list}_{box.Id}{(box.ExtraCards ? "_Extra" : "")}";

    /// <summary>The node name of a box's panel (its list row).</summary>
    public static string NodeName(ConfigBox box, ConfigList list) => KeyedList<ConfigBox>.RowPrefix + Key(box, list);

    private static ColorBlock PanelColors => new()
    {
        NormalColor = Theme.PanelRaised,
        HighlightedColor = new Color(Theme.PanelRaised.r * 1.25f, Theme.PanelRaised.g * 1.2f, Theme.PanelRaised.b * 1.15f, 1f),
        PressedColor = Theme.Panel,
        SelectedColor = Theme.PanelRaised,
        DisabledColor = new Color(Theme.Panel.r, Theme.Panel.g, Theme.Panel.b, 0.8f),
        ColorMultiplier = 1f,
        FadeDuration = Fade,
    };

    private void Clicked()
    {
        if (clickHandler is null) return;
        SoundManager.PlayUI(UISFX.CLICK);
        clickHandler(this, Selected);
    }
}
