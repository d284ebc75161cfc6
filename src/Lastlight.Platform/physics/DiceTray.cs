using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lastlight.Platform.Physics;

/// <summary>
/// A physics world holding one dice tray: a felt floor at height 0, four walls and an invisible
/// lid, so no die can ever leave the tray however hard it is thrown. Lengths are in die edges
/// (a die is one unit wide), which keeps the solver in the range it is tuned for.
/// </summary>
public sealed class DiceTray : IDisposable
{
    // Thick walls: a die that a hard throw moves far in one substep still lands inside them and is pushed back.
    private const float Thickness = 20f;

    private readonly List<RigidBody> _statics = new();

    public DiceTray(DiceTraySettings? settings = null)
    {
        Settings = settings ?? new DiceTraySettings();
        World = new World
        {
            Gravity = new JVector(0, -Settings.Gravity, 0),
            SubstepCount = Settings.Substeps,
            // Same inputs, same landing: a seeded throw must read the same faces on every run.
            SolveMode = SolveMode.Deterministic,
        };
        World.SolverIterations = (Settings.SolverIterations, Settings.RelaxationIterations);

        var w = Settings.Width; var d = Settings.Depth; var h = Settings.LidHeight;
        AddStatic(new JVector(w + 2 * Thickness, Thickness, d + 2 * Thickness), new JVector(0, -Thickness / 2, 0),
            Settings.FloorFriction, Settings.FloorRestitution);
        AddStatic(new JVector(Thickness, h, d), new JVector(-(w + Thickness) / 2, h / 2, 0), Settings.WallFriction, Settings.WallRestitution);
        AddStatic(new JVector(Thickness, h, d), new JVector((w + Thickness) / 2, h / 2, 0), Settings.WallFriction, Settings.WallRestitution);
        AddStatic(new JVector(w, h, Thickness), new JVector(0, h / 2, -(d + Thickness) / 2), Settings.WallFriction, Settings.WallRestitution);
        AddStatic(new JVector(w, h, Thickness), new JVector(0, h / 2, (d + Thickness) / 2), Settings.WallFriction, Settings.WallRestitution);
        AddStatic(new JVector(w + 2 * Thickness, Thickness, d + 2 * Thickness), new JVector(0, h + Thickness / 2, 0),
            Settings.WallFriction, Settings.WallRestitution);
    }

    public DiceTraySettings Settings { get; }
    public World World { get; }
    /// <summary>Seconds simulated since the tray was made.</summary>
    public double SimulatedTime { get; private set; }

    /// <summary>Creates a die body at rest at the given place.</summary>
    internal RigidBody CreateDieBody()
    {
        var body = World.CreateRigidBody();
        body.AddShape(new BoxShape(1f));
        body.SetMassInertia(Settings.DieMass);
        body.Friction = Settings.DieFriction;
        body.Restitution = Settings.DieRestitution;
        body.Damping = (Settings.LinearDamping, Settings.AngularDamping);
        body.DeactivationTime = TimeSpan.FromSeconds(Settings.SleepAfter);
        body.DeactivationThreshold = (Settings.SleepAngularSpeed, Settings.SleepLinearSpeed);
        body.EnableCcd = Settings.ContinuousCollision;
        return body;
    }

    internal void Remove(RigidBody body) => World.Remove(body);

    public void Step(float dt)
    {
        World.Step(dt, multiThread: false);
        SimulatedTime += dt;
    }

    /// <summary>Whether a point lies inside the tray's box (floor to lid, wall to wall), with a margin.</summary>
    /// <summary>The nearest point at least <paramref name="margin"/> inside the walls, floor and lid.</summary>
    public Vector3 ClampInside(Vector3 p, float margin)
    {
        var hx = Math.Max(0, Settings.Width / 2 - margin);
        var hz = Math.Max(0, Settings.Depth / 2 - margin);
        return new Vector3(Math.Clamp(p.X, -hx, hx), Math.Clamp(p.Y, margin, Math.Max(margin, Settings.LidHeight - margin)), Math.Clamp(p.Z, -hz, hz));
    }

    public bool Contains(Vector3 p, float margin = 0.01f) =>
        Math.Abs(p.X) <= Settings.Width / 2 + margin && Math.Abs(p.Z) <= Settings.Depth / 2 + margin &&
        p.Y >= -margin && p.Y <= Settings.LidHeight + margin;

    public void Dispose() => World.Dispose();

    private void AddStatic(JVector size, JVector position, float friction, float restitution)
    {
        var body = World.CreateRigidBody();
        body.AddShape(new BoxShape(size));
        body.Position = position;
        body.MotionType = MotionType.Static;
        body.Friction = friction;
        body.Restitution = restitution;
        _statics.Add(body);
    }
}
