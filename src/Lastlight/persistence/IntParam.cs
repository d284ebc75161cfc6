/*
 * Stores one integer setting under its name, giving BaseParam the typed read and write.
 */
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

public sealed class IntParam(IKeyValueStore store, string name, int defaultValue, bool loadNow = true, ILogger? log = null)
    : BaseParam<int>(store, name, defaultValue, loadNow, log)
{
    protected override int InternalValue
    {
        // Hands the default to the store, so this getter makes no missing-key check itself.
        get => Store.GetInt(name, defaultValue);
        set => Store.SetInt(name, value);
    }
}
