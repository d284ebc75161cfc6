/*
 * Hands out loggers that write into one concurrent queue owned by the factory, keeping the level,
 * category, formatted message and exception of each line. Tests read it through snapshots, some
 * filtered by level, or through counts that walk the queue anew at each call. Nothing is filtered
 * on the way in, since IsEnabled is true for each level.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Support;

/// <summary>
/// A logger factory that keeps every line, for tests that check what a device reported.
/// Each device of a <see cref="MultiDeviceHarness"/> has one (device.Logs).
/// </summary>
public sealed class CapturedLogs : ILoggerFactory
{
    public sealed record Line(LogLevel Level, string Category, string Message, Exception? Exception)
    {
        /// <summary>
        /// An IOException with the text "disk full", logged as "save failed" at level Error in
        /// category Storage, prints as "Error Storage: save failed | IOException: disk full".
        /// </summary>
        public override string ToString() => $"{Level} {Category}: {Message}{(Exception is null ? "" : " | " + Exception.GetType().Name + ": " + Exception.Message)}";
    }

    private readonly ConcurrentQueue<Line> _lines = new();

    public IReadOnlyList<Line> Lines => _lines.ToArray();
    public IEnumerable<string> Messages => _lines.Select(l => l.Message);
    /// <summary>
    /// The comparison is by severity, so Critical lines are included.
    /// </summary>
    public IReadOnlyList<Line> Errors => _lines.Where(l => l.Level >= LogLevel.Error).ToArray();
    public IReadOnlyList<Line> WarningsAndErrors => _lines.Where(l => l.Level >= LogLevel.Warning).ToArray();
    public int Count(Func<Line, bool> match) => _lines.Count(match);
    public int CountContaining(string text) => _lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    /// <summary>
    /// Added providers are ignored: lines go only to this queue.
    /// </summary>
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(new Line(logLevel, category, formatter(state, exception), exception));
    }
}
