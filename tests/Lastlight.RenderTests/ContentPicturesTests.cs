/*
 * Loads each PNG under the content folder through a TextureStore and compares the texture's size
 * with the one UiTexture reads from the file. Mismatches are gathered inside the GPU run and
 * asserted outside it, together with the store's log.
 */
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.RenderTests;

/// <summary>Every picture shipped with the app loads onto the GPU at the size its file header gives the layouts.</summary>
[Collection(GpuCollection.Name)]
public sealed class ContentPicturesTests(GpuFixture gpu)
{
    [SkippableFact]
    public void Every_shipped_picture_loads_at_its_declared_size()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        // A missing folder counts as an empty one, which skips the test; ordinal order keeps the
        // failure list stable.
        var files = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
            : [];
        Skip.If(files.Count == 0, "no pictures shipped yet");
        var log = new ListLogger();

        var problems = gpu.Run(device =>
        {
            // Collected rather than asserted one by one, so a single run names every bad picture.
            var bad = new List<string>();
            using var store = new TextureStore(device, log);
            foreach (var file in files)
            {
                var described = UiTexture.FromPng(file);
                var texture = store.Resolve(described);
                if (texture == null) bad.Add($"{file}: not loaded");
                else if (texture.Width != described.Width || texture.Height != described.Height)
                    bad.Add($"{file}: {texture.Width}x{texture.Height}, header says {described.Width}x{described.Height}");
            }
            return bad;
        });

        Assert.True(problems.Count == 0, string.Join("\n", problems.Concat(log.Lines.Select(l => l.Message))));
        // A logged message fails the test even when all sizes match.
        Assert.Empty(log.Lines);
    }
}
