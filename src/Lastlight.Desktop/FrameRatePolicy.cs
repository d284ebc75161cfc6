namespace Lastlight.Desktop;

/// <summary>
/// A table companion sits open for hours: while nothing moves it draws 15 frames a second to save
/// battery and fan noise, and 60 while a finger or the mouse button is down or a screen animates
/// (such screens clear the limit flag while they move, and the toolkit reports its own fades and
/// scrolling). Clicks do not depend on the rate: button presses come from the platform's event
/// stream, so a quick tap between two slow frames still arrives.
/// </summary>
public static class FrameRatePolicy
{
    public const int IdleFramesPerSecond = 15;
    public const int ActiveFramesPerSecond = 60;

    /// <param name="limitFps">The screens' limit flag; false while something animates.</param>
    /// <param name="touching">A finger is on the screen.</param>
    /// <param name="primaryButtonHeld">The left mouse button is down.</param>
    /// <param name="uiAnimating">The toolkit is fading, scrolling or dragging something.</param>
    public static int FramesPerSecond(bool limitFps, bool touching, bool primaryButtonHeld, bool uiAnimating)
        => !limitFps || touching || primaryButtonHeld || uiAnimating ? ActiveFramesPerSecond : IdleFramesPerSecond;

    public static TimeSpan FrameTime(int framesPerSecond) => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
}
