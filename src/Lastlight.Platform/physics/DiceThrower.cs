using System.Numerics;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Platform.Physics;

/// <summary>Callback of a finished reading: the thrower, its hits and the face counts (element k = dice showing k + 1).</summary>
public delegate void DiceThrownHandler(DiceThrower thrower, int numHits, int[] results);

/// <summary>
/// Throws physical dice into its own tray, waits until the engine puts every die to sleep and
/// reads the faces on top. A die that comes to rest leaning on another die or a wall makes the
/// whole throw go again, a few times at most; after that only the leaning die is thrown again,
/// and after that its face nearest the top is read, so every reading ends.
/// Every random number comes from the given <see cref="SharedRandom"/>: a seed replays a throw.
/// </summary>
public sealed class DiceThrower : IDisposable, Lastlight.Platform.Ui.ILiveScene
{
    private readonly SharedRandom _random;
    private readonly ILogger _log;
    private readonly List<Die> _dice = new();
    private readonly ImpactDetector _impacts = new();
    private Scheduler? _scheduler;
    private float _sinceLaunch;

    public DiceThrower(SharedRandom random, DiceThrowerSettings? settings = null, DiceTraySettings? tray = null, ILogger? log = null)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? NullLogger.Instance;
        Settings = settings ?? new DiceThrowerSettings();
        Tray = new DiceTray(tray);
    }

    public DiceThrowerSettings Settings { get; }
    public DiceTray Tray { get; }

    public int numDice => _dice.Count;
    public int requiredRoll { get; private set; }
    public int numHits { get; private set; }
    public IReadOnlyList<Die> dice => _dice;
    /// <summary>After a reading, element k is the number of dice showing k + 1.</summary>
    public int[] results { get; } = new int[6];
    /// <summary>The faces read, one per die in order (0 before the first reading).</summary>
    public int[] Faces { get; private set; } = [];
    /// <summary>Waiting for the dice to settle.</summary>
    public bool throwing { get; private set; }
    /// <summary>Seconds since the throw, added up every physics step.</summary>
    public float throwTimer { get; private set; }
    /// <summary>A reading finished since the last throw.</summary>
    public bool isDone { get; private set; }

    /// <summary>Whole re-throws made by the current (or last) reading because a die leaned.</summary>
    public int Rethrows { get; private set; }
    /// <summary>Single leaning dice thrown again by the current (or last) reading.</summary>
    public int Nudges { get; private set; }
    /// <summary>Dice of the last reading read by their nearest face after every re-throw was spent.</summary>
    public int ForcedReadings { get; private set; }
    /// <summary>Dice put back into the tray after being pushed through a wall (should stay 0).</summary>
    public int Escapes { get; private set; }
    /// <summary>The last reading read dice that had not come to rest in time.</summary>
    public bool TimedOut { get; private set; }

    public event DiceThrownHandler? DiceThrown;

    /// <summary>
    /// A die struck the floor, a wall or another die during a step (in die order within a step).
    /// Found only while someone listens; listening never changes how the dice fall.
    /// </summary>
    public event DieImpactHandler? Impacted;

    /// <summary>Moves whenever a die moved, appeared or went: a drawing of the tray is stale when it differs.</summary>
    public long Version { get; private set; }

    /// <summary>Runs this thrower on the scheduler's fixed physics steps.</summary>
    public void Attach(Scheduler scheduler)
    {
        Detach();
        _scheduler = scheduler;
        scheduler.FixedStep += OnFixedStep;
        scheduler.FrameStep += OnFrame;
    }

    public void Detach()
    {
        if (_scheduler is null) return;
        _scheduler.FixedStep -= OnFixedStep;
        _scheduler.FrameStep -= OnFrame;
        _scheduler = null;
    }

    /// <summary>Throws <paramref name="n"/> dice; a die showing <paramref name="required"/> or more is a hit.</summary>
    public void ThrowDice(int n, int required)
    {
        isDone = false;
        requiredRoll = required;
        numHits = 0;
        Rethrows = 0;
        Nudges = 0;
        ForcedReadings = 0;
        TimedOut = false;
        n = Math.Max(0, n);
        if (n != _dice.Count)
        {
            RemoveDice();
            for (var i = 0; i < n; i++) _dice.Add(new Die(Tray.CreateDieBody(), i));
            Faces = new int[n];
        }
        Launch();
    }

    /// <summary>Destroys the dice.</summary>
    public void Clear()
    {
        RemoveDice();
        Faces = [];
        throwing = false;
        Version++;
    }

    /// <summary>One physics step: advances the tray and reads the dice once they all sleep.</summary>
    public void Step(float dt)
    {
        if (!throwing) return;
        throwTimer += dt;
        _sinceLaunch += dt;
        if (_dice.Count > 0)
        {
            foreach (var d in _dice) d.RememberPose();
            var listening = Impacted is not null;
            if (listening) _impacts.Before(_dice);
            Tray.Step(dt);
            Version++;
            if (listening)
                foreach (var impact in _impacts.After(_dice, Tray.Settings, dt, throwTimer)) Impacted?.Invoke(this, impact);
            foreach (var d in _dice)
            {
                d.ClampSpin(Settings.MaxAngularSpeed);
                // A die squeezed hard enough to be pushed through a wall comes back in at rest.
                if (!Tray.Contains(d.Position, 0.5f))
                {
                    d.Place(Tray.ClampInside(d.Position, 0.6f), d.Orientation);
                    d.Launch(Vector3.Zero, Vector3.Zero);
                    Escapes++;
                }
            }
        }
        var asleep = true;
        foreach (var d in _dice)
            if (!d.IsAsleep) { asleep = false; break; }
        if (!asleep && _sinceLaunch < Settings.SettleTimeout) return;
        if (!asleep)
        {
            TimedOut = true;
            _log.LogWarning("Dice still moving {Seconds:0.0} s after the throw; reading them as they lie", _sinceLaunch);
        }
        throwing = false;
        ReadDice();
    }

    /// <summary>Steps until the reading ends (for headless use); returns the simulated seconds it took.</summary>
    public float RunUntilDone(float dt = 1f / 50f, float maxSeconds = 600f)
    {
        var start = throwTimer;
        while (throwing && throwTimer - start < maxSeconds) Step(dt);
        return throwTimer - start;
    }

    public void Dispose()
    {
        Detach();
        Tray.Dispose();
    }

    /// <summary>
    /// How far between the last two physics steps the dice are to be drawn (1 when not run by a
    /// scheduler, or at rest: the last step's pose).
    /// </summary>
    public float DrawFraction => throwing && _scheduler is { } s ? (float)s.FixedStepFraction : 1f;

    // While dice move, every frame draws them at a new point between two steps.
    private void OnFrame()
    {
        if (throwing) Version++;
    }

    private void OnFixedStep() => Step((float)(_scheduler?.FixedDeltaTime ?? 1.0 / 50.0));

    private void RemoveDice()
    {
        foreach (var d in _dice) Tray.Remove(d.Body);
        _dice.Clear();
    }

    private void Launch()
    {
        var forward = Vector3.Normalize(Settings.Forward);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var lift = Vector3.Cross(forward, side);
        var (cols, rows) = HandShape(_dice.Count);
        var places = new Vector3[_dice.Count];
        for (var i = 0; i < _dice.Count; i++)
        {
            // The hand holds the dice in a small block of layers across the throw, so that no
            // two dice start inside each other.
            var layer = i / (cols * rows);
            var inLayer = i % (cols * rows);
            places[i] = Settings.Position
                + side * ((inLayer % cols - (cols - 1) / 2f) * Settings.HandSpacing)
                + lift * ((inLayer / cols - (rows - 1) / 2f) * Settings.HandSpacing)
                - forward * (layer * Settings.HandSpacing);
        }
        // A hand near a wall moves in as a whole: clamping dice one by one would stack them.
        var shift = HandShift(places);
        for (var i = 0; i < _dice.Count; i++)
        {
            var position = places[i] + shift + InsideUnitSphere() * Settings.OffsetRadius;
            _dice[i].Place(position, _random.Rotation());
            LaunchOne(_dice[i], forward * Settings.ForcePerMass * Tray.Settings.DieMass);
        }
        throwing = true;
        throwTimer = 0;
        _sinceLaunch = 0;
        Version++;
    }

    private Vector3 HandShift(Vector3[] places)
    {
        if (places.Length == 0) return Vector3.Zero;
        var min = places[0]; var max = places[0];
        foreach (var p in places) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        const float margin = 0.8f;
        var shift = Vector3.Zero;
        var lo = new Vector3(-Tray.Settings.Width / 2 + margin, margin, -Tray.Settings.Depth / 2 + margin);
        var hi = new Vector3(Tray.Settings.Width / 2 - margin, Tray.Settings.LidHeight - margin, Tray.Settings.Depth / 2 - margin);
        for (var axis = 0; axis < 3; axis++)
        {
            float a = min[axis], b = max[axis], l = lo[axis], h = hi[axis];
            var d = a < l ? l - a : b > h ? h - b : 0;
            shift[axis] = d;
        }
        return shift;
    }

    // Velocity change of a force held for one physics step; the torque's spin is capped.
    private void LaunchOne(Die die, Vector3 force)
    {
        const float step = 1f / 50f;
        var mass = Tray.Settings.DieMass;
        var torque = InsideUnitSphere() * Settings.TorquePerMass * mass;
        var inertia = mass / 6f; // a solid cube of edge 1
        var spin = torque / inertia * step;
        var len = spin.Length();
        if (len > Settings.MaxAngularSpeed) spin *= Settings.MaxAngularSpeed / len;
        die.Launch(force / mass * step, spin);
    }

    private void ReadDice()
    {
        Array.Clear(results);
        var hits = 0;
        for (var i = 0; i < _dice.Count; i++)
        {
            var die = _dice[i];
            var reading = die.Read();
            int face;
            if (reading.HasFace) face = reading.Face;
            else
            {
                if (!reading.Tilted) _log.LogWarning("TestDice failed: {UpDot}", reading.UpDot);
                if (Rethrows < Settings.MaxRethrows)
                {
                    Rethrows++;
                    Launch();
                    return;
                }
                if (Nudges < Settings.MaxNudges)
                {
                    Nudges++;
                    Nudge(die);
                    return;
                }
                face = die.NearestFace();
                ForcedReadings++;
            }
            Faces[i] = face;
            results[face - 1]++;
            if (face >= requiredRoll) hits++;
        }
        numHits = hits;
        DiceThrown?.Invoke(this, hits, results);
        isDone = true;
    }

    // Throws one leaning die up again, towards the middle of the tray, without touching the others.
    private void Nudge(Die die)
    {
        var p = die.Position;
        var toCentre = new Vector3(-p.X, 0, -p.Z);
        if (toCentre.LengthSquared() > 1e-6f) toCentre = Vector3.Normalize(toCentre);
        var velocity = Vector3.UnitY * Settings.NudgeSpeed + toCentre * 2f + InsideUnitSphere() * 1.5f;
        var spin = Vector3.Normalize(InsideUnitSphere() + new Vector3(0.01f, 0, 0)) * Settings.MaxAngularSpeed * 0.5f;
        die.Launch(velocity, spin);
        throwing = true;
        _sinceLaunch = 0;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private static (int cols, int rows) HandShape(int n) => n switch
    {
        <= 1 => (1, 1),
        <= 2 => (2, 1),
        <= 4 => (2, 2),
        <= 6 => (3, 2),
        <= 9 => (3, 3),
        _ => (4, 3),
    };
}
