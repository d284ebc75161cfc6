using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string SpawnScreen = "ZombieCardPicker", DrawZombie = "BtDrawZombie", DrawNext = "BtDrawNext", SpawnCounts = "ZombieCounts";
    public const string Back = "BtBack", ZoomBlocker = "Blocker", SpawnCardPrefix = "CardView_Zombies_";

    /// <summary>The spawn cards a window shows drawn this turn (the enlarged copy of one is not another card).</summary>
    public static IReadOnlyList<string> SpawnCards(AppReportView r) =>
        r.NodesStartingWith(SpawnCardPrefix).Select(n => n.Name).Where(n => !n.EndsWith("_Zoom", StringComparison.Ordinal)).Distinct().ToList();

    /// <summary>The titles of the spawn cards a window shows drawn, in the order they lie.</summary>
    public static IReadOnlyList<string> SpawnTitles(AppReportView r) =>
        SpawnCards(r).Select(name => r.Node(name)!).Select(card => r.Nodes.FirstOrDefault(n => n.Name == "Title"
            && n.X >= card.X && n.Y >= card.Y && n.X + n.W <= card.X + card.W + 1 && n.Y + n.H <= card.Y + card.H + 1)?.Text ?? "").ToList();

    /// <summary>The titles of the spawn cards drawn in the last zombies' turn.</summary>
    public IReadOnlyList<string> LastSpawnTitles { get; private set; } = [];

    /// <summary>
    /// The last activation of the players' turn ends and the zombies have theirs: the host's spawn screen opens
    /// by itself and so does every other computer's, watching. The host draws <paramref name="cards"/> spawn
    /// cards (the first with the screen's button, the next from the enlarged card), the others see the same
    /// cards come, and the host's DONE closes the screen everywhere and discards them.
    /// </summary>
    public AppReportView ZombiesTurn(string step, int cards = 2)
    {
        var before = Settled.Digest;
        Acting().Click(EndTurn);
        foreach (var w in Windows) w.WaitFor(r => r.Screen == SpawnScreen, "the spawn screen to open by itself");
        Host.Click(DrawZombie);
        for (int drawn = 1; drawn < cards; drawn++)
        {
            int now = drawn;
            Host.WaitFor(r => SpawnCards(r).Count == now && r.Node(DrawNext) != null, $"spawn card {now} enlarged");
            Host.Click(DrawNext);
        }
        var all = Host.WaitFor(r => SpawnCards(r).Count == cards, $"{cards} spawn cards drawn");
        var shown = SpawnCards(all);
        LastSpawnTitles = SpawnTitles(all);
        string left = Host.Report.Node(SpawnCounts)?.Text ?? "";
        foreach (var w in Windows.Where(w => w != Host))
            w.WaitFor(r => r.Screen == SpawnScreen && SpawnCards(r).SequenceEqual(shown) && r.Node(SpawnCounts)?.Text == left,
                $"the host's spawn cards ({string.Join(", ", shown)}) watched");

        // the first press on DONE only puts the enlarged card back
        if (Host.Report.Node(ZoomBlocker) != null)
        {
            Host.Click(Back);
            Host.WaitFor(r => r.Node(ZoomBlocker) == null, "the enlarged spawn card put back");
        }
        Host.Click(Back);
        return Check(step, changedFrom: before);
    }
}
