using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

public static class SimpleTweenHelper
{
    /// <summary>A colour pulse on <paramref name="g"/>, back and forth between two colours; not started. Stopping it leaves the start colour.</summary>
    public static SimpleTween<Color> PulseColor(Graphic g, Color start, Color end, float length) =>
        new(start, end, length, c => g.Color = c, Color.LerpUnclamped, Easing.QuadInOut)
        {
            wrap = TweenWrapMode.PingPong,
            reset = true,
            mono = g,
        };
}
