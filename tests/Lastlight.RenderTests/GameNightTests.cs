using Lastlight.RenderTests.Night;

namespace Lastlight.RenderTests;

/// <summary>
/// A game night through the windows of three app processes (see <see cref="GameNight"/>): gathered as at
/// any table, the activations played by the device whose survivor acts, a whole players' turn and the
/// zombies' turn, and the history opened on every computer. After every step the three games are equal
/// (the digest holds the history too).
/// </summary>
public sealed class GameNightTests
{
    [SkippableFact]
    public void ThreeComputersPlayAGameNightAndAllReadTheSameHistory()
    {
        using var night = GameNight.Create();
        night.Gather();

        // Each survivor in turn: the computer that plays it ends its activation; after the sixth the
        // zombies have their turn and the next players' turn begins with the next seat.
        int survivors = GameNight.Seats.Sum(s => s.Survivors.Length);
        for (int step = 0; step < survivors - 1; step++)
            night.EndActivation($"activation {step + 1} ended");
        night.ZombiesTurn("the zombies' turn");
        night.EndActivation("the second turn's first activation ended");

        // The history on every computer, opened from its game screen, says the same.
        var lines = night.History();
        // newest first: the second turn's second activation on top, then the spawn cards the host drew (as the
        // zombies' turn runs beside the next players' turn), the first activation, the new turn, the zombies' turn
        var spawns = night.LastSpawnTitles.Reverse().Select(t => "Spawn card: " + t).ToList();
        string[] newest = ["Giselle acts", .. spawns, "Tobias acts", "Turn 2 begins", "The zombies' turn", "Desmond acts"];
        Assert.Equal(newest, lines.Take(newest.Length), StringComparer.OrdinalIgnoreCase);

        // The night's mishaps and the next evening, then one more turn, each step checked (see GameNight.Resume).
        night.BackToGame();
        night.Resuming();
    }
}
