namespace Lastlight.Platform.Runtime;

/// <summary>A clock that only moves when told to, so tests advance time instead of sleeping.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
