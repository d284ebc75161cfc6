namespace Lastlight.Desktop.Rendering;

/// <summary>What the last drawn frame cost the GPU side; an idle frame uploads nothing.</summary>
public sealed class RenderStats
{
    /// <summary>Layers whose vertex and index buffers were converted and sent to the GPU.</summary>
    public int LayersUploaded { get; internal set; }
    public int VerticesUploaded { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }
    /// <summary>Draw items left out because their texture could not be loaded or their clip was empty.</summary>
    public int ItemsSkipped { get; internal set; }
    public long Frames { get; internal set; }

    internal void BeginFrame()
    {
        LayersUploaded = VerticesUploaded = DrawCalls = Triangles = ItemsSkipped = 0;
        Frames++;
    }

    public override string ToString() =>
        $"frame {Frames}: {DrawCalls} draw calls, {Triangles} triangles, {LayersUploaded} layers uploaded ({VerticesUploaded} vertices), {ItemsSkipped} skipped";
}
