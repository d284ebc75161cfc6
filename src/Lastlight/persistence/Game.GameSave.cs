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
        /// <summary>What happened so far; absent from saves made before the history was kept.</summary>
        [Key("history")] public List<Lastlight.History.HistoryEntry>? history;

        [SerializationConstructor]
        public GameSave() { }

        /// <summary>The record of <paramref name="game"/> as it stands.</summary>
        public GameSave(Game game)
        {
            GameSaveMap<T>.Fields.Save(game, this);
            players = game.players.Select(p => new Player.PlayerSave<T>(p)).ToList();
            delayedSurvivors = game.delayedSurvivors.Select(s => s.id).ToList();
            history = game.history.Snapshot();
            if (game.useZombieDeck && game.zombieDeck != null) zombieDeckSave = game.zombieDeck.save;
            // The message always carries the piles: without them a joining device would keep the
            // provisional piles it made, with cards in them that survivors hold on the host. It also
            // carries the starting pile, which a joiner cannot work out (a starting card may lie
            // nowhere on the host, set aside when another card took its place).
            if (game.equipDeck != null && (game.useEquipDeck || IsMessage))
                equipDeckSave = new EquipDeck.EquipDeckSave<T>(game.equipDeck, withStartingPile: IsMessage);
            // A joiner holds the open trade already (its calls are buffered); the file does not, so it
            // records the game as if the trade had been cancelled. The running trade is left as it is.
            if (!IsMessage && Lastlight.Trading.Trade.current is { } trade) RecordAsCancelled(game, trade);
        }

        private void RecordAsCancelled(Game game, Lastlight.Trading.Trade trade)
        {
            var saves = new Dictionary<Survivor, Survivor.SurvivorSave<T>>();
            for (int p = 0; p < game.players.Count; p++)
                for (int i = 0; i < game.players[p].survivors.Count; i++)
                    saves[game.players[p].survivors[i]] = players[p].survivors[i];
            GiveBack(trade.trader, trade.CardsDueToTrader(), saves);
            GiveBack(trade.tradee, trade.CardsDueToTradee(), saves);
        }

        /// <summary>What <see cref="Survivor.AddCards"/> would do with the cards, done to the record: hands, then reserve, else discarded.</summary>
        private void GiveBack(Survivor? to, List<EquipCard> cards, Dictionary<Survivor, Survivor.SurvivorSave<T>> saves)
        {
            var save = to != null && saves.TryGetValue(to, out var found) ? found : null;
            foreach (var card in cards)
            {
                if (save != null)
                {
                    if (save.leftHand.item == null) { save.leftHand = new Survivor.InventorySave<T>(card); continue; }
                    if (save.rightHand.item == null) { save.rightHand = new Survivor.InventorySave<T>(card); continue; }
                    int free = Array.FindIndex(save.reserve, e => e.item == null);
                    if (free >= 0) { save.reserve[free] = new Survivor.InventorySave<T>(card); continue; }
                }
                Discard(card);
            }
        }

        /// <summary>As <see cref="EquipDeck.Trash"/> would: an accessory first, special cards gone, car and companion cards back in their piles.</summary>
        private void Discard(EquipCard card)
        {
            if (equipDeckSave == null || card.specialCard) return;
            if (card.accessory != null) equipDeckSave.trash.Insert(0, card.accessory.GetID<T>());
            var pile = card.type switch
            {
                CardType.PIMP_MOBILE => equipDeckSave.pimpMobile,
                CardType.COMPANION => equipDeckSave.companion,
                _ => equipDeckSave.trash,
            };
            pile.Insert(0, card.GetID<T>());
        }

        /// <summary>True for the record of the game-state message (cards named by view id).</summary>
        [IgnoreMember] public static bool IsMessage => typeof(T) == typeof(NetCardID);

        /// <summary>Writes the record to the saved-game file (the previous save is kept as the backup).</summary>
        public void Save()
        {
            if (IsMessage) throw new InvalidOperationException("A game-state message record cannot be saved as the game file.");
            var file = GameSaveFile.Current;
            file.Write(GetBytes());
            file.Log.LogInformation("Saved game to: {Path}", file.FilePath);
        }

        /// <summary>The record encoded: the bytes of the file, or of the game-state message.</summary>
        public byte[] GetBytes() => SaveEncoding.Encode(this, IsMessage ? SaveEncoding.MessageKind : SaveEncoding.FileKind);
    }
}
