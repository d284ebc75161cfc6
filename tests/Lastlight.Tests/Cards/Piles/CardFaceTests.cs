/*
 * Checks the text, visibility and colours that a card's face takes from its data. Each test adds a
 * card to a pile on a PileTable, fetches the view made for it and reads the labels of its face.
 * Pulses run on the table's clock, so time has to be advanced before a colour is compared.
 */
using Lastlight.Cards;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Tests.Cards.Piles;

/// <summary>What a card view prints, from the card's data.</summary>
public class CardFaceTests
{
    [Fact]
    public void A_zombie_card_shows_its_number_and_four_spawn_rows_and_pulses_the_row_of_the_danger_level()
    {
        using var t = new PileTable();
        var pile = t.Pile("Drawn", 0, 0, 400, 350, maxCards: 0);
        // The four rows cover a normal count, a zero count with a zombie type, another type, and
        // an empty row with quantity -1 and type NONE.
        var z = new ZombieCard
        {
            Name = "Zombies_12", number = 12, title = "The Quiet Street", subTitle = "by the chapel",
            dangerLevels =
            [
                new ZombieSpawn { text = "Walkers", quantity = 2, type = ZombieSpawnType.WALKER },
                new ZombieSpawn { text = "Nothing", quantity = 0, type = ZombieSpawnType.WALKER },
                new ZombieSpawn { text = "Runners", quantity = 3, type = ZombieSpawnType.RUNNER },
                new ZombieSpawn { text = "", quantity = -1, type = ZombieSpawnType.NONE },
            ],
        };
        pile.AddCard(z, false);
        var face = PileTable.View(z).face!;

        Assert.Equal("#12", face.labelNumber.Value);
        Assert.Equal("THE QUIET STREET", face.labelTitle.Value);
        Assert.Equal(["WALKERS", "NOTHING", "RUNNERS", ""], face.dangerTexts.Select(x => x.Value));
        // Only positive counts get the "x" suffix: 2 gives "2x", while 0 and -1 print as they are.
        Assert.Equal(["2x", "0", "3x", "-1"], face.dangerQuantities.Select(x => x.Value));
        // The zero row still shows its quantity but no zombie picture; the NONE row hides both,
        // although its label holds "-1".
        Assert.Equal([true, true, true, false], face.dangerQuantities.Select(x => x.Node.ActiveSelf));
        Assert.Equal([true, false, true, false], face.dangerZombies.Select(x => x.Node.ActiveSelf));
        Assert.False(face.stats.ActiveSelf);

        // Level 20 selects the third row (index 2). Half a second into the pulse its colour must
        // have left the base colour while the first row keeps its own.
        face.HighlightDanger(20);
        t.Advance(0.5);
        Assert.NotEqual(CardFace.DangerRowColours[2], face.dangerRows[2].Color);
        Assert.Equal(CardFace.DangerRowColours[0], face.dangerRows[0].Color);
        face.StopPulses();
        t.Advance(0.05);
        Assert.Equal(CardFace.DangerRowColours[2], face.dangerRows[2].Color);
    }

    [Fact]
    public void A_weapon_prints_its_statistics_with_the_special_values_spelled_out()
    {
        using var t = new PileTable();
        var pile = t.Pile("Hand", 0, 0, 250, 350);
        // A value of -1 is printed as a word: "spec" for dice and to-hit, "a lot" for damage. The
        // range joins both ends, here "0-2".
        var w = new WeaponCard { Name = "Hose", title = "Fire Hose", minRange = 0, maxRange = 2, dice = -1, toHit = -1, damage = -1, attackNoise = true };
        pile.AddCard(w, false);
        var face = PileTable.View(w).face!;

        Assert.True(face.stats.ActiveSelf);
        Assert.Equal(["0-2", "spec", "spec", "a lot"], face.statValues.Select(x => x.Value));
        Assert.StartsWith("NOISY", face.labelNoise.Value);

        w.damaged = true;
        PileTable.View(w).Position = PileTable.View(w).TargetPosition;
        // A damaged card lies turned by half a circle, pi radians.
        Assert.Equal(MathF.PI, PileTable.View(w).Node.LocalRotation, 3);
    }
}
