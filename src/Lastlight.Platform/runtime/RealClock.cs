/*
 * Measures seconds since its own construction with a Stopwatch, unaffected by system clock
 * changes.
 */
using System.Diagnostics;

namespace Lastlight.Platform.Runtime;

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}
