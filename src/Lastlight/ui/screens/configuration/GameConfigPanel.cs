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
    public const float Height = 96;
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

    public static GameConfigPanel Create(Node parent, ConfigBox box, ConfigList list, Sprite? icon, float width)
    {
        var node = new Node(NodeName(list, box), parent) { SizeDelta = new Vector2(width, Height) };
        var back = node.AddComponent<Image>();
        back.Color = Theme.PanelRaised;
        var icn = Widgets.PlaceTopLeft(new Node("Icon", node), 12, 8, 80, 80);
        var iconImage = icn.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.Color = icon is null ? Theme.Panel : Color.White;
        iconImage.RaycastTarget = false;
        var label = Widgets.Label("Label", node, box.Name, Theme.BodySize - 2, Theme.Ink);
        Widgets.PlaceTopLeft(label.Node, 108, 0, width - 108 - 84, Height);
        label.BestFit = true;
        label.BestFitMinSize = Theme.CaptionSize;
        label.BestFitMaxSize = Theme.BodySize - 2;
        var frame = Widgets.PlaceTopLeft(new Node("Toggle", node), width - 68, (Height - 48) / 2, 48, 48);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = Color.White;
        frameImage.RaycastTarget = false;
        var frameInner = new Node("Inner", frame) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(4, 4), OffsetMax = new Vector2(-4, -4) };
        var innerImage = frameInner.AddComponent<Image>();
        innerImage.Color = Theme.Panel;
        innerImage.RaycastTarget = false;
        var mark = new Node("Checked", frame) { SizeDelta = new Vector2(28, 28) };
        var markImage = mark.AddComponent<Image>();
        markImage.Color = Theme.Lantern;
        markImage.RaycastTarget = false;

        var panel = node.AddComponent<GameConfigPanel>();
        panel.TargetGraphic = back;
        panel.Colors = PanelColors;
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

    public static string NodeName(ConfigList list, ConfigBox box) => $"Panel{list}_{box.Id}{(box.ExtraCards ? "_Extra" : "")}";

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
