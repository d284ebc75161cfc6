using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

public static partial class Kit
{
    /// <summary>A check box with its label; the whole row takes the pointer.</summary>
    public static Toggle Toggle(Node parent, string name, string label, bool isOn = false, Action<bool>? onChange = null)
    {
        var node = Row(parent, name, Theme.Space.M);
        node.Height(Theme.ControlHeight);
        node.AddComponent<TouchArea>();
        var box = new Node("Box", node).Size(44, 44);
        var boxImage = Surface(box, Theme.PanelRaised, KitSkin.Current.Panel);
        Edge(box, Theme.InkMuted); // an empty box must still read as a box
        var check = new Node("Check", box).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var checkImage = Surface(check, Theme.Lantern, KitSkin.Current.Panel);
        checkImage.RaycastTarget = false;
        boxImage.RaycastTarget = false;
        var text = Label(node, "Label", label);
        text.Wrap = false;
        text.Ellipsis = true;
        var t = node.AddComponent<Toggle>();
        t.TargetGraphic = boxImage;
        t.Graphic = checkImage;
        t.Colors = Theme.ButtonColors;
        t.SetIsOnWithoutNotify(isOn);
        checkImage.CrossFadeAlpha(isOn ? 1f : 0f, 0f);
        if (onChange is not null) t.OnValueChanged.AddListener(onChange);
        return t;
    }

    /// <summary>A one-line text field with a muted placeholder; <paramref name="onEndEdit"/> gets the text when editing ends.</summary>
    public static TextField TextField(Node parent, string name, string placeholder = "", string text = "", Action<string>? onEndEdit = null,
        int characterLimit = 32)
    {
        var node = new Node(name, parent).Height(Theme.ControlHeight);
        node.LayoutOf().MinWidth = 120;
        var bg = Surface(node, Theme.Panel, KitSkin.Current.Panel);
        Edge(node, Theme.PanelEdge);
        // a text longer than the field is cut at its inner edge rather than drawn over its neighbours
        var clip = new Node("Clip", node);
        Inset(clip, Theme.Space.L - 4, 0);
        clip.AddComponent<RectMask>();
        var label = Label(clip, "Text", "");
        label.Wrap = false;
        Inset(label.Node, 4, 0);
        var ph = Label(clip, "Placeholder", placeholder, TextStyle.Body, Theme.InkMuted);
        ph.Wrap = false;
        ph.Ellipsis = true;
        Inset(ph.Node, 4, 0);
        var field = node.AddComponent<TextField>();
        field.TargetGraphic = bg;
        field.Colors = Theme.ButtonColors;
        field.TextComponent = label;
        field.Placeholder = ph;
        field.CaretColor = Theme.Lantern;
        field.CharacterLimit = characterLimit;
        field.SetTextWithoutNotify(text);
        if (onEndEdit is not null) field.OnEndEdit.AddListener(onEndEdit);
        return field;
    }

    /// <summary>A whole number between <paramref name="min"/> and <paramref name="max"/>: minus and plus buttons around a field
    /// that takes typing; whatever is typed is clamped into the range when editing ends. The parts are named
    /// name + "_Minus", name + "_Value" (the field) and name + "_Plus".</summary>
    public static NumberInput NumberInput(Node parent, string name, int min, int max, int value, int step = 1, Action<int>? onChange = null)
    {
        var node = Row(parent, name, Theme.Space.S);
        node.Height(Theme.ControlHeight);
        var minus = IconButton(node, name + "_Minus", "Less", glyph: "\u2212", size: Theme.ControlHeight);
        var field = TextField(node, name + "_Value", "", "", characterLimit: 6);
        field.ContentType = TextFieldContentType.IntegerNumber;
        field.Node.Width(110);
        field.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        var plus = IconButton(node, name + "_Plus", "More", glyph: "+", size: Theme.ControlHeight);
        var input = node.AddComponent<NumberInput>();
        input.Setup(field, minus, plus, min, max, step);
        input.SetValueWithoutNotify(value);
        if (onChange is not null) input.OnValueChanged.AddListener(onChange);
        return input;
    }

