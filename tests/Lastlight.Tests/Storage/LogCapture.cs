/*
 * Acts as both logger factory and provider and keeps each logged line in one queue shared by the
 * loggers it creates, so a test passes it in, runs the code and then reads Lines or the counts.
 * Clear starts a new count; Dispose leaves the lines readable.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Storage;

/// <summary>Collects log lines so tests can check what was reported, and how often.</summary>
public sealed class LogCapture : ILoggerProvider, ILoggerFactory
{
    public sealed record Line(LogLevel Level, string Category, string Message);

    private readonly ConcurrentQueue<Line> _lines = new();

    /// <summary>
    /// A copy made at each read, so lines logged later do not change a list already taken.
    /// </summary>
    public IReadOnlyList<Line> Lines => _lines.ToArray();
    public IEnumerable<string> Messages => _lines.Select(l => l.Message);
    public int Count(string message) => _lines.Count(l => l.Message == message);
    public int CountStartingWith(string prefix) => _lines.Count(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The message is formatted at the time of the call; the exception reaches only the
        /// formatter and is not stored.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(new Line(logLevel, category, formatter(state, exception)));
    }
}
