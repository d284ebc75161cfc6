namespace Lastlight.Desktop;

/// <summary>
/// A table companion sits open for hours: while nothing moves it draws 15 frames a second to save
/// battery and fan noise, and 60 while a finger or the mouse button is down or a screen animates
/// (such screens clear the limit flag while they move, and the toolkit reports its own fades and
/// scrolling). The mouse is only polled once a frame, so a pointer that has just moved also counts:
/// the click that usually follows a move must not fall between two slow frames.
/// </summary>
public sealed class FrameRatePolicy
{
    public const int IdleFramesPerSecond = 15;
    public const int ActiveFramesPerSecond = 60;

    /// <summary>How long after the last pointer movement the full rate is kept.</summary>
    public const double PointerActivitySeconds = 0.5;

    private double _lastPointerMove = double.NegativeInfinity;

    /// <summary>Reports that the pointer moved over the window at clock time <paramref name="now"/> (seconds).</summary>
    public void PointerMoved(double now) => _lastPointerMove = now;

    /// <param name="limitFps">The screens' limit flag; false while something animates.</param>
    /// <param name="touching">A finger is on the screen.</param>
    /// <param name="primaryButtonHeld">The left mouse button is down.</param>
    /// <param name="uiAnimating">The toolkit is fading, scrolling or dragging something.</param>
    /// <param name="now">Clock time in seconds.</param>
    public int FramesPerSecond(bool limitFps, bool touching, bool primaryButtonHeld, bool uiAnimating, double now)
    {
        bool busy = !limitFps || touching || primaryButtonHeld || uiAnimating
                    || now - _lastPointerMove < PointerActivitySeconds;
        return busy ? ActiveFramesPerSecond : IdleFramesPerSecond;
    }

    public static TimeSpan FrameTime(int framesPerSecond) => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
}
