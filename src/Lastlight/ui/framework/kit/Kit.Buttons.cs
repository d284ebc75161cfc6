using System.Numerics;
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

    /// <summary>A round button showing <paramref name="icon"/> (or the short <paramref name="glyph"/> when there is no picture),
    /// with <paramref name="tooltip"/> shown while the pointer rests on it.</summary>
    public static TextButton IconButton(Node parent, string name, string tooltip, Sprite? icon = null, string glyph = "",
        Action? onClick = null, float size = Theme.IconSize)
    {
        var node = new Node(name, parent).Size(size, size);
        var face = node.AddComponent<Image>();
        face.Sprite = KitSkin.Current.Disc;
        face.Type = ImageType.Sliced;
        face.Color = Theme.PanelRaised;
        var ring = new Node("Ring", node).Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = KitSkin.Current.Disc is null ? null : KitSkin.Current.Frame;
        ringImage.Type = ImageType.Sliced;
        ringImage.Color = KitSkin.Current.Disc is null ? Color.Clear : Theme.PanelEdge;
        ringImage.RaycastTarget = false;
        Text? text = null;
        if (icon is not null)
        {
            var pic = new Node("Icon", node).Stretch();
            pic.OffsetMin = new Vector2(size * 0.18f, size * 0.18f);
            pic.OffsetMax = -pic.OffsetMin;
            var img = pic.AddComponent<Image>();
            img.Sprite = icon;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
        }
        else
        {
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
