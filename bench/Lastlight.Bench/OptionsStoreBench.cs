using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;

namespace Lastlight.Bench;

/// <summary>
/// The stored setup options, each against the same work done with the standard library alone:
/// saving the settings file (the six setup keys, written atomically with fsync) against System.Text.Json
/// writing the same object into a temporary file that is flushed to disk and renamed over the old one;
/// setting the stored box list against writing its elements with a BinaryWriter, Base64 text and a
/// dictionary entry.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class OptionsStoreBench
{
    private const string File = "File", List = "List";
    private static readonly JsonWriterOptions Indented = new() { Indented = true };
    private string _folder = null!;
    private string _rawPath = null!;
    private JsonFileKeyValueStore _file = null!;
    private ListParam<int> _list = null!;
    private readonly Dictionary<string, string> _rawStore = new(StringComparer.Ordinal);
    private readonly List<int> _boxes = [1, 1000, 1001, 1002, 2000, 2001, 3000, 3001];
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "lastlight-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _rawPath = Path.Combine(_folder, "raw.json");
        _file = new JsonFileKeyValueStore(Path.Combine(_folder, "options.json"));
        _list = new ListParam<int>(new MemoryKeyValueStore(), "fullDecks", null, (w, v) => w.Write(v), r => r.ReadInt32());
    }

    [GlobalCleanup]
    public void Cleanup() { if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true); }

    [Benchmark(Baseline = true), BenchmarkCategory(File)]
    public void RawJsonAtomicWrite()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteNumber("coreSet", _n++);
            w.WriteNumber("useEquipDeck", 1);
            w.WriteNumber("useZombieDeck", 1);
            w.WriteString("fullDecks", "AQAAAOgDAADpAwAA6gMAAA==");
            w.WriteString("extraDecks", "");
            w.WriteString("zombieDecks", "AQAAAOgDAAA=");
            w.WriteEndObject();
        }
        var temp = _rawPath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            stream.Write(buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        System.IO.File.Move(temp, _rawPath, overwrite: true);
    }

    [Benchmark, BenchmarkCategory(File)]
    public void SaveSettingsFile()
    {
        _file.SetInt("coreSet", _n++);
        _file.SetInt("useEquipDeck", 1);
        _file.SetInt("useZombieDeck", 1);
        _file.SetString("fullDecks", "AQAAAOgDAADpAwAA6gMAAA==");
        _file.SetString("extraDecks", "");
        _file.SetString("zombieDecks", "AQAAAOgDAAA=");
        _file.Save();
    }

    [Benchmark(Baseline = true), BenchmarkCategory(List)]
    public void RawListToBase64()
    {
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
            foreach (var b in _boxes) w.Write(b);
        _rawStore["fullDecks"] = Convert.ToBase64String(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    [Benchmark, BenchmarkCategory(List)]
    public void SetListParam() => _list.Value = _boxes;
}
