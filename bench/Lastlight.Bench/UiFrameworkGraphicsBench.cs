using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Bench;

/// <summary>
/// What the procedural graphics cost when they are rebuilt (a colour change forces a new mesh): a dialog-sized
/// torn sheet, a curved arrow and a heavily outlined banner, against a plain image of the same size as the
/// baseline. Each measured operation is one UI frame with that one graphic rebuilt.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiFrameworkGraphicsBench
{
    private DeviceRuntime _runtime = null!;
    private IDisposable _scope = null!;
    private UiRoot _ui = null!;
    private Image _plain = null!;
    private ScrollImage _sheet = null!;
    private Arrow _arrow = null!;
    private Text _banner = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new DeviceRuntime("bench", new VirtualClock(), seed: 1);
        _scope = _runtime.Enter();
        _ui = new UiRoot(_runtime, 1920, 1080);
        var main = _ui.CreateLayer("Main", 0);
        _plain = new Node("Plain", main) { SizeDelta = new Vector2(1120, 600) }.AddComponent<Image>();
        _sheet = new Node("Sheet", main) { SizeDelta = new Vector2(1120, 600) }.AddComponent<ScrollImage>();
        _arrow = new Node("Arrow", main) { SizeDelta = new Vector2(400, 300) }.AddComponent<Arrow>();
        _banner = new Node("Banner", main) { SizeDelta = new Vector2(900, 100) }.AddComponent<Text>();
        _banner.Value = "SURVIVE THE NIGHT";
        _banner.FontSize = 64;
        _banner.Node.AddComponent<ThickOutline>();
        _banner.Node.AddComponent<VerticalGradient>();
        _ui.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => _scope.Dispose();

    private Color Next() => (_flip = !_flip) ? Theme.Parchment : Theme.Ink;

    [Benchmark(Baseline = true)]
    public int PlainImage() { _plain.Color = Next(); _ui.Update(); return _ui.Stats.MeshesRebuilt; }

    [Benchmark]
    public int TornSheet() { _sheet.Color = Next(); _ui.Update(); return _ui.Stats.MeshesRebuilt; }

    [Benchmark]
    public int CurvedArrow() { _arrow.Color = Next(); _ui.Update(); return _ui.Stats.MeshesRebuilt; }

    [Benchmark]
    public int OutlinedGradientBanner() { _banner.Color = Next(); _ui.Update(); return _ui.Stats.MeshesRebuilt; }

    [Benchmark]
    public int IdleFrame() { _ui.Update(); return _ui.Stats.MeshesRebuilt; }
}
