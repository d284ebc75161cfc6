/*
 * Gives the nodes of the starting-equipment screen their names as constants, so the code that
 * builds a node and the code that looks it up use the same string.
 */
namespace Lastlight.Ui.Screens.StartingEquipment;

/// <summary>The names of the starting-equipment screen's nodes, for tests and the screen audit.</summary>
public static class StartingNodes
{
    public const string View = "StartingCards";
    public const string Page = "StartingPage";
    public const string Pile = "StartingCardsPile";
    public const string Survivors = "StartingSurvivors";
    /// <summary>
    /// A prefix only: SurvivorReady.Build appends the row's index, so index 2 gives
    /// "SurvivorReady_2".
    /// </summary>
    public const string RowPrefix = "SurvivorReady_";
    public const string Portrait = "StartingPortrait";
    public const string SurvivorName = "StartingSurvivorName";
    public const string LeftHand = "StartingLeftHand";
    public const string RightHand = "StartingRightHand";
    public const string Reserve = "StartingReserve";
    public const string Continue = "BtContinue";
    public const string Hint = "StartingHint";
}
