using System.Globalization;

namespace Lastlight.Platform.Storage;

/// <summary>One value of a key/value store: an integer, a float or a text.</summary>
public readonly record struct StoredValue
{
    public enum Kind { Int, Float, String }

    private StoredValue(Kind type, long integer, double real, string? text) { Type = type; Integer = integer; Real = real; Text = text; }

    public Kind Type { get; }
    public long Integer { get; }
    public double Real { get; }
    public string? Text { get; }

    public static StoredValue Of(int value) => new(Kind.Int, value, value, null);
    public static StoredValue Of(float value) => new(Kind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(Kind.String, 0, 0, value);
    /// <summary>An integer from a file; it may be out of the int32 range, which reads as not an int.</summary>
    internal static StoredValue OfInteger(long value) => new(Kind.Int, value, value, null);
    internal static StoredValue OfReal(double value) => new(Kind.Float, 0, value, null);

    public bool TryGetInt(out int value)
    {
        value = 0;
        switch (Type)
        {
            case Kind.Int when Integer is >= int.MinValue and <= int.MaxValue:
                value = (int)Integer; return true;
            // A whole number written by hand as 1.0 is still that integer.
            case Kind.Float when Real == Math.Floor(Real) && Real is >= int.MinValue and <= int.MaxValue:
                value = (int)Real; return true;
            default:
                return false;
        }
    }

    public bool TryGetFloat(out float value)
    {
        value = Type switch { Kind.Int => Integer, Kind.Float => (float)Real, _ => 0f };
        return Type != Kind.String && float.IsFinite(value);
    }

    public override string ToString() => Type switch
    {
        Kind.Int => Integer.ToString(CultureInfo.InvariantCulture),
        Kind.Float => Real.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}
