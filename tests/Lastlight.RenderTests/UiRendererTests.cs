/*
 * Draws small interface trees with the real renderer and checks the resulting pixels, the
 * renderer's per-frame counters and its log. A test builds its tree with NewUi and AddImage, calls
 * Update so that the layout is current, then has Draw render into an off-screen target and return
 * the pixels for At to look up. Everything that touches the graphics device runs inside gpu.Run;
 * the assertions work on the plain data it returns. Positions are given in canvas units but read
 * back in pixels, so divide by four when matching the two.
 */
using System.Numerics;
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;
using UiColor = Lastlight.Platform.Ui.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lastlight.RenderTests;

/// <summary>The renderer against a real device, drawing into an off-screen target whose pixels the test reads.</summary>
[Collection(GpuCollection.Name)]
public sealed class UiRendererTests(GpuFixture gpu) : IDisposable
{
    // A quarter of the reference canvas, so one canvas unit is a quarter pixel on both axes.
    private const int Width = 480, Height = 270;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so pictures and clock time never
    /// carry over from one test to another.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly VirtualClock _clock = new();

    private UiRoot NewUi() => new(_clock, Width, Height);

    /// <summary>Places an image by its top-left corner and size in canvas units.</summary>
    private static Image AddImage(Node parent, string name, float x, float y, float w, float h, UiTexture? texture = null)
    {
        // Anchor and pivot sit at the top-left corner, where the interface's y axis points up. The
        // downward y of the parameters is therefore negated: y = 200 becomes an anchored position
        // of -200.
        var node = new Node(name, parent)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y), SizeDelta = new Vector2(w, h),
        };
        var image = node.AddComponent<Image>();
        // Without a texture the image keeps no sprite and is drawn as a plain rectangle in its
        // Color, which several tests use as the simplest visible thing.
        if (texture != null) image.Sprite = new Sprite(texture);
        return image;
    }

    private string WritePng(GraphicsDevice device, string name, int w, int h, Func<int, int, XnaColor> pixel)
    {
        var data = new XnaColor[w * h];
        // Pixels are stored row by row from the top, so the callback's y = 0 is the top row of the
        // picture.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) data[y * w + x] = pixel(x, y);
        using var texture = new Texture2D(device, w, h);
        texture.SetData(data);
        string path = _dir.File(name);
        // The stream is closed before the path is returned, so the file is complete when the
        // renderer opens it.
        using (var file = File.Create(path)) texture.SaveAsPng(file, w, h);
        return path;
    }

    private static XnaColor[] Draw(GraphicsDevice device, UiRenderer renderer, UiRoot ui)
    {
        using var target = new RenderTarget2D(device, Width, Height);
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Black);
        // Starts the counters afresh, so that Stats describes this one draw; the tests on uploads
        // and skipped items compare per-frame numbers.
        renderer.Stats.BeginFrame();
        renderer.Draw(ui.RenderLayers);
        // The target has to be unbound before its pixels can be read back.
        device.SetRenderTarget(null);
        return GpuFixture.Pixels(target);
    }

    /// <summary>
    /// Only the whole index is bounds-checked: x = 480 with y = 0 would quietly read pixel (0, 1),
    /// so keep x below Width.
    /// </summary>
    private static XnaColor At(XnaColor[] pixels, int x, int y) => pixels[y * Width + x];

    [SkippableFact]
    public void Pictures_keep_their_orientation_and_transparency_blends_once()
    {
        var pixels = gpu.Run(device =>
        {
            string halves = WritePng(device, "halves.png", 8, 8, (_, y) => y < 4 ? new XnaColor(230, 20, 20) : new XnaColor(20, 20, 230));
            // White at alpha 128 over black gives about 128. Were alpha applied twice, the result
            // would be near 64, well outside the accepted 118 to 138.
            string veil = WritePng(device, "veil.png", 4, 4, (_, _) => new XnaColor(255, 255, 255, 128));
            var ui = NewUi();
            var layer = ui.CreateLayer("main", 0);
            AddImage(layer, "Halves", 0, 0, 400, 400, UiTexture.FromPng(halves));
            AddImage(layer, "Veil", 600, 0, 400, 400, UiTexture.FromPng(veil));
            AddImage(layer, "Tinted", 1200, 0, 400, 400).Color = new UiColor(1, 1, 1, 0.5f);
            ui.Update();
            using var renderer = new UiRenderer(device, new ListLogger());
            return Draw(device, renderer, ui);
        });

        // Canvas (0,0)-(400,400) is pixels (0,0)-(100,100): red on top, blue below, as in the file.
        Assert.True(At(pixels, 50, 10).R > 200 && At(pixels, 50, 10).B < 60, $"top of the picture is {At(pixels, 50, 10)}");
        Assert.True(At(pixels, 50, 90).B > 200 && At(pixels, 50, 90).R < 60, $"bottom of the picture is {At(pixels, 50, 90)}");
        // Half-transparent white over black is mid grey, whether the alpha comes from the picture or the tint.
        Assert.InRange((int)At(pixels, 200, 50).R, 118, 138);
        Assert.InRange((int)At(pixels, 350, 50).R, 118, 138);
        Assert.Equal(XnaColor.Black, At(pixels, 450, 50));
    }

    [SkippableFact]
    public void Unchanged_frames_upload_nothing_and_a_change_uploads_only_its_layer()
    {
        var stats = gpu.Run(device =>
        {
            var ui = NewUi();
            var main = ui.CreateLayer("main", 0);
            var dialog = ui.CreateLayer("dialog", 10);
            var box = AddImage(main, "Box", 0, 0, 200, 200);
            AddImage(dialog, "Panel", 400, 400, 200, 200);
            using var renderer = new UiRenderer(device, new ListLogger());
            var frames = new List<(int Uploaded, int Draws)>();
            void Frame()
            {
                _clock.Advance(1 / 60.0);
                ui.Update();
                Draw(device, renderer, ui);
                frames.Add((renderer.Stats.LayersUploaded, renderer.Stats.DrawCalls));
            }
            Frame();
            Frame();
            Frame();
            // Recolouring the box changes the "main" layer only; "dialog" must go on using what
            // was uploaded in the first frame.
            box.Color = UiColor.Red;
            Frame();
            Frame();
            return frames;
        });

        // Each pair is layers uploaded, then draw calls. Both layers go up in the first frame,
        // none while nothing changes, one after the recolouring, and none again after that. The
        // draw calls stay at two, one for each layer's single image.
        Assert.Equal([(2, 2), (0, 2), (0, 2), (1, 2), (0, 2)], stats);
    }

    [SkippableFact]
    public void A_picture_that_cannot_be_loaded_is_left_out_logged_once_and_the_rest_is_drawn()
    {
        var log = new ListLogger();
        var (pixels, skipped) = gpu.Run(device =>
        {
            File.WriteAllText(_dir.File("broken.png"), "not a picture");
            var ui = NewUi();
            var layer = ui.CreateLayer("main", 0);
            AddImage(layer, "Missing", 0, 0, 400, 400, new UiTexture(_dir.File("missing.png"), 8, 8));
            AddImage(layer, "Broken", 0, 0, 400, 400, new UiTexture(_dir.File("broken.png"), 8, 8));
            AddImage(layer, "Fine", 600, 0, 400, 400).Color = UiColor.Green;
            ui.Update();
            using var renderer = new UiRenderer(device, log);
            Draw(device, renderer, ui);
            // The second draw tells the two counts apart: both pictures are skipped again in this
            // frame, yet the log must still hold just one warning for each.
            var pixels = Draw(device, renderer, ui);
            return (pixels, renderer.Stats.ItemsSkipped);
        });

        Assert.Equal(2, skipped);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(log.Lines, l => l.Message.Contains("missing.png"));
        Assert.Contains(log.Lines, l => l.Message.Contains("broken.png"));
        Assert.Equal(XnaColor.Black, At(pixels, 50, 50));
        Assert.True(At(pixels, 200, 50).G > 200, "the picture beside the broken ones is drawn");
    }

    [SkippableFact]
    public void Masked_content_is_cut_at_the_mask_even_where_it_crosses_the_window_edge()
    {
        var pixels = gpu.Run(device =>
        {
            var ui = NewUi();
            var layer = ui.CreateLayer("main", 0);
            var viewport = AddImage(layer, "Viewport", 400, 200, 800, 400);
            // A clear viewport adds no colour of its own, so white pixels can come only from the
            // content.
            viewport.Color = UiColor.Clear;
            viewport.Node.AddComponent<RectMask>();
            // Content larger than the mask and reaching past the window's left and top edges.
            var content = AddImage(viewport.Node, "Content", -800, -600, 3000, 2000);
            // The content starts at canvas (400 - 800, 200 - 600) = (-400, -400) and ends at
            // (2600, 1600). It would cover the whole window if the mask did not cut it.
            content.Color = UiColor.White;
            ui.Update();
            using var renderer = new UiRenderer(device, new ListLogger());
            return Draw(device, renderer, ui);
        });

        // The mask is canvas (400,200)-(1200,600): pixels (100,50)-(300,150).
        Assert.Equal(XnaColor.White, At(pixels, 150, 100));
        Assert.Equal(XnaColor.White, At(pixels, 100, 50));
        // The outside samples lie two pixels from the mask's edges, which leaves room for rounding
        // at the border itself.
        Assert.Equal(XnaColor.Black, At(pixels, 98, 100));
        Assert.Equal(XnaColor.Black, At(pixels, 150, 48));
        Assert.Equal(XnaColor.Black, At(pixels, 302, 100));
        Assert.Equal(XnaColor.Black, At(pixels, 150, 152));
    }

    public void Dispose() => _dir.Dispose();
}
