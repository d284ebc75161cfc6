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
        night.StartingEquipment();

        // The first players' turn: Ann's survivors, then Ben's, Cy's and Dee's.
        night.Attack("Mara attacks", "SNUB_REVOLVER");
        night.EndActivation("Mara's activation ended", next: "Philippa");
        night.SearchWithFriend("Philippa searches");
        night.EndActivation("Philippa's activation ended", next: "Tobias");
        night.Trade("Tobias and Abel trade", night.ByAddress, "ABEL", give: "CROWBAR", take: "PIPE_WRENCH");
        night.EndActivation("Tobias's activation ended", next: "Giselle");
        night.DangerUntilSkill("Giselle learns a skill", level: 7, slot: 2, skill: "MOVE_ACTION", skillName: "+1 Free Move");
        night.SearchWithFriend("Giselle searches");
        night.EndActivation("Giselle's activation ended", next: "Abel");
        night.Attack("Abel attacks", "CROWBAR");
        night.EndActivation("Abel's activation ended", next: "Thea");
        night.ZombiesTurn("the first zombies' turn");

        // The second: Ben's survivors first; Thea, a tactician, acts after everyone else.
        Assert.Equal("Tobias", GameNight.Shown(night.Acting().Report));
        night.EndActivation("Tobias's second activation ended", next: "Giselle");
        night.EndActivation("Giselle's second activation ended", next: "Abel");
        night.EndActivation("Abel's second activation ended", next: "Thea");
        night.Delay("Thea delays");
        Assert.Equal("Mara", GameNight.Shown(night.Acting().Report));
        night.FindTwins("Mara takes a pair of dual weapons", 
            ("SERVICE_PISTOL", "Duty Pistol", GameNight.BtRanged), ("MACHETE", "Cane Knife", GameNight.BtMelee), ("SAWN_OFF", "Short Barrels", GameNight.BtRanged));
        night.Attack("Mara attacks with both hands", night.LastTwins, dual: true);
        night.EndActivation("Mara's second activation ended", next: "Philippa");
        night.EndActivation("Philippa's second activation ended", next: "Thea");
        night.ZombiesTurn("the delayed activation and the second zombies' turn", cards: 1);

        // The third: Cy's survivor first.
        foreach (var (survivor, next) in new[] { ("Abel", "Thea"), ("Thea", "Mara"), ("Mara", "Philippa"), ("Philippa", "Tobias"), ("Tobias", "Giselle") })
            night.EndActivation($"{survivor}'s third activation ended", next);
        night.ZombiesTurn("the third zombies' turn");
        night.EndActivation("the fourth turn's first activation ended", next: "Mara");

        // The history on every computer, opened from its game screen, says the same.
        var lines = night.History();
        // newest first: the fourth turn's second activation on top, then the spawn cards the host drew (as the
        // zombies' turn runs beside the next players' turn), the first activation, the new turn, the zombies' turn
        var spawns = night.LastSpawnTitles.Reverse().Select(t => "Spawn card: " + t).ToList();
        string[] newest = ["Mara acts", .. spawns, "Thea acts", "Turn 4 begins", "The zombies' turn", "Giselle acts"];
        Assert.Equal(newest, lines.Take(newest.Length), StringComparer.OrdinalIgnoreCase);

        // The game night's summary counts what the windows showed: three turns ended, three zombies' turns, the
        // attacks with the hits their dice showed, the searches.
        var (turns, zombies, tallies) = night.Summary();
        Assert.Equal("4 turns played", turns);
        Assert.Equal("3 zombies' turns", zombies);
        Assert.NotEmpty(tallies);
        foreach (var (name, tally) in tallies)
        {
            var attacks = night.Attacks.Where(a => a.Survivor.Equals(name, StringComparison.OrdinalIgnoreCase)).ToList();
            int searches = night.Searches.Count(s => s.Survivor == name);
            string expected = $"{attacks.Count} attack{(attacks.Count == 1 ? "" : "s")} · {attacks.Sum(a => a.Hits)} hit{(attacks.Sum(a => a.Hits) == 1 ? "" : "s")} · "
                              + $"{searches} search{(searches == 1 ? "" : "es")}";
            Assert.True(expected == tally, $"{name}: the summary says \"{tally}\", the windows showed \"{expected}\" "
                                           + $"(attacks: {string.Join("; ", night.Attacks)}; searches: {string.Join("; ", night.Searches.Select(s => s.Survivor))})");
        }

        // The night's mishaps and the next evening, then one more turn, each step checked (see GameNight.Resume).
        night.BackToGame();
        night.Resuming();
    }
}