    /// <summary>A drop-down of <paramref name="options"/> with <paramref name="value"/> chosen.</summary>
    public static Dropdown Dropdown(Node parent, string name, IEnumerable<string> options, int value = 0, Action<int>? onChange = null)
    {
        var node = new Node(name, parent).Height(Theme.ControlHeight);
        node.LayoutOf().MinWidth = 200;
        var bg = Surface(node, Theme.PanelRaised, KitSkin.Current.Panel);
        Edge(node, Theme.PanelEdge);
        var caption = Label(node, "Label", "");
        caption.Wrap = false;
        caption.Ellipsis = true;
        Inset(caption.Node, Theme.Space.L, 0);
        caption.Node.OffsetMax = new Vector2(-56, 0);
        var chevron = new Node("Chevron", node).Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(22, 14));
        var mark = chevron.AddComponent<Chevron>();
        mark.Color = Theme.Lantern;
        mark.RaycastTarget = false;
        var dd = node.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.Colors = Theme.ButtonColors;
        dd.CaptionText = caption;
        dd.ItemFontSize = Theme.BodySize;
        dd.ItemHeight = Theme.ControlHeight;
        dd.ListSprite = KitSkin.Current.Panel;
        dd.ListColor = Theme.PanelRaised;
        dd.ItemTextColor = Theme.Ink;
        dd.AddOptions(options);
        dd.SetValueWithoutNotify(value);
        if (onChange is not null) dd.OnValueChanged.AddListener(onChange);
        return dd;
    }

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/> with an ember fill and a round handle.</summary>
    public static Slider Slider(Node parent, string name, float min, float max, float value, bool wholeNumbers = true, Action<float>? onChange = null)
    {
        // the handle is 44 across, the whole strip takes the pointer (well above the smallest hit target)
        var node = new Node(name, parent).Height(56);
        node.LayoutOf().MinWidth = 160;
        node.AddComponent<TouchArea>();
        var track = new Node("Track", node).Stretch();
        track.OffsetMin = new Vector2(0, 18);
        track.OffsetMax = new Vector2(0, -18);
        Surface(track, Theme.PanelRaised, KitSkin.Current.Pill ?? Widgets.ButtonSprite, imageButton: true);
        var fillArea = new Node("Fill Area", track).Stretch();
        var fill = new Node("Fill", fillArea) { SizeDelta = Vector2.Zero };
        Surface(fill, Theme.Ember, KitSkin.Current.Pill ?? Widgets.ButtonSprite, imageButton: true).RaycastTarget = false;
        var handleArea = new Node("Handle Area", node).Stretch();
        handleArea.OffsetMin = new Vector2(22, 0);
        handleArea.OffsetMax = new Vector2(-22, 0);
        var handle = new Node("Handle", handleArea) { SizeDelta = new Vector2(44, -12) };
        var knob = Surface(handle, Theme.LanternBright, KitSkin.Current.Disc, imageButton: false);
        var s = node.AddComponent<Slider>();
        s.TargetGraphic = knob;
        s.Colors = Theme.ButtonColors;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChange is not null) s.OnValueChanged.AddListener(onChange);
        return s;
    }

    /// <summary>Paints a node with a sliced picture of the skin (flat when the skin has none).</summary>
    public static Image Surface(Node n, Color colour, Sprite? sprite, bool imageButton = false)
    {
        Image img = imageButton ? n.AddComponent<ImageButton>() : n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = colour;
        return img;
    }

    /// <summary>A thin ring around a node's own picture (its <see cref="Surface"/>), drawn as part of that picture: what lies
    /// inside stays on the surface's colour (a text over it keeps its contrast). A node without a picture gets a clear one.</summary>
    public static void Edge(Node n, Color colour)
    {
        var g = n.GetComponent<Graphic>();
        if (g is null or TouchArea)
        {
            // a clear surface would take the ring's alpha with it; the backdrop colour reads as "nothing"
            var fill = Surface(n, Theme.Night, KitSkin.Current.Panel);
            fill.RaycastTarget = g is not null;
        }
        var ring = n.GetComponent<ThickOutline>() ?? n.AddComponent<ThickOutline>();
        ring.thickness = 1;
        ring.EffectColor = colour;
        ring.EffectDistance = new Vector2(2f, 2f);
    }

    private static void Inset(Node n, float x, float y)
    {
        n.Stretch();
        n.OffsetMin = new Vector2(x, y);
        n.OffsetMax = new Vector2(-x, -y);
    }
}
