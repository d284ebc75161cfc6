/*
 * Holds the node names of the search screen as compile-time strings, with no state or logic, so
 * that code building a node and code looking it up can share one spelling. The values are copied
 * into whatever assembly uses them, so a changed string reaches another assembly only when that
 * one is rebuilt.
 */
namespace Lastlight.Ui.Screens.Search;

/// <summary>The names of the equipment search screen's nodes, for tests and the screen audit.</summary>
public static class SearchNodes
{
    public const string View = "CardPicker";
    public const string Page = "CardPickerPage";
    public const string Portrait = "SearchPortrait";
    public const string SurvivorName = "SearchSurvivorName";
    public const string DrawnPile = "DrawnCardsPile";
    public const string DrawnCaption = "DrawnCaption";
    public const string LeftHand = "SearchLeftHand";
    public const string RightHand = "SearchRightHand";
    public const string Reserve = "SearchReserve";
    public const string PanelDraw = "PanelDraw";
    public const string PanelFilters = "PanelFilters";
    public const string Draw = "BtSearch";
    public const string Car = "BtCar";
    public const string Police = "BtPoliceCar";
    public const string Companion = "BtCompanion";
    public const string Starting = "BtStartingCards";
    public const string Wounds = "BtWounds";
    public const string FindCard = "BtFindCard";
    public const string Melee = "BtMelee";
    public const string Ranged = "BtRanged";
    public const string Items = "BtItems";
    /// <summary>
    /// One letter apart from Companion, in name and in value: a mix-up still compiles but looks up
    /// the other node.
    /// </summary>
    public const string Companions = "BtCompanions";
    public const string Special = "BtSpecial";
    public const string Hint = "SearchHint";
    public const string PanelDeck = "PanelDeck";
    public const string DeckCounts = "DeckCounts";
}
