namespace Lastlight.Platform.Ui;

/// <summary>What the last <see cref="UiRoot.Update"/> had to do; tests and benchmarks read it to prove an idle frame does nothing.</summary>
public sealed class UiFrameStats
{
    /// <summary>Graphics whose mesh was built again (content or size changed).</summary>
    public int MeshesRebuilt { get; internal set; }
    /// <summary>Graphics whose cached mesh was moved to the screen again (moved, tinted or faded).</summary>
    public int MeshesTransformed { get; internal set; }
    /// <summary>Layers whose draw list was gathered again.</summary>
    public int LayersRebatched { get; internal set; }
    /// <summary>Layout roots laid out again.</summary>
    public int LayoutRebuilds { get; internal set; }
    /// <summary>Draw items over all active layers.</summary>
    public int DrawItems { get; internal set; }
    public int Vertices { get; internal set; }
    public int Triangles { get; internal set; }
    /// <summary>Pointer and key events processed.</summary>
    public int InputEvents { get; internal set; }

    internal void Reset()
    {
        MeshesRebuilt = MeshesTransformed = LayersRebatched = LayoutRebuilds = InputEvents = 0;
    }

    public override string ToString() =>
        $"meshes rebuilt {MeshesRebuilt}, transformed {MeshesTransformed}, layers rebatched {LayersRebatched}, layouts {LayoutRebuilds}, draw items {DrawItems}, vertices {Vertices}";
}
