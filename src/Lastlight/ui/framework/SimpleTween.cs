using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Moves a value from <see cref="startValue"/> to <see cref="endValue"/> over <see cref="length"/> seconds, one
/// step per frame on the device's scheduler, while <see cref="mono"/> is active. Stopping does not cut the tween
/// off: on its next frame it applies its end value (the start value when <see cref="reset"/>), so a pulse that is
/// stopped always comes to rest on its start colour.
/// </summary>
public sealed class SimpleTween<T>
{
    public T startValue;
    public T endValue;
    public float length;
    public bool reset;
    /// <summary>The element the tween belongs to; it only runs while that element is active and enabled.</summary>
    public Component? mono;
    public TweenWrapMode wrap = TweenWrapMode.Once;
    /// <summary>Kept with the tween for its users; the frame step hands the plain fraction to <see cref="lerp"/>.</summary>
    public Func<float, float>? easing;
    public Func<T, T, float, T> lerp;
    public Action<T> update;
    /// <summary>Time is the application's running clock instead of the time since <see cref="Start"/> (tweens in phase).</summary>
    public bool useGlobalTime;
    public float time;

    private int _generation;
    private int _recorded;
    private RoutineHandle? _handle;
    private double _lastStep;

    public SimpleTween(T startValue, T endValue, float length, Action<T> update, Func<T, T, float, T> lerp, Func<float, float>? easing = null)
    {
        this.startValue = startValue;
        this.endValue = endValue;
        this.length = length;
        this.update = update;
        this.lerp = lerp;
        this.easing = easing;
    }

    /// <summary>Whether a routine is recorded (running, or stopped and about to apply its end value).</summary>
    public bool IsRunning => _recorded != 0;

    public bool Finished => wrap switch
    {
        TweenWrapMode.Loop or TweenWrapMode.PingPong or TweenWrapMode.ClampForever => false,
        _ => time > length,
    };

    public float WrapedTime => wrap switch
    {
        TweenWrapMode.Loop => Repeat(time, length),
        TweenWrapMode.PingPong => length - MathF.Abs(Repeat(time, 2 * length) - length),
        TweenWrapMode.ClampForever => MathF.Min(time, length),
        _ => time,
    };

    private static float Repeat(float t, float len) => len > 0 ? Math.Clamp(t - MathF.Floor(t / len) * len, 0, len) : 0;

    private float Fraction => length > 0 ? WrapedTime / length : 1f;

    private bool MonoActive => mono is null || mono.IsActiveAndEnabled;

    public void Start()
    {
        // a tween on a component runs on that component's device; a free-standing one on the device in scope
        var scheduler = (mono?.Runtime ?? DeviceRuntime.Current).Scheduler;
        if (_handle is not null) { scheduler.Stop(_handle); _handle = null; }
        int gen = ++_generation;
        _recorded = gen;
        time = 0;
        if (!MonoActive) return;
        _lastStep = scheduler.Clock.Now;
        _handle = scheduler.Start(Run(gen, scheduler), "SimpleTween", mono);
    }

    public void Stop(bool rewind)
    {
        if (rewind) update(startValue);
        _recorded = 0;
    }

    private void UpdateTime(Scheduler scheduler)
    {
        double now = scheduler.Clock.Now;
        if (useGlobalTime) time = (float)now;
        else time += (float)Math.Max(0, now - _lastStep);
        _lastStep = now;
    }

    private IEnumerable<Wait?> Run(int gen, Scheduler scheduler)
    {
        UpdateTime(scheduler);
        if (!Finished)
        {
            update(lerp(startValue, endValue, Fraction));
            yield return Wait.NextFrame;
            while (true)
            {
                // an element switched off takes its routine with it, as it would take any animation
                if (!MonoActive) { _handle = null; yield break; }
                UpdateTime(scheduler);
                if (_recorded != gen || Finished) break;
                update(lerp(startValue, endValue, Fraction));
                yield return Wait.NextFrame;
            }
        }
        update(lerp(startValue, endValue, reset ? 0f : 1f));
        if (_recorded == gen) _recorded = 0;
        if (_generation == gen) _handle = null;
    }
}
