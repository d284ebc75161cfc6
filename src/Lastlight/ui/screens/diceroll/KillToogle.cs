namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>One zombie type shown on the screen with the damage that kills it.</summary>
public readonly record struct KillToogle(string zombieType, int minDamage)
{
    /// <summary>The zombie types of the screen, weakest first.</summary>
    public static readonly KillToogle[] Layout =
    [
        new("WALKER", 1),
        new("RUNNER", 1),
        new("FATTY", 2),
        new("ABOMINATION", 3),
    ];
}
