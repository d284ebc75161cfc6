using Lastlight.Cards;
using Lastlight.Persistence;
using MessagePack;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

public partial class Game
{
    /// <summary>
    /// A whole game as the host keeps it in the saved file (<typeparamref name="T"/> =
    /// <see cref="SavedCardID"/>) and sends it to a device joining mid-game (<see cref="NetCardID"/>).
    /// </summary>
    [MessagePackObject(AllowPrivate = true)]
    public sealed partial class GameSave<T> where T : class, ICardId, new()
    {
        [Key("expansions")] public List<ExpansionId> expansions = new();
        [Key("players")] public List<Player.PlayerSave<T>> players = new();
        [Key("delayedSurvivors")] public List<SurvivorId> delayedSurvivors = new();
        [Key("useEquipDeck")] public bool useEquipDeck;
        [Key("useZombieDeck")] public bool useZombieDeck;
        [Key("competitiveMode")] public bool competitiveMode;
        [Key("equipDeckSave")] public EquipDeck.EquipDeckSave<T>? equipDeckSave;
        [Key("zombieDeckSave")] public ZombieDeck.ZombieDeckSave? zombieDeckSave;
        [Key("currentPlayer")] public int currentPlayer;
        /// <summary>The first player's index (the name is the record's, the content is <c>Game.firstPlayer</c>).</summary>
        [Key("firstSurvivor")] public int firstSurvivor;
        [Key("currentSurvivor")] public int currentSurvivor;
        // Kept for the record's shape; the danger level is derived from the survivors again on load.
        [Key("dangerLevel")] private int dangerLevel;
        [Key("coreSet")] public ExpansionId coreSet = ExpansionId.CORE_1;
        [Key("fullDecks")] public List<ExpansionId> fullDecks = new();
        [Key("extraDecks")] public List<ExpansionId> extraDecks = new();
        [Key("zombieDecks")] public List<ExpansionId> zombieDecks = new();
        /// <summary>Kept for the record's shape: always written empty, never read.</summary>
        [Key("horde")] public List<ZombieSpawnType> horde = new();

        [SerializationConstructor]
        public GameSave() { }

        /// <summary>The record of <paramref name="game"/> as it stands.</summary>
        public GameSave(Game game)
        {
            expansions = new List<ExpansionId>(game.expansions);
            useEquipDeck = game.useEquipDeck;
            useZombieDeck = game.useZombieDeck;
            competitiveMode = game.competitiveMode;
            currentPlayer = game.currentPlayer;
            firstSurvivor = game.firstPlayer;
            currentSurvivor = game.currentSurvivor;
            coreSet = game.coreSet;
            fullDecks = new List<ExpansionId>(game.fullDecks);
            extraDecks = new List<ExpansionId>(game.extraDecks);
            zombieDecks = new List<ExpansionId>(game.zombieDecks);
            players = game.players.Select(p => new Player.PlayerSave<T>(p)).ToList();
            delayedSurvivors = game.delayedSurvivors.Select(s => s.id).ToList();
            if (game.useZombieDeck && game.zombieDeck != null) zombieDeckSave = game.zombieDeck.save;
            // The message always carries the piles: without them a joining device would keep the
            // provisional piles it made, with cards in them that survivors hold on the host.
            if (game.equipDeck != null && (game.useEquipDeck || IsMessage)) equipDeckSave = new EquipDeck.EquipDeckSave<T>(game.equipDeck);
        }

        /// <summary>True for the record of the game-state message (cards named by view id).</summary>
        [IgnoreMember] public static bool IsMessage => typeof(T) == typeof(NetCardID);

        /// <summary>Writes the record to the saved-game file (the previous save is kept as the backup).</summary>
        public void Save()
        {
            if (IsMessage) throw new InvalidOperationException("A game-state message record cannot be saved as the game file.");
            var file = GameSaveFile.Current;
            file.Write(GetBytes());
            Lastlight.Platform.Runtime.DeviceRuntime.Current.Log(nameof(Game)).LogInformation("Saved game to: {Path}", file.FilePath);
        }

        /// <summary>The record encoded: the bytes of the file, or of the game-state message.</summary>
        public byte[] GetBytes() => SaveEncoding.Encode(this, IsMessage ? SaveEncoding.MessageKind : SaveEncoding.FileKind);
    }
}
