using Lastlight.Cards;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>A list of box identities, each stored as a 32-bit little-endian signed integer.</summary>
/// A list names each box at most once, so reading stops after as many elements as there are boxes.
public sealed class ExpansionListParam(IKeyValueStore store, string name, IEnumerable<ExpansionId>? defaultValue = null, ILogger? log = null)
    : ListParam<ExpansionId>(store, name, defaultValue, static (w, id) => w.Write((int)id), static r => (ExpansionId)r.ReadInt32(), log,
        maxElements: Enum.GetValues<ExpansionId>().Length);
