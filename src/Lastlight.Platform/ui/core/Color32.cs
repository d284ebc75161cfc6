namespace Lastlight.Platform.Ui;

/// <summary>A 32-bit RGBA colour (straight alpha), the colour of a mesh vertex.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>Channel-wise product, as a tint or fade multiplies a vertex colour.</summary>
    public static Color32 Multiply(Color32 c, Color k) => new(
        (byte)Math.Clamp((int)(c.r * k.r + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * k.g + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * k.b + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * k.a + 0.5f), 0, 255));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);
    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
