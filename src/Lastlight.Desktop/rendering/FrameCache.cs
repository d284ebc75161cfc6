using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Lastlight.Desktop.Rendering;

/// <summary>
/// The last composed frame, kept in an off-screen texture. While no layer changed and nothing
/// animates, a frame is one opaque copy of it instead of every layer blended again: on machines
/// that draw in software (no GPU driver, virtual machines) that is most of the idle cost.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _blit;
    private readonly List<(UiRenderLayer Layer, long Version)> _drawn = new();
    private RenderTarget2D? _target;
    private bool _valid;

    public FrameCache(GraphicsDevice device)
    {
        _device = device;
        _blit = new SpriteBatch(device);
    }

    /// <summary>Frames composed from the layers since start (the rest were copies).</summary>
    public long Composed { get; private set; }

    /// <summary>Forgets the cached frame (something drew that the layers do not show, such as a moving 3D view).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Shows the frame: composes it with <paramref name="compose"/> when anything changed, then copies it to the window.</summary>
    public void Present(IReadOnlyList<UiRenderLayer> layers, bool animating, Action compose)
    {
        var pp = _device.PresentationParameters;
        if (_target == null || _target.Width != pp.BackBufferWidth || _target.Height != pp.BackBufferHeight)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, pp.BackBufferWidth, pp.BackBufferHeight, false,
                SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _valid = false;
        }

        if (animating || !_valid || !SameAsDrawn(layers))
        {
            _valid = false;
            _device.SetRenderTarget(_target);
            try
            {
                compose();
            }
            finally
            {
                _device.SetRenderTarget(null);
            }
            Remember(layers);
            _valid = true;
            Composed++;
        }

        // Clearing first is not only tidy: without it MonoGame's GL back end skipped the copy
        // into the window right after switching back from the off-screen target.
        _device.Clear(Color.Black);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_target, Vector2.Zero, Color.White);
        _blit.End();
    }

    private bool SameAsDrawn(IReadOnlyList<UiRenderLayer> layers)
    {
        if (layers.Count != _drawn.Count) return false;
        for (int i = 0; i < layers.Count; i++)
            if (!ReferenceEquals(layers[i], _drawn[i].Layer) || layers[i].Version != _drawn[i].Version) return false;
        return true;
    }

    private void Remember(IReadOnlyList<UiRenderLayer> layers)
    {
        _drawn.Clear();
        foreach (var layer in layers) _drawn.Add((layer, layer.Version));
    }

    public void Dispose()
    {
        _target?.Dispose();
        _blit.Dispose();
    }
}
