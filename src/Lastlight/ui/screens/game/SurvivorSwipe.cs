using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// A swipe over the survivor's picture: a press that travels at least <see cref="MinDistance"/> units fast enough
/// and lets go. It is the area's own drag, so a tap (press and release in one frame) or a card dragged elsewhere
/// never counts. The angle is in degrees, 0 to the right and 90 up, as players see the screen.
/// </summary>
public sealed class SurvivorSwipe : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MinDistance = 200f;
    public const float MinSpeed = 200f;

    private Vector2 _start;
    private double _startTime;

    public event Action<float>? Swiped;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        _start = eventData.PressPosition;
        _startTime = Root?.Time ?? 0;
    }

    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        var root = Root;
        if (root is null) return;
        var d = (eventData.Position - _start) / Math.Max(root.ScaleFactor, 1e-6f);
        d.Y = -d.Y;
        float distance = d.Length();
        double duration = root.Time - _startTime;
        float speed = duration > 0 ? (float)(distance / duration) : float.PositiveInfinity;
        if (distance < MinDistance || speed < MinSpeed) return;
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        if (angle < 0) angle += 360f;
        Swiped?.Invoke(angle);
    }
}
