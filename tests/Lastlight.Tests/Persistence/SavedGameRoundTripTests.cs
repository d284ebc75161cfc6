/*
 * Plays a full game, saves it to a folder, then opens new PersistenceWorld instances on that
 * folder and checks that the loaded game equals the saved one. Games are compared by the text
 * GameFacts.Of builds, and in one test also by the raw bytes of the save file. Game.instance
 * resolves to the device in scope, so each access goes through a device's Run. The first world
 * must save before a later one loads, since the folder is what links them.
 */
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

        // The first world stays open until the method ends, so this one loads the file while its
        // writer still exists.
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
        second.H.AssertNoErrors();
    }

    [Fact]
    public void AGameResumedSeveralTimesInARowIsTheSameGameEachTime()
    {
        using var first = new PersistenceWorld();
        FullGame.Play(first);
        var before = first.Host.Run(() =>
        {
            var g = Game.instance!;
            g.Save();
            return GameFacts.Of(g);
        });
        // Makes sure the resumes below start with a filled reserve, which a faulty load could
        // empty or double.
        Assert.Equal(5, first.Host.Run(() => FullGame.Find(Game.instance!, SurvivorId.THEA).reserve.Length));

        for (int resume = 1; resume <= 4; resume++)
        {
            // Each evening a fresh host resumes the game, which saves it again at once.
            using var next = new PersistenceWorld(first.Folder);
            // StartGame(true) writes the save again, so resume 2 reads what resume 1 wrote. A
            // small loss per cycle would add up, and comparing with the first game's facts exposes
            // it.
            var after = next.Host.Run(() =>
            {
                var g = Game.instance!;
                g.LoadGame();
                g.StartGame(true);
                return GameFacts.Of(g);
            });
            next.H.Settle();
            // The message lists facts present only after the resume; one that vanished fails the
            // test but is not listed.
            Assert.True(before == after, $"resume {resume} differs:\n{string.Join("\n", after.Split(';').Except(before.Split(';')))}");
            Assert.Empty(next.Host.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
            next.H.AssertNoErrors();
        }
    }

    [Fact]
    public void AResumedGamePlaysOnAndADeviceJoiningItGetsTheSameGame()
    {
        using var first = new PersistenceWorld();
        FullGame.Play(first);
        first.Host.Run(() => Game.instance!.Save());

        using var second = new PersistenceWorld(first.Folder);
        // Must be read before StartGame(true) replaces the file.
        var saved = File.ReadAllBytes(second.SaveFileOf(second.Host));
        second.Host.Run(() =>
        {
            var g = Game.instance!;
            g.LoadGame();
            g.StartGame(true);
        });
        second.H.Settle();
        // Starting the resumed game saved it again (the old file became the backup), and the game it
        // wrote is the one it read.
        Assert.Equal(saved, File.ReadAllBytes(second.SaveFileOf(second.Host) + ".bak"));
        Assert.Equal(saved, File.ReadAllBytes(second.SaveFileOf(second.Host)));

        var late = second.Join("late");
        DigestDiff.AssertSameEverywhere(second.H);
        Assert.Equal(second.Host.Run(() => GameFacts.Of(Game.instance!)), late.Run(() => GameFacts.Of(Game.instance!)));

        // Play goes on from where it stopped: Mara acts, then the delayed tacticians in their order.
        var order = new List<SurvivorId>();
        for (int i = 0; i < 3; i++)
        {
            // Noted before EndSurvivorRound, which passes the turn on.
            order.Add(second.Host.Run(() => Game.instance!.CurrentSurvivor!.id));
            second.Host.Run(() => Game.instance!.EndSurvivorRound());
            second.H.Settle();
        }
        Assert.Equal(new[] { SurvivorId.MARA, SurvivorId.NESSA, SurvivorId.THEA }, order);
        DigestDiff.AssertSameEverywhere(second.H);
    }
}
