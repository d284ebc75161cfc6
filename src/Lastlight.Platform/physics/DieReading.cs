using System.Numerics;

namespace Lastlight.Platform.Physics;

/// <summary>
/// What a die at rest shows. The die's faces sit on its local axes: up (+Y) shows 1 and down 6,
/// forward (+Z) 3 and back 4, right (+X) 2 and left 5, so opposite faces add up to 7.
/// </summary>
public readonly record struct DieReading(int Face, bool Tilted, float UpDot)
{
    /// <summary>|axis · up| strictly between these means the die leans on something.</summary>
    public const float TiltLow = 0.125f, TiltHigh = 0.875f;
    /// <summary>An axis this close to straight up or down names the face on top.</summary>
    public const float FaceLimit = 0.8f;

    public bool HasFace => Face > 0;

    /// <summary>Reads a die from its three local axes given in world space.</summary>
    public static DieReading Read(Vector3 up, Vector3 forward, Vector3 right, Vector3 worldUp)
    {
        var u = Vector3.Dot(up, worldUp);
        var f = Vector3.Dot(forward, worldUp);
        var r = Vector3.Dot(right, worldUp);
        if (IsTilted(u) || IsTilted(f)) return new DieReading(0, true, u);
        return new DieReading(FaceOf(u, f, r), false, u);
    }

    /// <summary>
    /// The face nearest to the top whatever the lean: used only when a die keeps leaning after
    /// every allowed re-throw, so that a reading always ends with the face a player would call.
    /// </summary>
    public static int Nearest(Vector3 up, Vector3 forward, Vector3 right, Vector3 worldUp)
    {
        var u = Vector3.Dot(up, worldUp);
        var f = Vector3.Dot(forward, worldUp);
        var r = Vector3.Dot(right, worldUp);
        var au = Math.Abs(u); var af = Math.Abs(f); var ar = Math.Abs(r);
        if (af >= au && af >= ar) return f > 0 ? 3 : 4;
        if (ar >= au) return r > 0 ? 2 : 5;
        return u > 0 ? 1 : 6;
    }

    private static bool IsTilted(float dot)
    {
        var a = Math.Abs(dot);
        return a > TiltLow && a < TiltHigh;
    }

    private static int FaceOf(float u, float f, float r)
    {
        if (f > FaceLimit) return 3;
        if (f < -FaceLimit) return 4;
        if (r > FaceLimit) return 2;
        if (r < -FaceLimit) return 5;
        if (u > FaceLimit) return 1;
        if (u < -FaceLimit) return 6;
        return 0;
    }
}
