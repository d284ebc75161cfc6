namespace Lastlight.Platform.Replication;

/// <summary>
/// One client's traffic at the host, counted per second of the device's clock: frames and bytes.
/// Past either limit the rest of that second's frames are dropped; a client that goes past a limit
/// in so many seconds in a row is disconnected.
/// </summary>
internal sealed class TrafficLimit
{
    private long _second = long.MinValue;
    private int _frames;
    private long _bytes;
    private bool _over;

    /// <summary>Seconds in a row (up to the current one) in which a limit was passed.</summary>
    public int Strikes { get; private set; }
    /// <summary>Frames dropped for going past a limit, since the connection opened.</summary>
    public long Dropped { get; private set; }
    /// <summary>Frames dropped in the current second.</summary>
    public long DroppedThisSecond { get; private set; }

    public enum Verdict { Pass, FirstOver, Over }

    public Verdict Count(double now, int bytes, int maxFrames, long maxBytes)
    {
        var second = (long)Math.Floor(now);
        if (second != _second)
        {
            // Strikes run on only through seconds that followed one another, each one over.
            if (!(_over && second == _second + 1)) Strikes = 0;
            _second = second;
            _frames = 0;
            _bytes = 0;
            _over = false;
            DroppedThisSecond = 0;
        }
        _frames++;
        _bytes += bytes;
        if (!_over && (maxFrames <= 0 || _frames <= maxFrames) && (maxBytes <= 0 || _bytes <= maxBytes)) return Verdict.Pass;
        Dropped++;
        DroppedThisSecond++;
        if (_over) return Verdict.Over;
        _over = true;
        Strikes++;
        return Verdict.FirstOver;
    }
}
