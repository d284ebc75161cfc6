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

        var late = w.Join("late");

        DigestDiff.AssertSameEverywhere(w.H);
        var facts = w.Host.Run(() => GameFacts.Of(Game.instance!));
        Assert.Equal(facts, late.Run(() => GameFacts.Of(Game.instance!)));
        Assert.Empty(late.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
        w.H.AssertNoErrors();
    }
}
