namespace Lastlight.Platform.Ui;

/// <summary>Four shadows, one towards each diagonal, so the graphic gets an outline of <see cref="Shadow.EffectDistance"/>.</summary>
public class Outline : Shadow
{
    protected override void ModifyStream(System.Collections.Generic.List<UiVertex> verts)
    {
        var d = EffectDistance;
        var c = (Color32)EffectColor;
        int start = 0, end = verts.Count;
        ApplyShadow(verts, c, start, verts.Count, d.X, d.Y);
        start = end; end = verts.Count;
        ApplyShadow(verts, c, start, verts.Count, d.X, -d.Y);
        start = end; end = verts.Count;
        ApplyShadow(verts, c, start, verts.Count, -d.X, d.Y);
        start = end; end = verts.Count;
        ApplyShadow(verts, c, start, verts.Count, -d.X, -d.Y);
    }
}
