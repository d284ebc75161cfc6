using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

public static partial class Kit
{
    /// <summary>A pill button with an upper-case label; it grows with its label and clicks audibly.</summary>
    public static TextButton Button(Node parent, string name, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary)
    {
        var node = new Node(name, parent);
        var text = Label(node, "Label", StringEx.Upper(label), TextStyle.Button, align: TextAnchor.MiddleCenter);
        text.Node.Stretch();
        var button = node.AddComponent<TextButton>();
        button.text = text;
        if (style == ButtonStyle.Quiet)
        {
            // an invisible face takes the pointer; the label carries the state colours itself
            button.TargetGraphic = node.AddComponent<TouchArea>();
            text.Color = Color.White;
            button.Colors = Theme.LabelColors;
        }
        else
        {
            var face = node.AddComponent<ImageButton>();
            face.Sprite = KitSkin.Current.Pill ?? Widgets.ButtonSprite;
            face.Type = ImageType.Sliced;
            face.Color = style switch { ButtonStyle.Secondary => Theme.PanelRaised, ButtonStyle.Danger => Theme.Blood, _ => Theme.Lantern };
            text.Color = style == ButtonStyle.Primary ? Theme.InkDark : Theme.Ink;
            button.TargetGraphic = face;
            button.Colors = Theme.ButtonColors;
        }
        node.AddComponent<LabelSize>().label = text;
        node.Height(Theme.ControlHeight);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A quiet button: its text only, lit when the pointer is over it.</summary>
    public static TextButton TextButton(Node parent, string name, string label, Action? onClick = null) =>
        Button(parent, name, label, onClick, ButtonStyle.Quiet);

    /// <summary>A round button: the content's round <paramref name="icon"/> picture itself, or, without one, a dark disc with the
    /// short <paramref name="glyph"/> ("+", "?") on it; <paramref name="tooltip"/> shows while the pointer rests on it.</summary>
    public static TextButton IconButton(Node parent, string name, string tooltip, Sprite? icon = null, string glyph = "",
        Action? onClick = null, float size = Theme.IconSize)
    {
        var node = new Node(name, parent).Size(size, size);
        Image face;
        Text? text = null;
        if (icon is not null)
        {
            face = node.AddComponent<Image>();
            face.Sprite = icon;
            face.PreserveAspect = true;
        }
        else
        {
            face = Surface(node, Theme.PanelRaised, KitSkin.Current.Disc);
            if (KitSkin.Current.Disc is not null)
            {
                var ring = Surface(new Node("Ring", node).Stretch(), Theme.PanelEdge, KitSkin.Current.Ring);
                ring.RaycastTarget = false;
            }
            text = Label(node, "Glyph", glyph, TextStyle.Title, Theme.Lantern, TextAnchor.MiddleCenter);
            text.FontSize = (int)(size * 0.55f);
            text.Node.Stretch();
        }
        var button = node.AddComponent<TextButton>();
        button.text = text;
        button.TargetGraphic = face;
        button.Colors = Theme.ButtonColors;
        node.AddComponent<Tooltip>().text = tooltip;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A "?" button that explains something in a dialog with an OK button.</summary>
    public static TextButton HelpButton(Node parent, string name, string help, float size = Theme.IconSize)
    {
        return IconButton(parent, name, "Help", glyph: "?", size: size, onClick: () =>
        {
            var box = DialogBox.ShowDialogBox(help, "OK", "", "");
            box.Click += (b, _) => b.Dismiss();
        });
    }
}
