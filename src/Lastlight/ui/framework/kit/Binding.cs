namespace Lastlight.Ui.Framework;

/// <summary>
/// A value read from the game (<c>read</c>) and shown by a widget (<c>show</c>). The widget is touched only when the
/// value changed, so refreshing a screen of unchanged values rebuilds nothing. A widget the user changes hands the
/// new value to <see cref="Write"/>, which goes through the game's own operation (a property setter that sends the
/// remote call) and then reads back what the game holds: a change the game refused is shown as refused.
/// </summary>
public sealed class Binding<T> : IBinding
{
    private readonly Func<T> _read;
    private readonly Action<T> _show;
    private readonly Action<T>? _write;
    private readonly IEqualityComparer<T> _equal;
    private bool _shown;
    private T _last = default!;

    public Binding(Func<T> read, Action<T> show, Action<T>? write = null, IEqualityComparer<T>? equal = null)
    {
        _read = read;
        _show = show;
        _write = write;
        _equal = equal ?? EqualityComparer<T>.Default;
    }

    /// <summary>The value last shown.</summary>
    public T Value => _last;

    /// <summary>Called by the set that owns the binding after a write, so dependent values follow at once.</summary>
    internal Action? Written { get; set; }

    public bool Refresh()
    {
        T v = _read();
        if (_shown && _equal.Equals(v, _last)) return false;
        _last = v;
        _shown = true;
        _show(v);
        return true;
    }

    /// <summary>The user set <paramref name="value"/> on the widget: the game's operation applies it, then every value of
    /// the set is read again (the widget is corrected when the game holds something else).</summary>
    public void Write(T value)
    {
        if (_write is null) return;
        // the widget already shows the value: record it so the read-back only touches it when the game disagrees
        _last = value;
        _shown = true;
        try
        {
            _write(value);
        }
        finally
        {
            // also when the operation threw: the widget must not keep showing a value the game never took
            if (Written is { } w) w();
            else Refresh();
        }
    }
}
