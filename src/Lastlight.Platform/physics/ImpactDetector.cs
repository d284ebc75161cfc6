using System.Numerics;

namespace Lastlight.Platform.Physics;

/// <summary>
/// Finds the impacts of a physics step from what the step did to the dice, without asking the
/// engine: a die whose velocity changed by more than gravity explains was pushed by something it
/// touches, and the touching neighbour (floor, wall, lid or die) that pushed along that change is
/// what it struck. It only reads the dice, so listening for impacts never changes where they land.
/// </summary>
internal sealed class ImpactDetector
{
    // A surface counts as touched when the die's nearest point is at most this far from it:
    // contacts are resolved with a little slop, and a bounce may already have lifted the die.
    private const float ContactGap = 0.12f;
    // No die moves further than this in a step, whatever hits it: the pair search looks no further.
    private const float MaxReach = 1.5f;

    /// <summary>A die as the step left it, read once: the engine's poses are dear to read per pair.</summary>
    private struct Pose
    {
        public Vector3 Position, Previous, Velocity, Right, Up, Forward;
        public bool Asleep;
    }

    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private Pose[] _poses = [];
    private readonly List<DieImpact> _found = new();
    private readonly HashSet<(int, int)> _pairs = new();

    /// <summary>Change of velocity (beyond gravity's) below which a step pushed nothing.</summary>
    public float MinVelocityChange { get; init; } = 0.5f;
    /// <summary>Closing speed below which a touch is resting contact, not an impact.</summary>
    public float MinSpeed { get; init; } = 0.25f;

    /// <summary>Remembers the dice's motion before a step.</summary>
    public void Before(IReadOnlyList<Die> dice)
    {
        if (_velocity.Length != dice.Count)
        {
            _velocity = new Vector3[dice.Count];
            _spin = new Vector3[dice.Count];
            _poses = new Pose[dice.Count];
        }
        for (var i = 0; i < dice.Count; i++)
        {
            _velocity[i] = dice[i].Velocity;
            _spin[i] = dice[i].AngularVelocity;
        }
    }

    /// <summary>The impacts of the step just made, in die order; the list is reused by the next call.</summary>
    public List<DieImpact> After(IReadOnlyList<Die> dice, DiceTraySettings tray, float dt, float time)
    {
        _found.Clear();
        _pairs.Clear();
        if (_velocity.Length != dice.Count) return _found;
        var gravity = new Vector3(0, -tray.Gravity * dt, 0);
        var anyPushed = false;
        for (var i = 0; i < dice.Count; i++)
        {
            var die = dice[i];
            ref var pose = ref _poses[i];
            pose.Asleep = die.IsAsleep;
            pose.Velocity = die.Velocity;
            anyPushed |= !pose.Asleep && Pushed(i, gravity);
        }
        // a step of dice in flight touches nothing: no poses to read
        if (!anyPushed) return _found;
        for (var i = 0; i < dice.Count; i++)
        {
            var die = dice[i];
            var q = die.Orientation;
            ref var pose = ref _poses[i];
            pose.Position = die.Position;
            pose.Previous = die.PreviousPosition;
            pose.Right = Vector3.Transform(Vector3.UnitX, q);
            pose.Up = Vector3.Transform(Vector3.UnitY, q);
            pose.Forward = Vector3.Transform(Vector3.UnitZ, q);
        }
        for (var i = 0; i < dice.Count; i++)
        {
            // a die at rest strikes nothing; a sleeping neighbour it hits wakes and is seen from this side
            if (_poses[i].Asleep || !Pushed(i, gravity)) continue;
            var push = _poses[i].Velocity - _velocity[i] - gravity;
            if (Strongest(i, push, tray, dt) is not { } hit) continue;
            if (hit.Surface == ImpactSurface.Die)
            {
                var pair = (Math.Min(i, hit.Other), Math.Max(i, hit.Other));
                if (!_pairs.Add(pair)) continue;
                if (hit.Speed >= MinSpeed) _found.Add(new DieImpact(pair.Item1, ImpactSurface.Die, pair.Item2, hit.Speed, time));
            }
            else if (hit.Speed >= MinSpeed) _found.Add(new DieImpact(i, hit.Surface, -1, hit.Speed, time));
        }
        return _found;
    }

