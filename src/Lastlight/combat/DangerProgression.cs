using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// How a survivor moves up the colour scale and what that unlocks: its colour from its danger and
/// ultrared levels, going past red into ultrared (the scale starts over) and back, and when one
/// more skill of each table may be learned.
/// </summary>
internal readonly struct DangerProgression
{
    private readonly Survivor _s;

    public DangerProgression(Survivor survivor) => _s = survivor;

    public DangerLevelColor Colour =>
        _s.ultraredLevel > 0 ? DangerLevelColor.ULTRARED : Game.DangerLevelToColor(_s.dangerLevel);

    public bool IsInUltrared => _s.ultraredLevel > 0 || _s.dangerLevel > 42;

    /// <summary>Going past red starts the colour scale over at 0; coming back from ultrared lands on red (43).</summary>
    public void SetUltraredLevel(int value)
    {
        if (value == _s.ultraredLevel) return;
        _s.dangerLevel = value > _s.ultraredLevel ? 0 : 43;
        _s.ultraredLevel = value;
        (_s.game ?? Game.instance)?.DangerLevelChanged();
    }

    public static int CountLearned(Skill[] table)
    {
        int n = 0;
        foreach (var s in table) if (s.IsLearned) n++;
        return n;
    }

    /// <summary>
    /// Whether one more skill of a table may be learned now: one yellow, one orange and one red per
    /// pass through the colours, the passes counted by the ultrared level.
    /// </summary>
    public bool CanLearnSkill(int level)
    {
        var s = _s;
        switch (level)
        {
            case 0:
                return CountLearned(s.skillsDanger0) < s.skillsDanger0.Length && (s.dangerLevel >= 0 || s.ultraredLevel > 0);
            case 1:
                // Only the first yellow skill counts; the yellow table is never empty in content.
                if (s.skillsDanger1.Length == 0 || s.skillsDanger1[0].IsLearned) return false;
                return s.dangerLevel >= Survivor.YellowDangerLevel || s.ultraredLevel > 0;
            case 2:
                if (s.dangerLevel < Survivor.OrangeDangerLevel) return false;
                return CountLearned(s.skillsDanger2) <= Math.Min(s.ultraredLevel, s.skillsDanger2.Length - 1);
            case 3:
                if (s.dangerLevel < Survivor.RedDangerLevel) return false;
                return CountLearned(s.skillsDanger3) <= s.ultraredLevel;
            default:
                return false;
        }
    }
}
