using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Persistence;

/// <summary>
/// One stored setting of type <typeparamref name="T"/>: read from the key/value store once,
/// kept in memory, and written through to the store each time it is set.
/// </summary>
public abstract class BaseParam<T>
{
    public readonly string name;
    public readonly T defaultValue;

    protected BaseParam(IKeyValueStore store, string name, T defaultValue, bool loadNow, ILogger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Store = store ?? throw new ArgumentNullException(nameof(store));
        Log = log ?? NullLogger.Instance;
        this.name = name;
        this.defaultValue = defaultValue;
        currentValue = defaultValue;
        if (loadNow) Load();
    }

    protected IKeyValueStore Store { get; }
    protected ILogger Log { get; }

    /// <summary>The value in memory.</summary>
    public T currentValue { get; protected set; }

    /// <summary>The value as the store holds it (reading assumes the key exists).</summary>
    protected abstract T InternalValue { get; set; }

    public bool HasValue => Store.HasKey(name);

    public void Load() => currentValue = HasValue ? InternalValue : Own(defaultValue);

    public T Value
    {
        get => currentValue;
        set
        {
            currentValue = Own(value);
            InternalValue = currentValue;
        }
    }

    /// <summary>Replaces the value in memory only (a stored value found unusable on reading); the store keeps what it has.</summary>
    internal void Correct(T value) => currentValue = Own(value);

    /// <summary>The value this parameter keeps for itself (a copy, for values that can be changed in place).</summary>
    protected virtual T Own(T value) => value;

    public static implicit operator T(BaseParam<T> param) => param.Value;

    public override string ToString() => $"{name}={currentValue}";
}
