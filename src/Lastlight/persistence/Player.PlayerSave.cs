using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Core;

public sealed partial class Player
{
    /// <summary>A player in a saved game: name, team and survivors in the player's own order.</summary>
    [MessagePackObject]
    public sealed partial class PlayerSave<T> where T : class, ICardId, new()
    {
        [Key("Name")] public string Name = "";
        [Key("team")] public int team;
        [Key("survivors")] public List<Survivor.SurvivorSave<T>> survivors = new();
        /// <summary>
        /// The installation the player came from, so that the devices of a resumed game get their players
        /// back when they join again; empty in records written before it was kept.
        /// </summary>
        [Key("guid")] public string guid = "";

        [SerializationConstructor]
        public PlayerSave() { }

        public PlayerSave(Player p)
        {
            Name = p.playerName;
            team = p.team;
            guid = p.guid;
            survivors = p.survivors.Select(s => new Survivor.SurvivorSave<T>(s)).ToList();
        }
    }
}
