using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench;

/// <summary>
/// The dice physics. Per step: one fixed step (1/50 s) of dice in flight, 30 of them against a
/// single die as the same-run baseline (the step of a throw is measured over its first second,
/// while every die still moves). Per throw: a whole throw until the reading ends. Before the
/// runs, the simulated seconds until 30 dice settle are printed (median and 95th percentile over
/// 200 throws, the first settling and the whole reading with re-throws), with one die beside them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DicePhysicsBench
{
    private const int StepsInFlight = 50;
    private DiceThrower _one = null!, _thirty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _one = new DiceThrower(new SharedRandom(1));
        _thirty = new DiceThrower(new SharedRandom(30));
        foreach (var n in new[] { 1, 30 }) Report(n);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _one.Dispose();
        _thirty.Dispose();
    }

    private static void Report(int n)
    {
        using var t = new DiceThrower(new SharedRandom(1000 + n));
        var firstRest = new List<float>();
        var reading = new List<float>();
        for (var k = 0; k < 200; k++)
        {
            t.ThrowDice(n, 4);
            float total = 0, untilFirstRest = -1;
            while (t.throwing)
            {
                var rethrows = t.Rethrows + t.Nudges;
                t.Step(1f / 50f);
                total += 1f / 50f;
                if (untilFirstRest < 0 && (!t.throwing || t.Rethrows + t.Nudges != rethrows)) untilFirstRest = total;
            }
            firstRest.Add(untilFirstRest);
            reading.Add(total);
        }
        Console.WriteLine($"// {n} dice: at rest after {Median(firstRest):0.00} s (p95 {P95(firstRest):0.00} s); reading ends after {Median(reading):0.00} s (p95 {P95(reading):0.00} s) of game time");
    }

    private static float Median(List<float> v) { v.Sort(); return v[v.Count / 2]; }
    private static float P95(List<float> v) { v.Sort(); return v[(int)(v.Count * 0.95)]; }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsInFlight)]
    public void StepOneDie() => Fly(_one, 1);

    [Benchmark(OperationsPerInvoke = StepsInFlight)]
    public void StepThirtyDice() => Fly(_thirty, 30);

    [Benchmark(OperationsPerInvoke = 1)]
    public float ThrowThirtyUntilRead()
    {
        _thirty.ThrowDice(30, 4);
        return _thirty.RunUntilDone();
    }

    private static void Fly(DiceThrower t, int n)
    {
        t.ThrowDice(n, 4);
        for (var i = 0; i < StepsInFlight; i++) t.Step(1f / 50f);
    }
}
