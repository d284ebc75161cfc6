namespace Lastlight.RenderTests.Network;

/// <summary>
/// What one direction of a link does to the frames on it: each frame waits <see cref="Delay"/> plus or
/// minus up to <see cref="Jitter"/> (evenly spread, so 80 ms ± 20 ms lands between 60 and 100 ms; frames
/// may overtake each other, as on a radio link), and is lost with probability <see cref="Loss"/>.
/// </summary>
public sealed record LinkConditions(TimeSpan Delay, TimeSpan Jitter, double Loss)
{
    public static readonly LinkConditions Clean = new(TimeSpan.Zero, TimeSpan.Zero, 0);

    /// <summary>A home Wi-Fi on a bad evening: 80 ms ± 20 ms one way and 2% of the frames lost.</summary>
    public static readonly LinkConditions BadWifi = new(TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), 0.02);

    public override string ToString() => $"{Delay.TotalMilliseconds:0} ms ± {Jitter.TotalMilliseconds:0} ms, {Loss:P1} loss";
}
