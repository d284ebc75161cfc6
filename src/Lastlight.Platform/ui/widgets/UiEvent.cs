namespace Lastlight.Platform.Ui;

/// <summary>A widget callback list (a button's click, a toggle's change). Listeners may add or remove listeners while it runs.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();
    public void AddListener(Action a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();
    public int ListenerCount => _listeners.Length;
    public void Invoke() { foreach (var a in _listeners) a(); }
}
