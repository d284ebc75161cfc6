/*
 * Keeps the reconnection screen's node names as constants in one place, so that a lookup by name
 * need not repeat the string; a changed value reaches other assemblies only when they are rebuilt.
 */
namespace Lastlight.Ui.Screens.Reconnection;

/// <summary>The names of the reconnection screen's nodes, for tests and the screen audit.</summary>
public static class ReconnectionNodes
{
    public const string View = "PlayerReconnection";
    public const string Shade = "ReconnectionShade";
    public const string Page = "ReconnectionPage";
    public const string Card = "ReconnectionCard";
    public const string Device = "LabelDevice";
    public const string Wait = "LabelWait";
    public const string Players = "PanelPlayersToDevice";
    public const string Hint = "ReconnectionHint";
    public const string List = "PlayerToggles";
    /// <summary>
    /// Only the start of a name: a lookup by this string alone does not give a toggle's full name.
    /// </summary>
    public const string TogglePrefix = "TogglePlayer_";
    public const string Transfer = "BtTransferPlayers";
}
