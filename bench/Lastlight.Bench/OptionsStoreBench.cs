using BenchmarkDotNet.Attributes;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;

namespace Lastlight.Bench;

/// <summary>Writing a box list through to the store, and saving the settings file atomically (with fsync).</summary>
[MemoryDiagnoser, MedianColumn]
public class OptionsStoreBench
{
    private string _folder = null!;
    private JsonFileKeyValueStore _file = null!;
    private ListParam<int> _list = null!;
    private readonly List<int> _boxes = [1, 1000, 1001, 1002, 2000, 2001, 3000, 3001];
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "lastlight-bench-" + Guid.NewGuid().ToString("N"));
        _file = new JsonFileKeyValueStore(Path.Combine(_folder, "options.json"));
        _list = new ListParam<int>(new MemoryKeyValueStore(), "fullDecks", null, (w, v) => w.Write(v), r => r.ReadInt32());
    }

    [GlobalCleanup]
    public void Cleanup() { if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true); }

    [Benchmark(Baseline = true)]
    public void SetListParam() => _list.Value = _boxes;

    [Benchmark]
    public void SaveSettingsFile()
    {
        _file.SetInt("coreSet", _n++);
        _file.SetString("fullDecks", "AQAAAOgDAADpAwAA6gMAAA==");
        _file.Save();
    }
}
