using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// The real throwers of the screen: one tray, or two narrower trays side by side for a dual
/// attack, each read by the physics layer and reported to the screen's rules.
/// </summary>
public sealed class PhysicalDice : IDiceTray, IDisposable
{
    /// <summary>One tray alone: room for thirty dice.</summary>
    public static readonly DiceTraySettings SingleTray = new();
    /// <summary>Each of two trays side by side: narrower, for up to about twenty dice each.</summary>
    public static readonly DiceTraySettings DualTray = new() { Width = 11f, Depth = 10f };

    private readonly DiceThrower[] _throwers;
    private Scheduler? _scheduler;
    private bool _settling;

    public PhysicalDice(SharedRandom random, bool dual, Microsoft.Extensions.Logging.ILogger? log = null)
    {
        Dual = dual;
        var tray = dual ? DualTray : SingleTray;
        var hand = new DiceThrowerSettings { Position = new(-tray.Width / 2 + 2.8f, 4.2f, 0f) };
        _throwers = dual
            ? [new DiceThrower(random, hand, tray, log), new DiceThrower(random, hand, tray, log)]
            : [new DiceThrower(random, hand, tray, log)];
        for (var i = 0; i < _throwers.Length; i++)
        {
            var index = i;
            _throwers[i].DiceThrown += (_, hits, results) => Reported?.Invoke(index, hits, (int[])results.Clone());
            _throwers[i].Impacted += (_, impact) => { if (!_settling) Impacted?.Invoke(index, impact); };
        }
    }

    public bool Dual { get; }
    public IReadOnlyList<DiceThrower> Throwers => _throwers;

    /// <summary>A thrower finished a reading: (thrower, hits, face counts).</summary>
    public event Action<int, int, int[]>? Reported;

    /// <summary>A die of a thrower struck something while the dice were seen rolling: (thrower, impact).</summary>
    public event Action<int, DieImpact>? Impacted;

    public void Throw(int thrower, int numDice, int requiredRoll)
    {
        if (thrower >= 0 && thrower < _throwers.Length) _throwers[thrower].ThrowDice(numDice, requiredRoll);
    }

    public void Clear()
    {
        foreach (var t in _throwers) t.Clear();
    }

    public bool Throwing => _throwers.Any(t => t.throwing);

    /// <summary>
    /// Steps every thrower until each reading ended (a scene that shows settled dice at once).
    /// Nobody saw those dice roll, so they are not heard either.
    /// </summary>
    public void Settle()
    {
        _settling = true;
        try
        {
            foreach (var t in _throwers) t.RunUntilDone();
        }
        finally { _settling = false; }
    }

    public void Attach(Scheduler scheduler)
    {
        _scheduler = scheduler;
        foreach (var t in _throwers) t.Attach(scheduler);
    }

    public void Detach()
    {
        foreach (var t in _throwers) t.Detach();
        _scheduler = null;
    }

    public void Dispose()
    {
        foreach (var t in _throwers) t.Dispose();
    }
}
