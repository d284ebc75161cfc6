namespace Lastlight.Platform.Ui;

/// <summary>Base for mesh effects: rebuilds the graphic on the same node whenever the effect is switched on or off.</summary>
public abstract class MeshEffect : Component, IMeshEffect
{
    public Graphic? Graphic => Node.GetComponent<Graphic>();

    public abstract void ModifyMesh(MeshBuilder mesh);

    /// <summary>Call after changing a setting of the effect.</summary>
    protected void SetDirty() => Graphic?.SetVerticesDirty();

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
}
