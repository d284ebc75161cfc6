using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Bench;

/// <summary>
/// A screen of about 1,000 nodes (ten laid-out columns of rows, each row a sliced button background, an icon
/// and a label): the cost of one UI frame when nothing changed, when one panel moved, when every label
/// changed its text, and when the window was resized (every rectangle, layout and mesh redone).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiFrameBench
{
    private VirtualClock _clock = null!;
    private UiRoot _root = null!;
    private Node _panel = null!;
    private readonly List<Text> _labels = new();
    private readonly List<Image> _icons = new();
    private bool _small;
    private int _moveTick, _textTick, _fullTick;

    public static UiRoot BuildScreen(VirtualClock clock, List<Text> labels, List<Image> icons, out Node panel)
    {
        var root = new UiRoot(clock, 1920, 1080);
        var main = root.CreateLayer("Main", 0);
        root.CreateLayer("Dialog", 20);
        var atlas = new UiTexture("ui.png", 512, 512);
        var buttonSprite = new Sprite(atlas, new Rect(0, 0, 128, 64), new Vector4(16, 16, 16, 16));
        var iconSprite = new Sprite(atlas, new Rect(128, 0, 64, 64));
        panel = new Node("Panel", main).Stretch();
        var bg = panel.AddComponent<Image>();
        bg.Sprite = buttonSprite;
        bg.Type = ImageType.Sliced;
        var h = panel.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        h.Spacing = 8;
        h.Padding = new RectOffset(20, 20, 20, 20);
        for (int c = 0; c < 10; c++)
        {
            var col = new Node($"Column{c}", panel);
            var v = col.AddComponent<VerticalLayoutGroup>();
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.Spacing = 2;
            for (int r = 0; r < 33; r++)
            {
                var row = new Node($"Row{c}_{r}", col);
                var img = row.AddComponent<Image>();
                img.Sprite = buttonSprite;
                img.Type = ImageType.Sliced;
                row.AddComponent<Button>();
                var icon = new Node("Icon", row) { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), Pivot = new(0, 0.5f), SizeDelta = new(24, 24), AnchoredPosition = new(4, 0) };
                var iconImage = icon.AddComponent<Image>();
                iconImage.Sprite = iconSprite;
                icons.Add(iconImage);
                var label = new Node("Label", row).Stretch();
                label.OffsetMin = new Vector2(32, 0);
                var t = label.AddComponent<Text>();
                t.FontSize = 18;
                t.Value = $"Item {c}.{r}";
                t.Alignment = TextAnchor.MiddleLeft;
                labels.Add(t);
            }
        }
        root.Update();
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        _labels.Clear();
        _icons.Clear();
        _root = BuildScreen(_clock, _labels, _icons, out _panel);
        _root.Update();
        int nodes = CountNodes(_root.Layers[0]);
        Console.WriteLine($"// screen: {nodes} nodes, {_root.Stats.DrawItems} draw items, {_root.Stats.Vertices} vertices, {_root.Stats.Triangles} triangles");
        FullyChangedFrame();
        Console.WriteLine($"// fully changed frame: {_root.Stats}");
        WindowResizedFrame();
        Console.WriteLine($"// window resized frame: {_root.Stats}");
        AllTextChangedFrame();
        Console.WriteLine($"// all text changed frame: {_root.Stats}");
        PanelMovedFrame();
        Console.WriteLine($"// panel moved frame: {_root.Stats}");
        IdleFrame();
        Console.WriteLine($"// idle frame: {_root.Stats}");
    }

    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    private void Step()
    {
        _clock.Advance(1 / 60.0);
        _root.Update();
    }

    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        Step();
        return _root.Stats.MeshesRebuilt;
    }

    [Benchmark]
    public int PanelMovedFrame()
    {
        _panel.AnchoredPosition = new Vector2((++_moveTick & 1) * 10, 0);
        Step();
        return _root.Stats.MeshesTransformed;
    }

    [Benchmark]
    public int AllTextChangedFrame()
    {
        int t = ++_textTick;
        for (int i = 0; i < _labels.Count; i++) _labels[i].Value = (t & 1) == 0 ? "Item 12.3" : "Meti 32.1";
        Step();
        return _root.Stats.MeshesRebuilt;
    }

    /// <summary>Only the gathering of the main layer's draw list (depth sort and batching), as every changed frame does it.</summary>
    [Benchmark]
    public int GatherMainLayer()
    {
        var main = _root.Layers[0];
        Batcher.Gather(main, main.RenderLayer);
        return main.RenderLayer.Items.Count;
    }

    /// <summary>Every mesh built again and every node placed again: the panel changes width (every column and
    /// row is laid out anew), every label changes its text and every icon its colour.</summary>
    [Benchmark]
    public int FullyChangedFrame()
    {
        bool odd = (++_fullTick & 1) == 1;
        _panel.OffsetMax = new Vector2(odd ? -40 : 0, 0);
        for (int i = 0; i < _labels.Count; i++) _labels[i].Value = odd ? "Item 12.3" : "Meti 32.1";
        var c = odd ? new Color(1, 0.9f, 0.8f, 1) : Color.White;
        for (int i = 0; i < _icons.Count; i++) _icons[i].Color = c;
        Step();
        return _root.Stats.MeshesRebuilt;
    }

    /// <summary>The window changes size: every node moves and every text is rasterised at the new size.</summary>
    [Benchmark]
    public int WindowResizedFrame()
    {
        _small = !_small;
        if (_small) _root.SetScreenSize(1600, 900); else _root.SetScreenSize(1920, 1080);
        Step();
        return _root.Stats.MeshesRebuilt;
    }
}
