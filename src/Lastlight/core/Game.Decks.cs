using Lastlight.Cards;
using Lastlight.Platform.Replication;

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
    internal void BuildDecksForNewGame()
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
    public void DistributeInitialEquip() => new StartingEquipmentDealer(this).Deal();
}
