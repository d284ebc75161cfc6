using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string DiceScreen = "DiceRoll", BtAttack = "BtAttack", LabelHits = "LabelHits", LabelHits2 = "LabelHits2",
        LeftHand = "LeftHandSlot", RightHand = "RightHandSlot";

    /// <summary>Attacks thrown so far: survivor, weapon, dual, hits shown by the dice screen.</summary>
    public List<(string Survivor, string Weapon, bool Dual, int Hits)> Attacks { get; } = [];

    /// <summary>
    /// The acting survivor attacks with the weapon in its left hand: the card tapped on the game screen opens the
    /// dice screen, ATTACK throws the dice (two trays when the weapon's twin is in the other hand), and once the
    /// dice lie still the hits are read and the screen closed.
    /// </summary>
    public AppReportView Attack(string step, string weapon, bool dual = false)
    {
        var before = Settled.Digest;
        var w = Acting();
        string survivor = Shown(w.Report);
        ClickInside(w, LeftHand, CardPrefix + weapon);
        var ready = w.WaitFor(r => r.Screen == DiceScreen && r.Node(BtAttack)?.Enabled == true, "the dice screen");
        Assert.Equal($"{survivor}'S ATTACK", ready.Nodes.FirstOrDefault(n => n.Name == "Title" && n.Y < 48)?.Text, StringComparer.OrdinalIgnoreCase);
        w.Click(BtAttack);
        static int? Hits(AppReportView r, string label) =>
            r.Node(label)?.Text is { } t && int.TryParse(t.TrimStart(':', ' '), out int n) ? n : null;
        var thrown = w.WaitFor(r => Hits(r, dual ? LabelHits2 : LabelHits) is not null && Hits(r, LabelHits) is not null, "the dice to lie still");
        int hits = Hits(thrown, LabelHits)!.Value + (dual ? Hits(thrown, LabelHits2)!.Value : 0);
        Attacks.Add((survivor, weapon, dual, hits));
        w.Click(Back);
        return Check(step, changedFrom: before);
    }
}
