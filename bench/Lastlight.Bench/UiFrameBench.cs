using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lastlight.Bench;

/// <summary>
/// Whole UI frames of a screen of 100, 1,000 or 3,000 nodes (see <see cref="UiBenchScreen"/>) in a real
/// 1920x1080 MonoGame window with the interface's real font, drawn as the app draws them (the toolkit's
/// update, the frame cache, the backdrop, the renderer) and presented. Frames: nothing changed, one panel
/// moved, every label's text changed, everything changed (layout, text, colour), and the window resized.
/// The baseline is MonoGame alone showing the same texts: clear, draw every label's text with the same font
/// through FontStashSharp's sprite batch, present (see <see cref="BenchDrawing"/>). The rows ending in
/// "Update" are the toolkit's share of the same frames alone (layout, meshes, the real font's glyphs, batching),
/// without drawing: on a software renderer the drawing is most of a frame and most of its noise.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, BenchmarkCategory(BenchWindow.Category)]
public class UiFrameBench
{
    [Params(100, 1000, 3000)]
    public int Nodes;

    private BenchDrawing _draw = null!;
    private Texture2D _atlas = null!;
    private VirtualClock _clock = null!;
    private UiBenchScreen _screen = null!;
    private (string, Microsoft.Xna.Framework.Vector2, int)[] _texts = [];
    private bool _small;
    private int _moveTick, _textTick, _fullTick;

    [GlobalSetup]
    public void Setup()
    {
        _draw = new BenchDrawing();
        _clock = new VirtualClock();
        _screen = new UiBenchScreen(_clock, Nodes, _draw.Font, BenchDrawing.Width, BenchDrawing.Height);
        _atlas = new Texture2D(_draw.Device, _screen.Atlas.Width, _screen.Atlas.Height);
        var fill = new XnaColor[_screen.Atlas.Width * _screen.Atlas.Height];
        Array.Fill(fill, new XnaColor(90, 70, 50, 255));
        _atlas.SetData(fill);
        _screen.Atlas.Native = _atlas;
        _texts = BenchDrawing.TextsOf(_screen.Root);

        IdleFrame();
        Console.WriteLine($"// {_draw.Describe()}; screen: {_screen.NodeCount} nodes, {_texts.Length} texts, {_screen.Root.Stats.DrawItems} draw items, " +
                          $"{_screen.Root.Stats.Vertices} vertices; draw calls {_draw.Renderer.Stats.DrawCalls}, skipped {_draw.Renderer.Stats.ItemsSkipped}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _atlas.Dispose();
        _draw.Dispose();
    }

    /// <summary>One frame of the app: the toolkit's update, then the layers drawn (or the cached frame copied) and shown.</summary>
    private int Frame()
    {
        _clock.Advance(1 / 60.0);
        _screen.Root.Update();
        return _draw.Draw(_screen.Root);
    }

    [Benchmark(Baseline = true)]
    public int MonoGameTextOnly() => _draw.TextOnly(_texts);

    [Benchmark]
    public int IdleFrame() => Frame();

    /// <summary>The toolkit's update of a frame, not drawn.</summary>
    private int UpdateOnly()
    {
        _clock.Advance(1 / 60.0);
        _screen.Root.Update();
        return _screen.Root.Stats.MeshesRebuilt;
    }

    [Benchmark]
    public int PanelMovedFrame() => PanelMoved(Frame);

    [Benchmark]
    public int PanelMovedUpdate() => PanelMoved(UpdateOnly);

    private int PanelMoved(Func<int> frame)
    {
        _screen.Panel.AnchoredPosition = new Vector2((++_moveTick & 1) * 10, 0);
        return frame();
    }

    [Benchmark]
    public int AllTextChangedFrame() => AllTextChanged(Frame);

    [Benchmark]
    public int AllTextChangedUpdate() => AllTextChanged(UpdateOnly);

    private int AllTextChanged(Func<int> frame)
    {
        int t = ++_textTick;
        foreach (var l in _screen.Labels) l.Value = (t & 1) == 0 ? "Item 12.3" : "Meti 32.1";
        return frame();
    }

    /// <summary>Every mesh built again and every node placed again: the panel changes width, every label its text and every icon its colour.</summary>
    [Benchmark]
    public int FullyChangedFrame() => FullyChanged(Frame);

    [Benchmark]
    public int FullyChangedUpdate() => FullyChanged(UpdateOnly);

    private int FullyChanged(Func<int> frame)
    {
        bool odd = (++_fullTick & 1) == 1;
        _screen.Panel.OffsetMax = new Vector2(odd ? -40 : 0, 0);
        foreach (var l in _screen.Labels) l.Value = odd ? "Item 12.3" : "Meti 32.1";
        var c = odd ? new Color(1, 0.9f, 0.8f, 1) : Color.White;
        foreach (var i in _screen.Icons) i.Color = c;
        return frame();
    }

    /// <summary>The interface changes size: every node moves and every text is laid out at the new scale.</summary>
    [Benchmark]
    public int WindowResizedFrame() => WindowResized(Frame);

    [Benchmark]
    public int WindowResizedUpdate() => WindowResized(UpdateOnly);

    private int WindowResized(Func<int> frame)
    {
        _small = !_small;
        if (_small) _screen.Root.SetScreenSize(1600, 900); else _screen.Root.SetScreenSize(BenchDrawing.Width, BenchDrawing.Height);
        return frame();
    }
}
