using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>An invisible touch target: draws nothing, takes the pointer anywhere in its rectangle while active and enabled.</summary>
public class TouchArea : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();
}
