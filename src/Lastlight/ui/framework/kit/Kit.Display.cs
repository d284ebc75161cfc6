using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

public static partial class Kit
{
    /// <summary>A picture from the content folder ("Cards/KATANA"), keeping its shape; nothing is drawn while it is missing.</summary>
    public static Image Picture(Node parent, string name, string resource, Vector2 size)
    {
        var img = new Node(name, parent).Size(size.X, size.Y).AddComponent<Image>();
        img.Sprite = KitPictures.Current?.Get(resource);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        if (img.Sprite is null) img.Color = Color.Clear;
        return img;
    }

    /// <summary>A survivor's portrait ("Avatars/" + <paramref name="survivor"/>) framed, with <paramref name="caption"/> under it.
    /// <paramref name="size"/> is the picture's side; the caption adds a line below. With <paramref name="onClick"/> the picture
    /// is a button.</summary>
    public static Portrait Portrait(Node parent, string name, string survivor, string caption, float size = 160, Action? onClick = null)
    {
        var node = Column(parent, name, Theme.Space.S, align: TextAnchor.UpperCenter, stretch: false);
        var holder = Stack(node, "Frame", Pad(4)).Size(size, size);
        var frame = Surface(holder, Theme.PanelEdge, KitSkin.Current.Panel);
        var pic = new Node("Picture", holder);
        var picture = pic.AddComponent<Image>();
        picture.Sprite = KitPictures.Current?.Get("Avatars/" + survivor);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var text = Label(node, "Name", caption, TextStyle.Body, align: TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.Ellipsis = true;
        text.Node.Size(size, Theme.BodySize + 8);
        var p = node.AddComponent<Portrait>();
        p.picture = picture;
        p.frame = frame;
        p.caption = text;
        p.Selected = false;
        if (onClick is not null)
        {
            var button = holder.AddComponent<TextButton>();
            button.TargetGraphic = picture;
            button.Colors = Theme.ButtonColors;
            picture.RaycastTarget = true;
            button.OnClick.AddListener(onClick);
        }
        return p;
    }

    /// <summary>A survivor's portrait by identity, captioned with <paramref name="caption"/>.</summary>
    public static Portrait Portrait(Node parent, string name, Lastlight.Core.SurvivorId survivor, string caption, float size = 160, Action? onClick = null) =>
        Portrait(parent, name, survivor.ToString(), caption, size, onClick);

    /// <summary>A bar filled to <paramref name="value"/> (0..1) with <paramref name="text"/> beside it (text on the fill would
    /// lose its contrast where the fill ends).</summary>
    public static ProgressBar ProgressBar(Node parent, string name, float value = 0, string text = "")
    {
        var node = Row(parent, name, Theme.Space.M);
        node.Height(40);
        var track = new Node("Track", node).Height(24).GrowX();
        track.LayoutOf().MinWidth = 120;
        Surface(track, Theme.PanelRaised, KitSkin.Current.Pill ?? Widgets.ButtonSprite, imageButton: true).RaycastTarget = false;
        var fill = new Node("Fill", track).Stretch();
        Surface(fill, Theme.Moss, KitSkin.Current.Pill ?? Widgets.ButtonSprite, imageButton: true).RaycastTarget = false;
        var label = Label(node, "Text", text, TextStyle.Caption, Theme.Ink, TextAnchor.MiddleRight);
        label.Wrap = false;
        var bar = node.AddComponent<ProgressBar>();
        bar.fill = fill;
        bar.label = label;
        bar.Value = value;
        return bar;
    }

    /// <summary>A small pill with a count or a word; empty text hides it.</summary>
    public static Badge Badge(Node parent, string name, string text, Color? colour = null)
    {
        var node = new Node(name, parent).Height(36);
        var face = Surface(node, colour ?? Theme.Blood, KitSkin.Current.Pill ?? Widgets.ButtonSprite, imageButton: true);
        face.RaycastTarget = false;
        var label = Label(node, "Text", "", TextStyle.Caption, Theme.Ink, TextAnchor.MiddleCenter);
        label.Wrap = false;
        label.Node.Stretch();
        var size = node.AddComponent<LabelSize>();
        size.label = label;
        size.padding = Theme.Space.M;
        size.minWidth = 36;
        var b = node.AddComponent<Badge>();
        b.label = label;
        b.face = face;
        b.Text = text;
        return b;
    }

    /// <summary>Tabs of which one is chosen; a click on another chooses it.</summary>
    public static FilterTabs Tabs(Node parent, string name, IEnumerable<string> labels, int selected = 0, Action<int>? onChange = null)
    {
        var node = Row(parent, name, Theme.Space.S);
        var tabs = node.AddComponent<FilterTabs>();
        int i = 0;
        foreach (var l in labels) tabs.Add(Button(node, "Tab_" + i++, l, style: ButtonStyle.Secondary));
        tabs.SetSelectedWithoutNotify(selected);
        if (onChange is not null) tabs.OnValueChanged.AddListener(onChange);
        return tabs;
    }
}
