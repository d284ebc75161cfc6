/*
 * Gathers the log lines of several devices into one list behind one lock. For builds a logger
 * factory per device, whose loggers write back through Add under that device's name. Given an
 * outer factory, a second provider passes the same lines on to it.
 */
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Framework;

/// <summary>What the devices of a scene logged, kept so a test can insist that a screen state came up without errors.</summary>
public sealed class SceneLog : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly List<(string Device, LogLevel Level, string Text)> _lines = new();

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while devices go on
    /// logging; later lines need a new read.
    /// </summary>
    public IReadOnlyList<(string Device, LogLevel Level, string Text)> Lines { get { lock (_gate) return _lines.ToList(); } }
    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => $"{l.Device}: {l.Text}");

    internal ILoggerFactory For(string device, ILoggerFactory? outer)
    {
        // This minimum holds for the forwarded lines too: Debug and Trace never reach the outer
        // log.
        var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Information));
        factory.AddProvider(new DeviceProvider(this, device));
        if (outer is not null) factory.AddProvider(new Forward(outer, device));
        return factory;
    }

    private void Add(string device, LogLevel level, string text) { lock (_gate) _lines.Add((device, level, text)); }

    public ILogger CreateLogger(string categoryName) => new Logger(this, "", categoryName);
    public void Dispose() { }

    private sealed class DeviceProvider(SceneLog log, string device) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(log, device, categoryName);
        public void Dispose() { }
    }

    private sealed class Logger(SceneLog log, string device, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // Keeps the exception's message but not its stack trace: category "Net", text "failed"
            // and message "timeout" give "Net: failed timeout".
            log.Add(device, logLevel, $"{category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception.Message)}");
        }
    }

    /// <summary>Hands a device's lines on to the app's own log, under the device's name.</summary>
    private sealed class Forward(ILoggerFactory outer, string device) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => outer.CreateLogger($"Scene.{device}.{categoryName}");
        /// <summary>
        /// The outer factory came from the caller, so disposing a device's factory leaves it open.
        /// </summary>
        public void Dispose() { }
    }
}
