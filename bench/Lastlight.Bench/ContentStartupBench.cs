using BenchmarkDotNet.Attributes;
using Lastlight.App;
using Lastlight.Cards;

namespace Lastlight.Bench;

/// <summary>
/// What the content costs at start-up: loading the shipped catalogue (baseline) against loading
/// plus the whole-catalogue check that runs before the window opens.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ContentStartupBench
{
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        // The shipped content folder of the repository this benchmark was built from.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "content", ContentLoader.CatalogFile))) d = d.Parent;
        dir = d == null ? throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory) : Path.Combine(d.FullName, "content");
    }

    [Benchmark(Baseline = true)]
    public int LoadOnly() => ContentLoader.Load(dir).expansions.Count;

    [Benchmark]
    public int LoadAndCheck() => ContentValidator.Validate(dir).Problems.Count;
}
