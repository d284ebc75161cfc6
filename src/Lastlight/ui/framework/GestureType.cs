namespace Lastlight.Ui.Framework;

public enum GestureType
{
    NONE = 0,
    SWIPE = 1,
    PINCH = 2,
}

/// <summary>A recognised gesture: its kind, direction in degrees (0 right, 90 up), length in pixels and where it began (screen pixels).</summary>
public delegate void GestureHandler(GestureType type, float angle, float delta, System.Numerics.Vector2 startPosition);
