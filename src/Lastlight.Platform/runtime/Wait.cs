namespace Lastlight.Platform.Runtime;

/// <summary>What a timed routine yields to say when it wants to continue.</summary>
public abstract class Wait
{
    public static Wait Seconds(double seconds) => new WaitSeconds(seconds);
    public static readonly Wait NextFrame = new WaitFrame();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public sealed class WaitSeconds(double seconds) : Wait { public double Duration { get; } = seconds; }
    public sealed class WaitFrame : Wait { }
    public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}
