using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>A flag stored as the integer 1 (true) or 0 (false); any other stored integer reads as false.</summary>
public sealed class BoolParam(IKeyValueStore store, string name, bool defaultValue, bool loadNow = true, ILogger? log = null)
    : BaseParam<bool>(store, name, defaultValue, loadNow, log)
{
    private const int Missing = -1;

    protected override bool InternalValue
    {
        get
        {
            var stored = Store.GetInt(name, Missing);
            return stored == Missing ? defaultValue : stored == 1;
        }
        set => Store.SetInt(name, value ? 1 : 0);
    }
}
