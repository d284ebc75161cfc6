/*
 * Listeners sit in an array that is replaced, not altered, on each add or remove, so a running
 * Invoke finishes over the array it started with.
 */
namespace Lastlight.Platform.Ui;

/// <summary>A widget callback list with one argument (the new value).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();
    public void AddListener(Action<T> a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action<T> a)
    {
        // Only the first match goes; an unknown listener is ignored.
        int i = Array.IndexOf(_listeners, a);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();
    public int ListenerCount => _listeners.Length;
    public void Invoke(T value) { foreach (var a in _listeners) a(value); }
}
