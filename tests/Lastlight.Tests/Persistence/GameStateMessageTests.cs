/*
 * Checks that a device joining a running game ends up with the host's game, both through a normal
 * join and from a message that lacks the starting pile. Digests compare the replicated state, and
 * GameFacts compares the game's content.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.SavedGames;

public class GameStateMessageTests
{
    [Fact]
    public void ADeviceJoiningMidGameEndsUpWithTheSameGameAsEveryOther()
    {
        using var w = new PersistenceWorld();
        var bob = w.Join("bob");
        FullGame.Play(w, bob);

        // Joins after play has ended, so it has seen none of the moves itself.
        var late = w.Join("late");

        DigestDiff.AssertSameEverywhere(w.H);
        var facts = w.Host.Run(() => GameFacts.Of(Game.instance!));
        Assert.Equal(facts, late.Run(() => GameFacts.Of(Game.instance!)));
        Assert.Empty(late.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
        w.H.AssertNoErrors();
    }

    [Fact]
    public void AMessageWithoutTheStartingPileAsEarlierVersionsSentItStillLoads()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var late = w.Join("late");
        var earlier = w.Host.Run(() =>
        {
            var save = new Game.GameSave<Lastlight.Persistence.NetCardID>(Game.instance!);
            Assert.NotNull(save.equipDeckSave!.startingCards);
            // Cleared before GetBytes, so the encoded message really lacks the pile.
            save.equipDeckSave.startingCards = null;
            return save.GetBytes();
        });

        // Loads over the game received on joining, so loading must replace that state, not add to
        // it.
        late.Run(() => new Lastlight.Persistence.GameStateCodec().Load(Game.instance!, earlier));

        // The joiner works the pile out from the cards nobody holds.
        Assert.Equal(w.GameOn(w.Host).equipDeck!.startingCards.Select(c => c.ViewId), w.GameOn(late).equipDeck!.startingCards.Select(c => c.ViewId));
        DigestDiff.AssertSameEverywhere(w.H);
    }
}
