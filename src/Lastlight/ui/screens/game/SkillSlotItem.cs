using Lastlight.Combat;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>One option of a skill slot's list: a toggle with the skill's name, on when the skill is learned.</summary>
public sealed class SkillSlotItem
{
    public Toggle toggle = null!;
    public Text label = null!;
    public Node gameObject = null!;
    public Node tr = null!;
    public Skill? skill;
    public Image bg = null!;

    /// <summary>Built from an option row: its first text, toggle and image.</summary>
    public static SkillSlotItem From(Node row) => new()
    {
        gameObject = row,
        tr = row,
        toggle = row.GetComponentInChildren<Toggle>(true)!,
        label = row.GetComponentInChildren<Text>(true)!,
        bg = row.GetComponent<Image>()!,
    };
}
