using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

/// <summary>
/// Keeps one faulty piece of a frame from ending the evening: an exception that escapes a frame
/// phase is logged and the next frame runs, as game engines do. A fault that repeats every frame
/// is logged in full once and then summarised now and then, so the log stays readable.
/// </summary>
public sealed class FrameGuard
{
    /// <summary>How often a fault that keeps repeating is mentioned again, in seconds.</summary>
    public const double RepeatReportSeconds = 60;

    private readonly ILogger _log;
    private readonly Func<double> _now;
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);

    public FrameGuard(ILogger log, Func<double> now)
    {
        _log = log;
        _now = now;
    }

    /// <summary>Faults caught so far, repeats included.</summary>
    public int FaultCount { get; private set; }

    /// <summary>Runs one phase of the frame ("update", "draw"...); returns false when it failed.</summary>
    public bool Run(string phase, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Report(phase, ex);
            return false;
        }
    }

    private void Report(string phase, Exception ex)
    {
        FaultCount++;
        string key = $"{phase}|{ex.GetType().FullName}|{ex.Message}|{ex.TargetSite}";
        double now = _now();
        if (!_faults.TryGetValue(key, out var fault))
        {
            _faults[key] = new Fault(now);
            _log.LogError(ex, "The {Phase} step of a frame failed; the app goes on", phase);
            return;
        }
        fault.Repeats++;
        if (now - fault.LastReport >= RepeatReportSeconds)
        {
            _log.LogError("The {Phase} step failed again {Count} more times: {Type}: {Message}",
                phase, fault.Repeats, ex.GetType().Name, ex.Message);
            fault.Repeats = 0;
            fault.LastReport = now;
        }
    }

    private sealed class Fault(double reportedAt)
    {
        public double LastReport { get; set; } = reportedAt;
        public int Repeats { get; set; }
    }
}
