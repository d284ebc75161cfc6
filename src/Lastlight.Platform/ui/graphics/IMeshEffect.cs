namespace Lastlight.Platform.Ui;

/// <summary>
/// Rewrites a graphic's mesh after the graphic built it (shadows, outlines, gradients). Effects are components
/// on the graphic's node and run in the order they were added; an effect that changes its settings calls
/// <see cref="Graphic.SetVerticesDirty"/> on its graphic.
/// </summary>
public interface IMeshEffect
{
    void ModifyMesh(MeshBuilder mesh);
}
