using BenchmarkDotNet.Attributes;
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Bench;

/// <summary>
/// The CPU side of sending a changed layer to the GPU: converting the toolkit's vertices and
/// indices of the 1,000-node screen into MonoGame's formats. The baseline copies the same vertex
/// array unchanged, the least any upload must touch. Idle frames skip this entirely.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RendererUploadBench
{
    private UiRenderLayer _layer = null!;
    private VertexPositionColorTexture[] _vertices = [];
    private ushort[] _indices = [];
    private UiVertex[] _copy = [];

    [GlobalSetup]
    public void Setup()
    {
        _layer = new UiBenchScreen(new VirtualClock(), 1000).Root.RenderLayers[0];
        _vertices = new VertexPositionColorTexture[_layer.VertexCount];
        _indices = new ushort[_layer.IndexCount];
        _copy = new UiVertex[_layer.VertexCount];
        Console.WriteLine($"// layer: {_layer.VertexCount} vertices, {_layer.IndexCount / 3} triangles, {_layer.Items.Count} draw calls");
    }

    [Benchmark(Baseline = true)]
    public void CopyVertices() => Array.Copy(_layer.Vertices, _copy, _layer.VertexCount);

    [Benchmark]
    public void ConvertLayer() => LayerBuffers.Convert(_layer, _vertices, _indices);
}
