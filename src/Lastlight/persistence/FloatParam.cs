/*
 * Stores a float through the store's own float calls, without converting it, and passes the
 * default along with each read as the fallback.
 */
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

public sealed class FloatParam(IKeyValueStore store, string name, float defaultValue, bool loadNow = true, ILogger? log = null)
    : BaseParam<float>(store, name, defaultValue, loadNow, log)
{
    protected override float InternalValue
    {
        get => Store.GetFloat(name, defaultValue);
        set => Store.SetFloat(name, value);
    }
}
