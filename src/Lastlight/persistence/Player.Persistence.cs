using Lastlight.Persistence;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

public sealed partial class Player
{
    public const string CantFindSurvivor = "Cant find Survivor with id ";

    /// <summary>
    /// Loads a saved player: its name and team, then its survivors in order, made anew
    /// (<paramref name="instantiate"/>) or found among those already in the game.
    /// </summary>
    public void Load<T>(PlayerSave<T> save, bool instantiate) where T : class, ICardId, new()
    {
        if (instantiate) Name = save.Name;
        else SetPlayerName(save.Name);
        team = save.team;

        var log = Runtime.Log(nameof(Player));
        var existing = survivors.ToList();
        for (int i = 0; i < save.survivors.Count; i++)
        {
            var survivorSave = save.survivors[i];
            Survivor? s;
            if (instantiate) s = Survivor.InstantiateByID(survivorSave.id);
            // The player's own survivor at that place first: placeholders all share one id. Never
            // another player's: the message describes each player's own survivors.
            else if (i < existing.Count && existing[i].id == survivorSave.id) s = existing[i];
            else s = existing.Find(x => x.id == survivorSave.id)
                     ?? Game.instance?.survivors.Find(x => x.id == survivorSave.id && x.playerOwner == null);
            if (s == null)
            {
                log.LogError(CantFindSurvivor + survivorSave.id);
                continue;
            }
            s.LoadState(survivorSave, replicate: instantiate);
            if (instantiate) s.Owner = this;
            else s.SetOwner(ViewId);
        }
    }
}
