using System.Numerics;
using BenchmarkDotNet.Attributes;
using FontStashSharp;
using Lastlight.Desktop.Fonts;
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lastlight.Bench;

/// <summary>
/// Whole UI frames of a screen of 100, 1,000 or 3,000 nodes (see <see cref="UiBenchScreen"/>) in a real
/// 1920x1080 MonoGame window with the interface's real font, drawn as the app draws them (the toolkit's
/// update, the frame cache, the backdrop, the renderer) and presented. Frames: nothing changed, one panel
/// moved, every label's text changed, everything changed (layout, text, colour), and the window resized.
/// The baseline is MonoGame alone showing the same texts: clear, draw every label's text with the same font
/// through FontStashSharp's sprite batch, present. Each frame reads one pixel back before it is presented,
/// so the GPU's work (the CPU's, on a software renderer) is inside the measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, BenchmarkCategory(BenchWindow.Category)]
public class UiFrameBench
{
    private const int Width = 1920, Height = 1080;

    [Params(100, 1000, 3000)]
    public int Nodes;

    private BenchWindow _window = null!;
    private GraphicsDevice _device = null!;
    private FontStashFont _font = null!;
    private FontSystem _rawFonts = null!;
    private DynamicSpriteFont _rawFont = null!;
    private SpriteBatch _batch = null!;
    private UiRenderer _renderer = null!;
    private FrameCache _cache = null!;
    private Backdrop _backdrop = null!;
    private Texture2D _atlas = null!;
    private Action _compose = null!;
    private VirtualClock _clock = null!;
    private UiBenchScreen _screen = null!;
    private readonly XnaColor[] _pixel = new XnaColor[1];
    private (string Text, Microsoft.Xna.Framework.Vector2 At)[] _texts = [];
    private bool _small;
    private int _moveTick, _textTick, _fullTick;

    [GlobalSetup]
    public void Setup()
    {
        _window = BenchWindow.Open(Width, Height);
        _device = _window.GraphicsDevice;
        var fontFile = FontLocator.ForApp().Find() ?? throw new InvalidOperationException("no interface font on this machine");
        _font = FontStashFont.FromFile(_device, fontFile);
        _rawFonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        _rawFonts.AddFont(File.ReadAllBytes(fontFile));
        _rawFont = _rawFonts.GetFont(18);
        _batch = new SpriteBatch(_device);
        _renderer = new UiRenderer(_device, NullLogger.Instance);
        _cache = new FrameCache(_device);
        _backdrop = new Backdrop(_device);
        _compose = Compose;

        _clock = new VirtualClock();
        _screen = new UiBenchScreen(_clock, Nodes, _font, Width, Height);
        _atlas = new Texture2D(_device, _screen.Atlas.Width, _screen.Atlas.Height);
        var fill = new XnaColor[_screen.Atlas.Width * _screen.Atlas.Height];
        Array.Fill(fill, new XnaColor(90, 70, 50, 255));
        _atlas.SetData(fill);
        _screen.Atlas.Native = _atlas;
        _texts = _screen.Labels.Select(l =>
        {
            var r = l.Node.ScreenBounds;
            return (l.Value, new Microsoft.Xna.Framework.Vector2(r.x, r.y + (r.height - 18) / 2));
        }).ToArray();

        IdleFrame();
        Console.WriteLine($"// {Path.GetFileName(fontFile)}; screen: {_screen.NodeCount} nodes, {_screen.Labels.Count} labels, {_screen.Root.Stats.DrawItems} draw items, " +
                          $"{_screen.Root.Stats.Vertices} vertices; draw calls {_renderer.Stats.DrawCalls}, skipped {_renderer.Stats.ItemsSkipped}; {GraphicsAdapter.DefaultAdapter.Description}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache.Dispose();
        _renderer.Dispose();
        _backdrop.Dispose();
        _batch.Dispose();
        _atlas.Dispose();
        _font.Dispose();
        _rawFonts.Dispose();
        _window.Dispose();
    }

    private void Compose()
    {
        _device.Clear(XnaColor.Black);
        _backdrop.Draw(_device);
        _renderer.Draw(_screen.Root.RenderLayers);
    }

    /// <summary>One frame of the app: the toolkit's update, then the layers drawn (or the cached frame copied) and shown.</summary>
    private int Frame()
    {
        _clock.Advance(1 / 60.0);
        _renderer.Stats.BeginFrame();
        _screen.Root.Update();
        _cache.Present(_screen.Root.RenderLayers, animating: false, _compose);
        return Show();
    }

    private int Show()
    {
        _device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), _pixel, 0, 1);
        _device.Present();
        return _pixel[0].R;
    }

    [Benchmark(Baseline = true)]
    public int MonoGameTextOnly()
    {
        _device.Clear(new XnaColor(18, 17, 20));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var (text, at) in _texts) _batch.DrawString(_rawFont, text, at, XnaColor.White);
        _batch.End();
        return Show();
    }

    [Benchmark]
    public int IdleFrame() => Frame();

    [Benchmark]
    public int PanelMovedFrame()
    {
        _screen.Panel.AnchoredPosition = new Vector2((++_moveTick & 1) * 10, 0);
        return Frame();
    }

    [Benchmark]
    public int AllTextChangedFrame()
    {
        int t = ++_textTick;
        foreach (var l in _screen.Labels) l.Value = (t & 1) == 0 ? "Item 12.3" : "Meti 32.1";
        return Frame();
    }

    /// <summary>Every mesh built again and every node placed again: the panel changes width, every label its text and every icon its colour.</summary>
    [Benchmark]
    public int FullyChangedFrame()
    {
        bool odd = (++_fullTick & 1) == 1;
        _screen.Panel.OffsetMax = new Vector2(odd ? -40 : 0, 0);
        foreach (var l in _screen.Labels) l.Value = odd ? "Item 12.3" : "Meti 32.1";
        var c = odd ? new Color(1, 0.9f, 0.8f, 1) : Color.White;
        foreach (var i in _screen.Icons) i.Color = c;
        return Frame();
    }

    /// <summary>The interface changes size: every node moves and every text is laid out at the new scale.</summary>
    [Benchmark]
    public int WindowResizedFrame()
    {
        _small = !_small;
        if (_small) _screen.Root.SetScreenSize(1600, 900); else _screen.Root.SetScreenSize(Width, Height);
        return Frame();
    }
}
