using Lastlight.Platform.Physics;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering.Dice;

/// <summary>
/// Fills the textures of live scenes (the dice trays) before a frame is composed: each visible
/// one gets a render target of its size, drawn again only when its scene moved. Targets of
/// textures no longer shown are released.
/// </summary>
internal sealed class LiveTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ILogger _log;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _gone = new();
    private DiceViewRenderer? _dice;
    private long _frame;
    private bool _warned;

    private readonly int _samples;

    public LiveTextures(GraphicsDevice device, ILogger log)
    {
        _device = device;
        _log = log;
        _samples = SamplesFor(device);
    }

    /// <summary>Scenes drawn since start.</summary>
    public long Rendered { get; private set; }

    /// <summary>Draws every live scene that changed; true when any did (the composed frame is then stale).</summary>
    public bool Prepare(IReadOnlyList<UiRenderLayer> layers)
    {
        _frame++;
        var changed = false;
        foreach (var layer in layers)
        foreach (var item in layer.Items)
        {
            var texture = item.Texture;
            if (texture.LiveScene is not { } scene) continue;
            if (!_entries.TryGetValue(texture.Id, out var entry))
            {
                entry = new Entry(Target(texture));
                _entries[texture.Id] = entry;
                texture.Native = entry.Target;
            }
            entry.SeenFrame = _frame;
            if (entry.DrawnVersion == scene.Version) continue;
            if (Draw(scene, entry.Target))
            {
                entry.DrawnVersion = scene.Version;
                changed = true;
            }
        }
        foreach (var (id, entry) in _entries)
            if (entry.SeenFrame != _frame) _gone.Add(id);
        foreach (var id in _gone)
        {
            _entries[id].Target.Dispose();
            _entries.Remove(id);
        }
        _gone.Clear();
        return changed;
    }

    private bool Draw(ILiveScene scene, RenderTarget2D target)
    {
        switch (scene)
        {
            case DiceThrower thrower:
                _dice ??= new DiceViewRenderer(_device);
                _dice.Render(thrower, target);
                Rendered++;
                return true;
            default:
                if (!_warned) _log.LogWarning("No renderer for the live scene {Scene}; it is left blank", scene.GetType().Name);
                _warned = true;
                return false;
        }
    }

    /// <summary>
    /// Multisampling of the 3D views: 4 samples on a graphics card; none when the drawing is done in
    /// software (no driver, a virtual machine), where it tripled the frame time of 30 moving dice and
    /// the view, drawn larger than it is shown, stays smooth enough without it.
    /// LASTLIGHT_DICE_SAMPLES overrides the choice.
    /// </summary>
    internal static int SamplesFor(GraphicsDevice device)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("LASTLIGHT_DICE_SAMPLES"), out var n) && n >= 0) return n;
        var name = device.Adapter.Description ?? "";
        string[] software = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software"];
        return software.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase)) ? 0 : 4;
    }

    private RenderTarget2D Target(UiTexture texture) =>
        new(_device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.Depth24, _samples, RenderTargetUsage.PreserveContents);

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Target.Dispose();
        _entries.Clear();
        _dice?.Dispose();
    }

    private sealed class Entry(RenderTarget2D target)
    {
        public RenderTarget2D Target { get; } = target;
        public long DrawnVersion { get; set; } = -1;
        public long SeenFrame { get; set; }
    }
}
