using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>Draws a whole texture (or part of it, <see cref="UvRect"/>) over the rectangle; used for render targets such as the dice view.</summary>
public sealed class RawImage : Graphic
{
    private UiTexture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public UiTexture? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetVerticesDirty(); } } }
    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }
    public override UiTexture MainTexture => _texture ?? UiTexture.White;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = Node.Rect;
        mesh.AddQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}
