/*
 * Stores a box identity as a plain integer: each read passes the default cast to int and casts the
 * result back, without testing that the number names a box.
 */
using Lastlight.Cards;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>A box identity stored as its number.</summary>
public sealed class ExpansionParam(IKeyValueStore store, string name, ExpansionId defaultValue, bool loadNow = true, ILogger? log = null)
    : BaseParam<ExpansionId>(store, name, defaultValue, loadNow, log)
{
    protected override ExpansionId InternalValue
    {
        get => (ExpansionId)Store.GetInt(name, (int)defaultValue);
        set => Store.SetInt(name, (int)value);
    }
}
