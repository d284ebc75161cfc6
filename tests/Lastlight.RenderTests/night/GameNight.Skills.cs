using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string DangerPlus = "BtDangerPlus", DangerLabel = "LabelDanger", SkillSlotPrefix = "SkillSlot", SkillRowPrefix = "Skill_",
        DelayTurn = "BtDelayTurn", ChooseSkillText = "Choose a skill";

    /// <summary>The survivor's own danger level as its game screen shows it ("DANGER 7 · YELLOW ...").</summary>
    public static int Danger(AppReportView r) =>
        r.Nodes.FirstOrDefault(n => n.Name == DangerLabel)?.Text is { } t && t.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, var n, ..]
        && int.TryParse(n, out int d) ? d : -1;

    /// <summary>Clicks the dialog button labelled <paramref name="label"/> (the dialog's buttons are named by their place).</summary>
    public void ClickDialogButton(AppWindow w, string label)
    {
        string Button(AppReportView r) =>
            new[] { "ButtonLeft", "ButtonCenter", "ButtonRight" }.FirstOrDefault(b => Inside(r, b, "Label").Any(l => l.Text == label)) ?? "";
        var r = w.WaitFor(r => Button(r).Length > 0, $"a dialog offering {label}");
        w.Click(Button(r));
    }

    /// <summary>
    /// The acting survivor's danger is raised with + until it reaches <paramref name="level"/> (one click at a time,
    /// each seen before the next), its skill slot of the new colour asks to choose, the slot's list is opened and
    /// <paramref name="skill"/> chosen and learned; every game then holds the skill.
    /// </summary>
    public AppReportView DangerUntilSkill(string step, int level, int slot, string skill, string skillName)
    {
        var before = Settled.Digest;
        var w = Acting();
        for (int d = Danger(w.Report); d < level; d++)
        {
            int next = d + 1;
            w.Click(DangerPlus);
            w.WaitFor(r => Danger(r) == next, $"danger {next}");
        }
        string slotName = SkillSlotPrefix + slot;
        w.WaitFor(r => Inside(r, slotName, "LabelSelected").Any(l => l.Text == ChooseSkillText), $"the {slotName} asking to choose a skill");
        w.Click(slotName);
        w.Click(SkillRowPrefix + skill);
        ClickDialogButton(w, "LEARN");
        w.WaitFor(r => r.Dialogs.Count == 0 && Inside(r, slotName, "LabelSelected").Any(l => l.Text == skillName), $"{skillName} learned");
        return Check(step, changedFrom: before);
    }

    /// <summary>The acting survivor (a tactician) delays its activation: the next survivor acts, it comes back at the turn's end.</summary>
    public AppReportView Delay(string step)
    {
        var before = Settled.Digest;
        var w = Acting();
        string survivor = Shown(w.Report);
        w.Click(DelayTurn);
        var r = Check(step, changedFrom: before);
        Assert.Contains(Windows, x => x.Report.Nodes.Any(n => n.Name == "LabelSubtitle" && n.Text?.Contains("delayed") == true)
                                      || x.Report.Nodes.Any(n => n.Text?.Contains(survivor) == true));
        return r;
    }
}
