using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Core;

public partial class Survivor
{
    /// <summary>A survivor's state in a saved game: levels, flags, learned skills, actions and inventory.</summary>
    [MessagePackObject]
    public sealed partial class SurvivorSave<T> where T : class, ICardId, new()
    {
        [Key("id")] public SurvivorId id;
        [Key("dangerLevel")] public int dangerLevel;
        [Key("ultraredLevel")] public int ultraredLevel;
        [Key("isDead")] public bool isDead;
        [Key("turnEnded")] public bool turnEnded;
        /// <summary>Per skill of the blue table, in table order: learned or not. Likewise for the other three.</summary>
        [Key("skillsDanger0")] public bool[] skillsDanger0 = [];
        [Key("skillsDanger1")] public bool[] skillsDanger1 = [];
        [Key("skillsDanger2")] public bool[] skillsDanger2 = [];
        [Key("skillsDanger3")] public bool[] skillsDanger3 = [];
        [Key("actions"), MessagePackFormatter(typeof(SurvivorActionListFormatter))] public List<SurvivorAction> actions = new();
        [Key("leftHand")] public InventorySave<T> leftHand = new();
        [Key("rightHand")] public InventorySave<T> rightHand = new();
        /// <summary>One entry per reserve slot: its length is the reserve size.</summary>
        [Key("reserve")] public InventorySave<T>[] reserve = [];

        [SerializationConstructor]
        public SurvivorSave() { }

        public SurvivorSave(Survivor s)
        {
            SurvivorSaveMap<T>.Fields.Save(s, this);
        }

        public bool[] SkillFlags(int level) => level switch
        {
            1 => skillsDanger1,
            2 => skillsDanger2,
            3 => skillsDanger3,
            _ => skillsDanger0,
        };
    }
}
