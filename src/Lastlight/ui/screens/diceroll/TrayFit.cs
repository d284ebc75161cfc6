using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// Keeps a tray view as large as fits inside its holder at the tray's own proportions, centred,
/// so the 3D picture is never stretched whatever the window's shape. It follows the holder every
/// frame: the holder's size comes from the screen's layout, which settles after the view is made.
/// </summary>
public sealed class TrayFit : Component
{
    private Vector2 _fitted = new(-1, -1);

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 1.5f;

    protected override bool WantsUpdate => true;

    protected override void Update(float deltaTime) => Fit();

    public void Fit()
    {
        var parent = Node.Parent?.Rect.Size ?? Vector2.Zero;
        if (parent.X <= 0 || parent.Y <= 0 || parent == _fitted) return;
        _fitted = parent;
        var size = new Vector2(parent.X, parent.X / AspectRatio);
        if (size.Y > parent.Y) size = new Vector2(parent.Y * AspectRatio, parent.Y);
        Node.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Node.Pivot = new Vector2(0.5f, 0.5f);
        Node.AnchoredPosition = Vector2.Zero;
        Node.SizeDelta = size;
    }
}
