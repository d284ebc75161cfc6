using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

/// <summary>What every step's check looks at besides the digests: the cards, and a picture of each window.</summary>
public sealed partial class GameNight
{
    /// <summary>
    /// Where the pictures of the night are kept: STEP-NUMBER-STEP-WINDOW.png, one per window and step; the
    /// night over the bad network keeps its own, so neither run's pictures replace the other's.
    /// </summary>
    public string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", _artifacts);

    /// <summary>The card count of the first checked step: the decks own the same cards all night.</summary>
    public AppReportView.CardsView? FirstCards { get; private set; }

    /// <summary>
    /// Every computer sees the game's cards in the same places, none in two at once, as many of each kind
    /// as at the first step; and with every window back on its game screen, none still on its way.
    /// </summary>
    partial void CheckCards(string step)
    {
        var digest = Settled.Digest;
        var seen = Windows.Select(w => (w, r: w.WaitFor(r => r.Digest == digest, $"{w}'s report of the game after \"{step}\""))).ToList();
        FirstCards ??= seen[0].r.Cards;
        var first = FirstCards;
        var hostPlaces = Places(seen[0].r.Cards);
        bool allOnGameScreens = seen.All(x => x.r.Screen == x.r.GameScreen && x.r.Dialogs.Count == 0);
        foreach (var (w, r) in seen)
        {
            var c = r.Cards;
            Assert.True(c.EquipmentTwice == 0 && c.ZombieTwice == 0, $"after \"{step}\" {w} sees a card in two places: {c}");
            Assert.True(c.Equipment == first.Equipment && c.Zombie == first.Zombie,
                $"after \"{step}\" {w} counts {c.Equipment} equipment and {c.Zombie} zombie cards, the night began with {first.Equipment} and {first.Zombie}: {c}");
            Assert.True(hostPlaces == Places(c), $"after \"{step}\" {w} sees the cards elsewhere than the host: {c} / host {seen[0].r.Cards}");
            if (allOnGameScreens)
                Assert.True(c.Settled, $"after \"{step}\" every window shows its game, yet {w} sees cards on their way: {c}");
        }
    }

    private static string Places(AppReportView.CardsView c) =>
        string.Join(" ", c.EquipmentPlaces.Concat(c.ZombiePlaces.Select(p => new KeyValuePair<string, int>("zombie " + p.Key, p.Value)))
            .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")) + $" loose {c.EquipmentLoose}/{c.ZombieLoose}";

    /// <summary>A picture of every window, numbered by the step so the folder reads as the night went.</summary>
    partial void Keep(string step)
    {
        if (_steps.Count == 1 && Directory.Exists(ArtifactFolder))
            foreach (var old in Directory.GetFiles(ArtifactFolder, "*.png")) File.Delete(old);
        Fleet.Snapshot(ArtifactFolder, $"{_steps.Count:00} {step}");
    }
}
