using Lastlight.Core;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// Hands out the starting equipment of a new game: one random starting card each with the regular
/// core boxes, otherwise the starting cards shared round each team (and, in competitive play, the
/// vests split between the teams).
/// </summary>
internal sealed class StartingEquipmentDealer
{
    private readonly Game _game;

    public StartingEquipmentDealer(Game game) => _game = game;

    /// <summary>Deals every survivor's starting equipment (host, new game, equipment deck in use).</summary>
    public void Deal()
    {
        var log = _game.Runtime.Log("Game");
        var deck = _game.equipDeck;
        var coreSet = _game.coreSet;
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
        while (list.Count < _game.survivors.Count) list.Add(core.extraStartingCard);
        foreach (var survivor in _game.survivors.ToList())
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
        for (int t = 0; t < Game.MAX_TEAMS; t++)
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

        foreach (var survivor in _game.survivors.ToList())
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

        if (!_game.competitiveMode) return;
        // Without any starting cards no team "received cards"; the vests are then shared by the teams playing.
        int sharing = teamsServed > 0 ? teamsServed : teams.Count;
        if (sharing == 0) return;
        int perTeam = Game.CompetitiveVests / sharing;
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
        foreach (var player in _game.players)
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

    private int R(int n) => n <= 0 ? 0 : _game.Runtime.Random.Range(0, n);
}
