using FontStashSharp;
using Lastlight.Desktop.Fonts;
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lastlight.Bench;

/// <summary>
/// What the drawing benchmarks share: a 1920x1080 window, the interface's real font (found as the app finds
/// it), the app's own frame path (frame cache, backdrop, renderer), and the baseline of MonoGame alone showing
/// a set of texts with the same font through FontStashSharp's sprite batch. Every frame reads one pixel back
/// before it is presented, so the GPU's work (the CPU's, on a software renderer) is inside the measurement.
/// </summary>
internal sealed class BenchDrawing : IDisposable
{
    public const int Width = 1920, Height = 1080;

    private readonly BenchWindow _window;
    private readonly FontSystem _rawFonts;
    private readonly Dictionary<int, DynamicSpriteFont> _rawSizes = new();
    private readonly SpriteBatch _batch;
    private readonly FrameCache _cache;
    private readonly Backdrop _backdrop;
    private readonly Action _compose;
    private readonly XnaColor[] _pixel = new XnaColor[1];
    private UiRoot? _composing;

    public GraphicsDevice Device { get; }
    public FontStashFont Font { get; }
    public string FontFile { get; }
    public UiRenderer Renderer { get; }

    public BenchDrawing()
    {
        _window = BenchWindow.Open(Width, Height);
        Device = _window.GraphicsDevice;
        FontFile = FontLocator.ForApp().Find() ?? throw new InvalidOperationException("no interface font on this machine");
        Font = FontStashFont.FromFile(Device, FontFile);
        _rawFonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        _rawFonts.AddFont(File.ReadAllBytes(FontFile));
        _batch = new SpriteBatch(Device);
        Renderer = new UiRenderer(Device, NullLogger.Instance);
        _cache = new FrameCache(Device);
        _backdrop = new Backdrop(Device);
        _compose = Compose;
    }

    public string Describe() => $"{Path.GetFileName(FontFile)}, {GraphicsAdapter.DefaultAdapter.Description}";

    /// <summary>The UI's layers drawn as the app draws them (or its cached frame copied when nothing changed), then shown.</summary>
    public int Draw(UiRoot ui, bool animating = false)
    {
        Renderer.Stats.BeginFrame();
        _composing = ui;
        _cache.Present(ui.RenderLayers, animating, _compose);
        return Show();
    }

    private void Compose()
    {
        Device.Clear(XnaColor.Black);
        _backdrop.Draw(Device);
        Renderer.Draw(_composing!.RenderLayers);
    }

    /// <summary>The baseline: clear, the texts drawn with the same font at their sizes, show.</summary>
    public int TextOnly(IReadOnlyList<(string Text, XnaVector2 At, int Size)> texts)
    {
        Device.Clear(new XnaColor(18, 17, 20));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var (text, at, size) in texts) _batch.DrawString(RawFont(size), text, at, XnaColor.White);
        _batch.End();
        return Show();
    }

    /// <summary>Every text the UI shows now, where it shows it, at its size: what the baseline draws.</summary>
    public static (string, XnaVector2, int)[] TextsOf(UiRoot ui) =>
        ui.Layers.SelectMany(l => l.GetComponentsInChildren<Text>())
            .Where(t => t.Node.ActiveInHierarchy && !string.IsNullOrEmpty(t.Value))
            .Select(t =>
            {
                var r = t.Node.ScreenBounds;
                int size = Math.Clamp((int)t.FontSize, 6, 120);
                return (t.Value, new XnaVector2(r.x, r.y + (r.height - size) / 2), size);
            }).ToArray();

    private DynamicSpriteFont RawFont(int size)
    {
        if (!_rawSizes.TryGetValue(size, out var f)) _rawSizes[size] = f = _rawFonts.GetFont(size);
        return f;
    }

    private int Show()
    {
        Device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), _pixel, 0, 1);
        Device.Present();
        return _pixel[0].R;
    }

    public void Dispose()
    {
        _cache.Dispose();
        Renderer.Dispose();
        _backdrop.Dispose();
        _batch.Dispose();
        Font.Dispose();
        _rawFonts.Dispose();
        _window.Dispose();
    }
}
