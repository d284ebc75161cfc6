using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Keeps a layout made for a fixed <see cref="DesignSize"/> whole on any window: the node hangs from the top of its
/// parent (or sits in its middle), centred across, and is scaled down (never up) until it fits, keeping its proportions.
/// </summary>
public sealed class ScaleToFit : Component
{
    public Vector2 DesignSize = new(1920, 1080);
    /// <summary>Hang from the top edge (a page) rather than sit in the middle (a dialog).</summary>
    public bool HangFromTop = true;
    /// <summary>
    /// A page that grows down to the window's bottom edge once it is scaled (a 4:3 window makes it
    /// taller than designed) instead of leaving an empty band under it; its regions anchor to the
    /// bottom to take the height. Across it stays at its design width, centred.
    /// </summary>
    public bool FillHeight;
    /// <summary>
    /// A page that also grows across to the window's side edges (a 21:9 window makes it wider than
    /// designed); its regions anchor to the right edge or stretch to take the width.
    /// </summary>
    public bool FillWidth;

    // checked every frame: the parent's size changes with the window, and the check is two divisions
    protected override bool WantsUpdate => true;

    protected override void OnEnable() => Fit();

    protected override void Update(float deltaTime) => Fit();

    private void Fit()
    {
        var parent = Node.Parent;
        if (parent is null || DesignSize.X <= 0 || DesignSize.Y <= 0) return;
        var size = parent.Rect.Size;
        float k = MathF.Min(1f, MathF.Min(size.X / DesignSize.X, size.Y / DesignSize.Y));
        if (k <= 0) return;
        // a shrunk page starts at the top, where the eye does; a dialog stays in the middle
        float y = HangFromTop ? 1f : 0.5f;
        Node.SetAnchors(new Vector2(0.5f, y), new Vector2(0.5f, y));
        Node.Pivot = new Vector2(0.5f, y);
        Node.AnchoredPosition = Vector2.Zero;
        Node.SizeDelta = new Vector2(
            FillWidth ? MathF.Max(DesignSize.X, size.X / k) : DesignSize.X,
            FillHeight ? MathF.Max(DesignSize.Y, size.Y / k) : DesignSize.Y);
        Node.LocalScale = new Vector2(k, k);
    }
}
