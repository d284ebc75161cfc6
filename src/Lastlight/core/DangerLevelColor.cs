namespace Lastlight.Core;

/// <summary>Colour band of a danger level. <see cref="NONE"/> means "no colour" to screens; the rules never produce it.</summary>
public enum DangerLevelColor
{
    BLUE = 0,
    YELLOW = 1,
    ORANGE = 2,
    RED = 3,
    ULTRARED = 4,
    NONE = -16,
}
