/*
 * Keeps one LayerBuffers per layer and draws from it, with textures supplied by TextureStore. Draw
 * sets the shared device state, syncs each layer's buffers, then walks its items, changing
 * rasterizer state or texture only where an item differs from the one before. At the end it
 * unbinds the buffers and frees those of layers it did not draw from this time. Each Draw call
 * must therefore receive the complete list of layers: one left out loses its buffers and has to be
 * uploaded again.
 */
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering;

/// <summary>
/// Draws the toolkit's layers with MonoGame: bottom layer first, each layer's draw items in order,
/// one indexed draw call per item with its texture and, for masked content, a scissor rectangle.
/// Layer buffers live on the GPU and are re-sent only when the toolkit says a layer changed, so a
/// frame in which nothing changed converts and uploads nothing.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly RasterizerState Unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly TextureStore _textures;
    /// <summary>
    /// Keyed by object identity, so two layers never share buffers, whatever equality the layer
    /// type defines.
    /// </summary>
    private readonly Dictionary<UiRenderLayer, LayerBuffers> _buffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for ReleaseVanishedLayers, empty between calls and kept to avoid allocating one
    /// per frame.
    /// </summary>
    private readonly List<UiRenderLayer> _gone = new();
    private Point _projectionSize;
    private long _drawCount;

    public RenderStats Stats { get; } = new();
    public TextureStore Textures => _textures;

    public UiRenderer(GraphicsDevice device, ILogger log)
    {
        _device = device;
        _textures = new TextureStore(device, log);
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Draws the layers; <see cref="Stats"/> add up until the next <see cref="RenderStats.BeginFrame"/>.</summary>
    public void Draw(IReadOnlyList<UiRenderLayer> layers)
    {
        // Every Draw gets its own number; a buffer set still carrying an older one after the loop
        // was not used by this call.
        long stamp = ++_drawCount;
        var viewport = _device.Viewport;
        var size = new Point(viewport.Width, viewport.Height);
        if (size != _projectionSize)
        {
            _projectionSize = size;
            // Maps layer coordinates to pixels, with the origin at the top left and y pointing
            // down. The new matrix reaches the GPU with the next Apply below.
            _effect.Projection = Matrix.CreateOrthographicOffCenter(0, size.X, size.Y, 0, 0, 1);
        }
        var screen = new Rectangle(0, 0, size.X, size.Y);

        _device.BlendState = BlendState.AlphaBlend; // premultiplied colour
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // Both trackers start as null because other code may have changed the device since the
        // last Draw. The first item drawn thus sets the rasterizer state and applies the effect,
        // which also sends a changed projection.
        RasterizerState? rasterizer = null;
        Texture2D? bound = null;

        foreach (var layer in layers)
        {
            // Skipped before it is stamped, so a layer that has become empty also has its buffers
            // released at the end of this call.
            if (layer.Items.Count == 0) continue;
            if (!_buffers.TryGetValue(layer, out var buffers))
            {
                buffers = new LayerBuffers(_device);
                _buffers[layer] = buffers;
            }
            buffers.LastUsedFrame = stamp;
            int uploaded = buffers.Sync(layer);
            if (uploaded > 0)
            {
                Stats.LayersUploaded++;
                Stats.VerticesUploaded += uploaded;
            }
            // Sync creates no buffers for a layer with no vertices or no indices, so there may be
            // nothing to bind.
            if (buffers.Vertices == null || buffers.Indices == null) continue;
            _device.SetVertexBuffer(buffers.Vertices);
            _device.Indices = buffers.Indices;

            foreach (var item in layer.Items)
            {
                if (item.TriangleCount == 0) continue;
                var texture = _textures.Resolve(item.Texture);
                if (texture == null)
                {
                    Stats.ItemsSkipped++;
                    continue;
                }

                var wanted = item.Scissor.HasValue ? Clipped : Unclipped;
                if (item.Scissor is { } clip)
                {
                    // Trims the clip to the viewport: on an 800 pixel wide screen, a clip at x =
                    // 780 with width 100 keeps 20 pixels. A clip wholly outside leaves an empty
                    // rectangle, and the item is counted as skipped.
                    var rect = Rectangle.Intersect(new Rectangle(clip.X, clip.Y, clip.Width, clip.Height), screen);
                    if (rect.Width <= 0 || rect.Height <= 0)
                    {
                        Stats.ItemsSkipped++;
                        continue;
                    }
                    _device.ScissorRectangle = rect;
                }
                if (!ReferenceEquals(rasterizer, wanted))
                {
                    _device.RasterizerState = wanted;
                    rasterizer = wanted;
                }
                // The effect passes its texture on only when a pass is applied, so each change of
                // texture needs an Apply before the draw call. Neighbouring items with the same
                // texture share one.
                if (!ReferenceEquals(bound, texture))
                {
                    _effect.Texture = texture;
                    _effect.CurrentTechnique.Passes[0].Apply();
                    bound = texture;
                }
                // VertexStart is added to each index: with a start of 100, index 2 reads vertex
                // 102.
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, item.VertexStart, item.IndexStart, item.TriangleCount);
                Stats.DrawCalls++;
                Stats.Triangles += item.TriangleCount;
            }
        }

        // Leave no buffers bound: MonoGame's user-primitive drawing (sprite batches) would
        // otherwise read its indices through ours.
        _device.SetVertexBuffer(null);
        _device.Indices = null;
        // Switches the scissor test off again, so the last item's clip does not cut what is drawn
        // next.
        _device.RasterizerState = Unclipped;
        ReleaseVanishedLayers(stamp);
    }

    /// <summary>
    /// Collects first and removes afterwards, so the dictionary is not changed while it is being
    /// enumerated.
    /// </summary>
    private void ReleaseVanishedLayers(long stamp)
    {
        foreach (var (layer, buffers) in _buffers)
            if (buffers.LastUsedFrame != stamp) _gone.Add(layer);
        foreach (var layer in _gone)
        {
            _buffers[layer].Dispose();
            _buffers.Remove(layer);
        }
        _gone.Clear();
    }

    /// <summary>
    /// Frees what this class created; the graphics device came from the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var buffers in _buffers.Values) buffers.Dispose();
        _buffers.Clear();
        _textures.Dispose();
        _effect.Dispose();
    }
}
