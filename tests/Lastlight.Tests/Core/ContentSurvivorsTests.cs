/*
 * Runs the shipped content through whole tables of devices held in memory. The content is
 * installed on each device before anything is made, since a device builds its copy of a survivor
 * from its own catalogue. One test makes all the survivors on the host and compares the client's
 * copies; the other seats players, starts a game and passes turns, comparing digests after each
 * step.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Core;

public class ContentSurvivorsTests
{
    [Fact]
    public void EverySurvivorOfTheShippedContentComesToLifeOnEveryDevice()
    {
        var content = TestContent.Shipped;
        using var w = CoreWorld.Create(clients: 1);
        foreach (var d in w.Devices) w.On(d, () => content.InstallOn(d.Runtime));
        // A survivor with a zombie version gives two ids, its own first. One survivor is made per
        // entry, while the count below is of distinct ids.
        var ids = content.expansions.SelectMany(e => e.survivors)
            .SelectMany(s => s.zombieVersionTemplate == null ? new[] { s.id } : new[] { s.id, s.zombieVersionTemplate.id })
            .ToList();
        Assert.Equal(216, ids.Distinct().Count());

        var made = w.On(w.Host, () => ids.Select(id => Survivor.InstantiateByID(id)!).ToList());
        w.Settle();

        Assert.Equal(ids, made.Select(s => s.id));
        foreach (var s in made)
        {
            var copy = w.Mirror(w[1], s);
            Assert.Equal(s.survivorName, copy.survivorName);
            Assert.NotEmpty(copy.skillsDanger1);
            // Counts the copy's learned skills that match a blue one by id, so a blue skill that
            // was missed or learned twice changes the number.
            Assert.Equal(s.skillsDanger0.Length, copy.learnedSkills.Count(k => s.skillsDanger0.Any(b => b.id == k.id)));
        }
        w.AssertSameDigests("every survivor");
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void AGameOfTheShippedContentStartsAndPlaysATurnAcrossDevices()
    {
        var content = TestContent.Shipped;
        using var w = CoreWorld.Create(clients: 2);
        foreach (var d in w.Devices) w.On(d, () => content.InstallOn(d.Runtime));
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => { g.CoreSet = ExpansionId.CORE_1; g.UseEquipDeck = true; g.UseZombieDeck = true; });
        w.On(w.Host, () => { g.fullDecks.Add(ExpansionId.CORE_1); g.zombieDecks.Add(ExpansionId.CORE_1); });
        var defs = content.expansions.First(e => e.id == ExpansionId.CORE_1).survivors;
        int next = 0;
        foreach (var d in w.Devices)
        {
            var p = w.AddPlayer(d, "Player of " + d.Name);
            for (int k = 0; k < 2; k++)
            {
                var placeholder = w.On(d, () => g.AddDummySurvivor(w.Mirror(d, p)))!;
                w.Settle();
                var def = defs[next++ % defs.Count];
                w.Do(d, () => w.GameOf(d).ReplaceSurvivor(w.Mirror(d, placeholder), def));
            }
        }
        Assert.True(g.CanStart);
        w.Do(w.Host, () => g.StartGame(false));
        w.AssertSameDigests("start");
        Assert.All(w.Devices, d => Assert.NotNull(w.GameOf(d).equipDeck));

        // Three devices with two survivors each make six activations, so the seventh goes past a
        // full round, and firstPlayer must be 1 by then.
        for (int i = 0; i < 7; i++)
        {
            var current = w.GameOf(w.Host).CurrentSurvivor!;
            // The turn is ended on the device whose player owns the acting survivor, found through
            // its network index.
            var acting = w.Devices[current.playerOwner!.device!.networkPlayer!.Index];
            w.Do(acting, () => w.GameOf(acting).EndSurvivorRound());
            w.AssertSameDigests("activation " + i);
        }
        Assert.Equal(1, g.firstPlayer);
        w.Harness.AssertNoErrors();
    }
}
