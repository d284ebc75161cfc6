using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Bench;

/// <summary>
/// The screen of the UI frame benchmarks: ten laid-out columns of rows, each row a sliced button
/// background, an icon and a label, with as many rows as make about the nodes asked for.
/// </summary>
internal sealed class UiBenchScreen
{
    public const int Columns = 10;
    public readonly UiRoot Root;
    public readonly Node Panel;
    public readonly List<Text> Labels = new();
    public readonly List<Image> Icons = new();
    public readonly UiTexture Atlas = new("ui.png", 512, 512);

    /// <param name="nodes">About how many nodes the main layer holds (three a row, one a column, the panel and the layer).</param>
    public UiBenchScreen(IClock clock, int nodes, IFont? font = null, int width = 1920, int height = 1080)
    {
        int rows = Math.Max(1, (int)Math.Round((nodes - Columns - 2) / (3.0 * Columns)));
        Root = new UiRoot(clock, width, height);
        if (font is not null) Root.DefaultFont = font;
        var main = Root.CreateLayer("Main", 0);
        Root.CreateLayer("Dialog", 20);
        var buttonSprite = new Sprite(Atlas, new Rect(0, 0, 128, 64), new Vector4(16, 16, 16, 16));
        var iconSprite = new Sprite(Atlas, new Rect(128, 0, 64, 64));
        Panel = new Node("Panel", main).Stretch();
        var bg = Panel.AddComponent<Image>();
        bg.Sprite = buttonSprite;
        bg.Type = ImageType.Sliced;
        var h = Panel.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        h.Spacing = 8;
        h.Padding = new RectOffset(20, 20, 20, 20);
        for (int c = 0; c < Columns; c++)
        {
            var col = new Node($"Column{c}", Panel);
            var v = col.AddComponent<VerticalLayoutGroup>();
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.Spacing = 2;
            for (int r = 0; r < rows; r++)
            {
                var row = new Node($"Row{c}_{r}", col);
                var img = row.AddComponent<Image>();
                img.Sprite = buttonSprite;
                img.Type = ImageType.Sliced;
                row.AddComponent<Button>();
                var icon = new Node("Icon", row) { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), Pivot = new(0, 0.5f), SizeDelta = new(24, 24), AnchoredPosition = new(4, 0) };
                var iconImage = icon.AddComponent<Image>();
                iconImage.Sprite = iconSprite;
                Icons.Add(iconImage);
                var label = new Node("Label", row).Stretch();
                label.OffsetMin = new Vector2(32, 0);
                var t = label.AddComponent<Text>();
                t.FontSize = 18;
                t.Value = $"Item {c}.{r}";
                t.Alignment = TextAnchor.MiddleLeft;
                Labels.Add(t);
            }
        }
        Root.Update();
    }

    public int NodeCount => Count(Root.Layers[0]);

    private static int Count(Node n) => 1 + n.Children.Sum(Count);
}
