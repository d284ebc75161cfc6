namespace Lastlight.Desktop;

/// <summary>
/// A table companion sits open for hours: while nothing moves it draws 15 frames a second to save
/// battery and fan noise, and 60 while a finger or the mouse button is down or a screen animates
/// (such screens clear the limit flag while they move).
/// </summary>
public static class FrameRatePolicy
{
    public const int IdleFramesPerSecond = 15;
    public const int ActiveFramesPerSecond = 60;

    public static int FramesPerSecond(bool limitFps, bool touching, bool primaryButtonHeld)
        => !limitFps || touching || primaryButtonHeld ? ActiveFramesPerSecond : IdleFramesPerSecond;

    public static TimeSpan FrameTime(int framesPerSecond) => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
}