    private bool Pushed(int i, Vector3 gravity) =>
        (_poses[i].Velocity - _velocity[i] - gravity).LengthSquared() >= MinVelocityChange * MinVelocityChange;

    // Of the neighbours the die touched during the step, the one that pushed it hardest along the
    // velocity change. A fast die may strike and bounce away within one step, so a neighbour it was
    // closing on fast enough to reach counts as touched, though neither end of the step shows it.
    private (ImpactSurface Surface, int Other, float Speed)? Strongest(int i, Vector3 push, DiceTraySettings tray, float dt)
    {
        var die = _poses[i];
        (ImpactSurface, int, float)? best = null;
        var bestPush = 0f;

        void Consider(ImpactSurface surface, int other, Vector3 normal, float gapAfter, float gapBefore)
        {
            var along = Vector3.Dot(push, normal);
            if (along <= bestPush) return;
            var closing = -Vector3.Dot(PointVelocity(die, _velocity[i], _spin[i], normal), normal);
            if (other >= 0) closing += Vector3.Dot(PointVelocity(_poses[other], _velocity[other], _spin[other], -normal), normal);
            closing = Math.Max(0, closing);
            if (Math.Min(gapAfter, gapBefore - closing * dt) > ContactGap) return;
            bestPush = along;
            best = (surface, other, closing);
        }

        void Static(ImpactSurface surface, Vector3 normal, float reach)
        {
            var extent = Extent(die, normal);
            // distance from the surface's plane, which lies reach away from the tray's centre against the normal
            Consider(surface, -1, normal, Vector3.Dot(die.Position, normal) + reach - extent,
                Vector3.Dot(die.Previous, normal) + reach - extent);
        }

        Static(ImpactSurface.Floor, Vector3.UnitY, 0);
        Static(ImpactSurface.Wall, -Vector3.UnitY, tray.LidHeight);
        Static(ImpactSurface.Wall, Vector3.UnitX, tray.Width / 2);
        Static(ImpactSurface.Wall, -Vector3.UnitX, tray.Width / 2);
        Static(ImpactSurface.Wall, Vector3.UnitZ, tray.Depth / 2);
        Static(ImpactSurface.Wall, -Vector3.UnitZ, tray.Depth / 2);
        for (var j = 0; j < _poses.Length; j++)
        {
            if (j == i) continue;
            var apart = die.Position - _poses[j].Position;
            var distance = apart.Length();
            var before = Vector3.Distance(die.Previous, _poses[j].Previous);
            // two unit cubes further apart than their diagonals cannot touch
            if (Math.Min(distance, before) > 1.75f + MaxReach || distance < 1e-5f) continue;
            var normal = apart / distance;
            var extents = Extent(die, normal) + Extent(_poses[j], normal);
            Consider(ImpactSurface.Die, j, normal, distance - extents, before - extents);
        }
        return best;
    }

    /// <summary>Half the die's width along a direction: how far its surface reaches from its centre.</summary>
    private static float Extent(in Pose die, Vector3 direction) =>
        0.5f * (Math.Abs(Vector3.Dot(direction, die.Right)) + Math.Abs(Vector3.Dot(direction, die.Up)) + Math.Abs(Vector3.Dot(direction, die.Forward)));

    // Velocity of the die's corner that reaches furthest against the normal (the corner that strikes).
    private static Vector3 PointVelocity(in Pose die, Vector3 velocity, Vector3 spin, Vector3 normal)
    {
        var corner = -0.5f * (Sign(Vector3.Dot(normal, die.Right)) * die.Right + Sign(Vector3.Dot(normal, die.Up)) * die.Up
            + Sign(Vector3.Dot(normal, die.Forward)) * die.Forward);
        return velocity + Vector3.Cross(spin, corner);
    }

    private static float Sign(float v) => v >= 0 ? 1 : -1;
}
