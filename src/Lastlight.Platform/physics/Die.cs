using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lastlight.Platform.Physics;

/// <summary>One six-sided die: a one-unit rigid box in a tray. See <see cref="DieReading"/> for its face layout.</summary>
public sealed class Die
{
    internal Die(RigidBody body, int index)
    {
        Body = body;
        Index = index;
    }

    internal RigidBody Body { get; }
    public int Index { get; }

    /// <summary>The pose before the last physics step, to draw between steps.</summary>
    public Vector3 PreviousPosition { get; private set; }
    public Quaternion PreviousOrientation { get; private set; } = Quaternion.Identity;

    /// <summary>The pose a fraction <paramref name="t"/> of the way from the previous step to the last one.</summary>
    public (Vector3 Position, Quaternion Orientation) PoseAt(float t) =>
        (Vector3.Lerp(PreviousPosition, Position, t), Quaternion.Slerp(PreviousOrientation, Orientation, t));

    internal void RememberPose()
    {
        PreviousPosition = Position;
        PreviousOrientation = Orientation;
    }

    public Vector3 Position { get { var p = Body.Position; return new Vector3(p.X, p.Y, p.Z); } }

    public Quaternion Orientation
    {
        get { var q = Body.Orientation; return new Quaternion(q.X, q.Y, q.Z, q.W); }
    }

    /// <summary>At rest, as the physics engine decides (the body's island went to sleep).</summary>
    public bool IsAsleep => !Body.IsActive;

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Orientation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Orientation);

    public Vector3 Velocity { get { var v = Body.Velocity; return new Vector3(v.X, v.Y, v.Z); } }
    public Vector3 AngularVelocity { get { var v = Body.AngularVelocity; return new Vector3(v.X, v.Y, v.Z); } }

    public DieReading Read() => DieReading.Read(Up, Forward, Right, Vector3.UnitY);

    /// <summary>The face nearest to the top, tilted or not.</summary>
    public int NearestFace() => DieReading.Nearest(Up, Forward, Right, Vector3.UnitY);

    internal void Place(Vector3 position, Quaternion orientation)
    {
        Body.Position = new JVector(position.X, position.Y, position.Z);
        Body.Orientation = new JQuaternion(orientation.X, orientation.Y, orientation.Z, orientation.W);
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        RememberPose();
    }

    internal void Launch(Vector3 velocity, Vector3 angularVelocity)
    {
        Body.Velocity = new JVector(velocity.X, velocity.Y, velocity.Z);
        Body.AngularVelocity = new JVector(angularVelocity.X, angularVelocity.Y, angularVelocity.Z);
        Body.SetActivationState(true);
    }

    /// <summary>Caps the spin, as real dice never spin faster than friction and air allow.</summary>
    internal void ClampSpin(float max)
    {
        var w = Body.AngularVelocity;
        var len = w.Length();
        if (len > max) Body.AngularVelocity = w * (max / len);
    }
}
