using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>The game's two decks and the dealing of starting equipment.</summary>
public partial class Game : ReplicatedObject
{
    public EquipDeck? equipDeck;
    public ZombieDeck? zombieDeck;

    /// <summary>Competitive play hands out this many vests, shared evenly between the teams.</summary>
    public const int CompetitiveVests = 6;

    /// <summary>
    /// Host: the starting cards are handed out by hand on the starting-equipment screen instead of dealt at
    /// random. Chosen on the configuration screen; only the host deals, so no other device needs it.
    /// </summary>
    public bool handOutStartingCards;

    /// <summary>Host: a new game whose starting cards wait to be handed out by hand.</summary>
    public bool startingCardsPending;

    /// <summary>New game on the host: the equipment deck always, starting equipment and zombies as configured.</summary>
    partial void BuildDecksForNewGame()
    {
        EquipDeck.Initialize(coreSet, fullDecks, extraDecks);
        startingCardsPending = useEquipDeck && handOutStartingCards;
        if (useEquipDeck && !handOutStartingCards) DistributeInitialEquip();
        if (useZombieDeck) ZombieDeck.Initialize(zombieDecks);
    }

    /// <summary>The equipment template with that id from the first box of the game that has one.</summary>
    public EquipCard? FindEquip(CardId cardId)
    {
        foreach (var id in expansions)
        {
            var card = ExpansionCatalog.GetExpansion(id)?.FindEquip(cardId);
            if (card != null) return card;
        }
        return null;
    }

    public ZombieCard? DrawZombieCard() => zombieDeck?.Draw();

    partial void WriteDeckDigest(DigestWriter w)
    {
        w.Add("equipDeck", equipDeck?.ViewId.ToString()).Add("zombieDeck", zombieDeck?.ViewId.ToString());
    }

    /// <summary>Deals every survivor's starting equipment (host, new game, equipment deck in use).</summary>
    public void DistributeInitialEquip()
    {
        var log = DeviceRuntime.Current.Log("Game");
        var deck = equipDeck;
        var core = ExpansionCatalog.GetExpansion(coreSet);
        if (deck == null || core == null)
        {
            log.LogError("Cannot deal starting equipment: no deck or core set {CoreSet} unknown", coreSet);
            return;
        }
        if (ExpansionIdEx.RegularStartingItems(coreSet)) DealOneEach(deck, core, log);
        else DealToTeams(deck, core, log);
    }

    private void DealOneEach(EquipDeck deck, Expansion core, ILogger log)
    {
        var list = new List<CardId>(core.startingCards);
        if (list.Count == 0 && core.extraStartingCard == CardId.NONE) return;
        while (list.Count < survivors.Count) list.Add(core.extraStartingCard);
        foreach (var survivor in survivors.ToList())
        {
            if (list.Count == 0) break;
            var id = list[R(list.Count)];
            var card = id == core.extraStartingCard ? deck.SpawnSpecialCard(id) : deck.Draw(id);
            // A starting id without a copy left: this survivor starts without a card.
            list.Remove(id);
            if (card == null)
            {
                log.LogWarning("No starting card {Card} left for {Survivor}", id, survivor);
                continue;
            }
            survivor.LeftHand = card;
        }
    }

    private void DealToTeams(EquipDeck deck, Expansion core, ILogger log)
    {
        var teams = new List<List<Survivor>>();
        int teamsServed = 0;
        for (int t = 0; t < MAX_TEAMS; t++)
        {
            var team = TeamSurvivors(t);
            if (team.Count == 0) continue;
            teams.Add(team);
            int index = 0;
            bool received = false;
            foreach (var id in core.startingCards)
            {
                var card = deck.Draw(id);
                if (card != null)
                {
                    Give(team[index], card, deck);
                    received = true;
                }
                index = (index + 1) % team.Count;
            }
            if (received) teamsServed++;
        }

        foreach (var survivor in survivors.ToList())
        {
            if (survivor.leftHand != null) continue;
            var card = DrawRandomStartingCard(deck, core);
            if (card == null)
            {
                log.LogWarning("No starting card left for {Survivor}", survivor);
                continue;
            }
            survivor.LeftHand = card;
        }

        if (!competitiveMode) return;
        // Without any starting cards no team "received cards"; the vests are then shared by the teams playing.
        int sharing = teamsServed > 0 ? teamsServed : teams.Count;
        if (sharing == 0) return;
        int perTeam = CompetitiveVests / sharing;
        foreach (var team in teams)
        {
            int index = 0;
            for (int i = 0; i < perTeam; i++)
            {
                var vest = deck.SpawnSpecialCard(CardId.BULLETPROOF_VEST);
                if (vest == null)
                {
                    log.LogWarning("No {Card} resource registered: competitive vests not dealt", CardId.BULLETPROOF_VEST);
                    return;
                }
                Give(team[index], vest, deck);
                index = (index + 1) % team.Count;
            }
        }
    }

    /// <summary>
    /// Picks starting ids at random until one still has a copy. When no listed id has a copy left the
    /// survivor gets none (picking again could never succeed).
    /// </summary>
    private EquipCard? DrawRandomStartingCard(EquipDeck deck, Expansion core)
    {
        var ids = core.startingCards;
        if (ids.Count == 0) return null;
        bool AnyLeft() => ids.Any(id => deck.drawPile.Concat(deck.startingCards).Concat(deck.pimpMobile)
            .Concat(deck.companion).Any(c => c.id == id));
        while (AnyLeft())
        {
            var card = deck.Draw(ids[R(ids.Count)]);
            if (card != null) return card;
        }
        return null;
    }

    private List<Survivor> TeamSurvivors(int team)
    {
        var result = new List<Survivor>();
        foreach (var player in players)
            if (player.Team == team) result.AddRange(player.survivors);
        return result;
    }

    /// <summary>Left hand when empty; otherwise the reserve once the right hand is taken; otherwise the right hand.</summary>
    private static void Give(Survivor survivor, EquipCard card, EquipDeck deck)
    {
        if (survivor.leftHand == null) survivor.LeftHand = card;
        else if (survivor.rightHand != null)
        {
            // A full inventory must not swallow the card: it goes back to the deck instead.
            if (!survivor.AddReserveCard(card)) deck.Trash(card);
        }
        else survivor.RightHand = card;
    }

    private static int R(int n) => n <= 0 ? 0 : DeviceRuntime.Current.Random.Range(0, n);
}
