using Lastlight.Persistence;

namespace Lastlight.Core;

public partial class Survivor
{
    /// <summary>Loads a saved survivor through the replicating setters (cards are always loaded).</summary>
    public void Load<T>(SurvivorSave<T> save, bool loadCards) where T : class, ICardId, new() => LoadState(save, replicate: true);

    /// <summary>
    /// Sets the survivor's state from the record: through the replicating setters (the host resuming
    /// a game) or, without <paramref name="replicate"/>, on this device only (a device joining mid-game).
    /// </summary>
    internal void LoadState<T>(SurvivorSave<T> save, bool replicate) where T : class, ICardId, new() =>
        new SurvivorLoader(this).LoadState(save, replicate);
}
