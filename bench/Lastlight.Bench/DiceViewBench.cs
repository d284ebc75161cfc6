using BenchmarkDotNet.Attributes;
using Lastlight.Desktop.Rendering.Dice;
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Bench;

/// <summary>
/// A frame of the dice view while dice move: one physics step, the tray and dice drawn into a
/// 1,050x700 target, then one pixel read back so the GPU's work is inside the measurement. The
/// baseline draws the empty tray the same way. Needs a display (run under xvfb-run on a machine
/// without one); on a software renderer the figures are the CPU's.
/// </summary>
[MedianColumn, BenchmarkCategory(BenchWindow.Category)]
public class DiceViewBench
{
    private BenchWindow _game = null!;
    private DiceViewRenderer _renderer = null!;
    private RenderTarget2D _target = null!;
    private DiceThrower _empty = null!, _six = null!, _thirty = null!;
    private readonly Color[] _pixel = new Color[1];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchWindow.Open(320, 240);
        var device = _game.GraphicsDevice;
        _renderer = new DiceViewRenderer(device);
        _target = new RenderTarget2D(device, 1050, 700, false, SurfaceFormat.Color, DepthFormat.Depth24, LiveTextures.SamplesFor(device), RenderTargetUsage.PreserveContents);
        _empty = new DiceThrower(new SharedRandom(1));
        _six = new DiceThrower(new SharedRandom(6));
        _thirty = new DiceThrower(new SharedRandom(30));
        Console.WriteLine($"// graphics: {GraphicsAdapter.DefaultAdapter.Description}, {LiveTextures.SamplesFor(device)} samples");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _target.Dispose();
        _renderer.Dispose();
        _game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyTray() => Frame(_empty, 0);

    [Benchmark]
    public void SixDiceMoving() => Frame(_six, 6);

    [Benchmark]
    public void ThirtyDiceMoving() => Frame(_thirty, 30);

    private void Frame(DiceThrower t, int n)
    {
        // a fresh throw every second of game time, so the dice are always in the air or rolling
        if (_frame++ % 50 == 0 || !t.throwing) t.ThrowDice(n, 4);
        t.Step(1f / 50f);
        _renderer.Render(t, _target);
        _target.GetData(0, new Rectangle(0, 0, 1, 1), _pixel, 0, 1);
    }
}
