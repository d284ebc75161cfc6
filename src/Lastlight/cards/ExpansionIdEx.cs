namespace Lastlight.Cards;

/// <summary>Rules attached to box identities.</summary>
public static class ExpansionIdEx
{
    public static bool IsCore(ExpansionId e) => (int)e < 1000;

    /// <summary>The core sets whose survivors each get one random card of the starting list.</summary>
    public static bool RegularStartingItems(ExpansionId e) => e is ExpansionId.CORE_1 or ExpansionId.CORE_2;

    public static bool HasTeams(ExpansionId e) => e == ExpansionId.CORE_3;

    public static bool HasCompetitive(ExpansionId e) => e == ExpansionId.CORE_3;
}
