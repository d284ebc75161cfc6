using System.Text.Encodings.Web;
using System.Text.Json;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;

namespace Lastlight.App;

/// <summary>
/// The analytics sink of the desktop app: every event becomes one JSON line in a file beside the log,
/// so a group can look back at a game night. The previous run's file is kept as "*.1", as the log is.
/// Nothing leaves the machine; the stored option <see cref="SettingKey"/> (1 by default) set to 0 turns
/// even the file off.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsSink, IDisposable
{
    public const string FileName = "Analytics.jsonl";
    public const string SettingKey = "analyticsLog";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _now;
    private readonly MemoryStream _line = new();
    private StreamWriter? _writer;

    public string Path { get; }

    private AnalyticsLog(string path, Func<DateTimeOffset> now)
    {
        Path = path;
        _now = now;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>Whether the stored settings let the app keep its events (they do unless told otherwise).</summary>
    public static bool Enabled(IKeyValueStore store) => new BoolParam(store, SettingKey, true).Value;

    /// <summary>
    /// The log in <paramref name="folders"/>' log folder, or none when the setting turns it off. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public static AnalyticsLog? Open(DataFolders folders, IKeyValueStore settings, Func<DateTimeOffset>? now = null) =>
        Enabled(settings) ? new AnalyticsLog(System.IO.Path.Combine(folders.LogsFolder, FileName), now ?? (() => DateTimeOffset.UtcNow)) : null;

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            _line.SetLength(0);
            using (var json = new Utf8JsonWriter(_line, WriterOptions))
            {
                json.WriteStartObject();
                json.WriteString("time", _now().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("event", eventName);
                json.WriteStartObject("data");
                foreach (var (key, value) in eventData)
                {
                    switch (value)
                    {
                        case bool b: json.WriteBoolean(key, b); break;
                        case int i: json.WriteNumber(key, i); break;
                        case long l: json.WriteNumber(key, l); break;
                        default: json.WriteString(key, value?.ToString() ?? ""); break;
                    }
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            _writer.WriteLine(System.Text.Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
