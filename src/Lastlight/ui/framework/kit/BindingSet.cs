using Lastlight.Core;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The bindings of one screen. <see cref="Refresh"/> reads every value and updates only the widgets whose value
/// changed. A <see cref="ViewController"/> refreshes its set on every periodic refresh (the fallback that never
/// misses a change) and, while visible, on each notification named with <see cref="RefreshOn"/>; a write through
/// a bound widget refreshes the set at once.
/// </summary>
public sealed class BindingSet : IEventListener
{
    private readonly List<IBinding> _bindings = new();
    private readonly List<Notification> _notifications = new();
    private bool _listening;

    public int Count => _bindings.Count;

    /// <summary>How many widgets the last <see cref="Refresh"/> touched.</summary>
    public int LastChanged { get; private set; }

    /// <summary>Also raised after every refresh that changed something (for screens that lay out by hand around bound values).</summary>
    public event Action? Changed;

    public Binding<T> Add<T>(Func<T> read, Action<T> show, Action<T>? write = null, IEqualityComparer<T>? equal = null)
    {
        var b = new Binding<T>(read, show, write, equal) { Written = () => Refresh() };
        Add(b);
        return b;
    }

    public void Add(IBinding binding)
    {
        _bindings.Add(binding);
        binding.Refresh();
    }

    public bool Remove(IBinding binding) => _bindings.Remove(binding);

    /// <summary>Reads every bound value; returns how many widgets changed.</summary>
    public int Refresh()
    {
        int changed = 0;
        // a show callback may add bindings (a list building its rows): walk by index
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].Refresh()) changed++;
        LastChanged = changed;
        if (changed > 0) Changed?.Invoke();
        return changed;
    }

    /// <summary>Refreshes on these notifications while listening (a view listens while it is visible).</summary>
    public BindingSet RefreshOn(params Notification[] notifications)
    {
        foreach (var n in notifications)
        {
            if (_notifications.Contains(n)) continue;
            _notifications.Add(n);
            if (_listening) NotificationCenter.RegisterListener(this, n);
        }
        return this;
    }

    public void Listen()
    {
        if (_listening) return;
        _listening = true;
        foreach (var n in _notifications) NotificationCenter.RegisterListener(this, n);
    }

    public void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        foreach (var n in _notifications) NotificationCenter.UnregisterListener(this, n);
    }

    void IEventListener.Notify(Notification n, object? data) => Refresh();
}
