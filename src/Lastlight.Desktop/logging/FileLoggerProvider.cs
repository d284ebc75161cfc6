using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop.Logging;

/// <summary>
/// Writes every log line to one text file. The previous run's file is kept beside it as
/// "*.1", so the log of a session that went wrong survives one restart. Lines are flushed as they
/// are written: the end of the log matters most exactly when the process dies.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _now;
    private StreamWriter? _writer;

    public string Path { get; }

    public FileLoggerProvider(string path, Func<DateTimeOffset>? now = null)
    {
        Path = path;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(LogLevel level, string category, string message, Exception? exception)
    {
        string line = $"{_now():yyyy-MM-dd HH:mm:ss.fff} {LevelText(level)} {category}: {message}";
        lock (_gate)
        {
            if (_writer == null) return;
            _writer.WriteLine(line);
            if (exception != null) _writer.WriteLine(exception.ToString());
        }
    }

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
