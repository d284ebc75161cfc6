/*
 * Backs a string option with one named entry in a key-value store, through the accessor BaseParam
 * leaves to it.
 */
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

public sealed class StringParam(IKeyValueStore store, string name, string defaultValue, bool loadNow = true, ILogger? log = null)
    : BaseParam<string>(store, name, defaultValue, loadNow, log)
{
    protected override string InternalValue
    {
        get => Store.GetString(name, defaultValue);
        // Null is replaced first, so SetString never receives it.
        set => Store.SetString(name, value ?? "");
    }
}
