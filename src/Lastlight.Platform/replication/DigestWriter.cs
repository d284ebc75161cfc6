/*
 * Appends key=value; pairs in call order, so the order of Add calls is part of the result.
 */
namespace Lastlight.Platform.Replication;

/// <summary>Accumulates a device's replicated state into a comparable text/hash.</summary>
public sealed class DigestWriter
{
    private readonly System.Text.StringBuilder _text = new();
    /// <summary>
    /// The invariant culture formats a lone 1.5 under x as x=1.5; whatever the device's locale.
    /// </summary>
    public DigestWriter Add(string key, object? value) { _text.Append(key).Append('=').Append(value switch { null => "null", bool b => b ? "1" : "0", System.Collections.IEnumerable e and not string => string.Join(",", e.Cast<object?>()), _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) }).Append(';'); return this; }
    public override string ToString() => _text.ToString();
}
