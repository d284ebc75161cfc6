using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Recognises a quick straight swipe of <see cref="numFingers"/> fingers (the mouse counts as one): longer than
/// 300 pixels and faster on average than <see cref="minSpeed"/>. Reports its direction counter-clockwise from
/// the right, with y up as the player sees it.
/// </summary>
public class SwipeGesture : Component
{
    public const float MinDistance = 300f;

    public int numFingers = 1;
    /// <summary>Screen pixels per second.</summary>
    public float minSpeed = 200f;
    public Vector2 startPosition;
    public double startTime;

    public event GestureHandler? GestureRecognized;

    protected override bool WantsUpdate => true;

    protected override void Update(float deltaTime)
    {
        var root = Root;
        if (root is null) return;
        var touches = root.EventSystem.Touches;
        double now = root.Time;
        if (touches.Count == numFingers && numFingers > 0 && touches[0].Phase == TouchPhase.Ended)
        {
            var d = touches[0].Position - startPosition;
            // screen y points down; players think of up as up
            d.Y = -d.Y;
            float delta = d.Length();
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            angle = angle < 0 ? angle + 360f : angle + 0f; // + 0 turns the -0 of a level swipe into 0
            double duration = now - startTime;
            float speed = duration > 0 ? (float)(delta / duration) : float.PositiveInfinity;
            if (delta > MinDistance && speed > minSpeed) GestureRecognized?.Invoke(GestureType.SWIPE, angle, delta, startPosition);
        }
        if (touches.Count == numFingers && numFingers > 0 && touches[0].Phase == TouchPhase.Began)
        {
            startPosition = touches[0].Position;
            startTime = now;
        }
    }
}
