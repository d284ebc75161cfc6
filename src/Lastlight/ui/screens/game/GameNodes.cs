/*
 * Gathers the node names as compile-time constants, which are copied into each assembly that uses
 * them, so a changed value reaches another assembly only when that is rebuilt.
 */
namespace Lastlight.Ui.Screens.GameView;

/// <summary>The names of the game screen's nodes, for tests and the screen audit.</summary>
public static class GameNodes
{
    public const string View = "GameView";
    public const string Page = "GamePage";
    public const string BgTint = "BgTint";
    public const string Avatar = "ImgAvatar";
    public const string Dead = "ImgDead";
    public const string SurvivorName = "LabelSurvivorName";
    public const string Subtitle = "LabelSubtitle";
    /// <summary>
    /// Inside this class the plain name DangerBar means this string, not the component type of the
    /// same name.
    /// </summary>
    public const string DangerBar = "DangerBar";
    public const string Wounds = "WoundsTracker";
    public const string LeftHand = "LeftHandSlot";
    public const string RightHand = "RightHandSlot";
    public const string Reserve = "Reserve";
    public const string ReserveCaption = "LabelReserve";
    public const string Trash = "Trash";
    /// <summary>
    /// Only the start of a name: code that builds a slot and code that looks it up must append the
    /// same ending.
    /// </summary>
    public const string SkillSlotPrefix = "SkillSlot";
    public const string Actions = "PanelActions";
    public const string ActionPrefix = "Action_";
    public const string EndTurn = "BtEndTurn";
    public const string Activate = "BtActivateSurvivor";
    public const string Delay = "BtDelayTurn";
    public const string Defend = "BtDefend";
    public const string Zombivor = "BtZombivor";
    public const string Previous = "BtPreviousSurvivor";
    public const string Next = "BtNextSurvivor";
    public const string SurvivorArea = "SurvivorArea";
}
