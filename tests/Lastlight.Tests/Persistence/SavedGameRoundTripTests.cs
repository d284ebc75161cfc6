using Lastlight.Core;
using Lastlight.Persistence;

namespace Lastlight.Tests.SavedGames;

public class SavedGameRoundTripTests
{
    [Fact]
    public void AFullGameSavedAndResumedInANewRuntimeIsTheSameGame()
    {
        string before;
        string folder;
        using var first = new PersistenceWorld();
        folder = first.Folder;
        FullGame.Play(first);
        before = first.Host.Run(() =>
        {
            var g = Game.instance!;
            g.Save();
            return GameFacts.Of(g);
        });
        Assert.Empty(first.Host.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));

        using var second = new PersistenceWorld(folder);
        var after = second.Host.Run(() =>
        {
            var g = Game.instance!;
            g.LoadGame();
            return GameFacts.Of(g);
        });
        second.H.Settle();

        Assert.Equal(before, after);
        Assert.Empty(second.Host.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
    }
}
