namespace Lastlight.Ui.Framework;

public static class Easing
{
    /// <summary>Quadratic ease in and out: slow at both ends, 0 -> 0, 0.5 -> 0.5, 1 -> 1.</summary>
    public static float QuadInOut(float t)
    {
        float u = 2f * t;
        if (u < 1f) return 0.5f * u * u;
        float v = u - 1f;
        return -0.5f * (v * (v - 2f) - 1f);
    }
}
