namespace Lastlight.Platform.Ui;

/// <summary>
/// Clips everything below the node to the node's rectangle (a scissor rectangle for the renderer) and
/// stops the pointer from reaching clipped-away parts. Nested masks intersect. For a rotated node the clip
/// is its screen bounding box.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void OnEnable() => Node.Canvas?.MarkBatchDirty();
    protected internal override void OnDisable() => Node.Canvas?.MarkBatchDirty();
    protected internal override void OnTransformDirty() => Node.Canvas?.MarkBatchDirty();

    /// <summary>The clip in window pixels.</summary>
    public ScissorRect ScreenClip => ScissorRect.FromScreenRect(Node.ScreenBounds);
}
