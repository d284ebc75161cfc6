/*
 * Builds a row of two buttons that share its width and hands each press to the delegate given to
 * Build. Both buttons are made in every case; callers reach them through the two public fields.
 */
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>The two deck buttons: the equipment deck (search) and the zombie deck (spawn). A deck whose screen this device lacks is not offered.</summary>
public sealed class DecksSidebar : Sidebar
{
    public const string NodeName = "DecksSidebar", EquipName = "BtEquipDeck", ZombieName = "BtZombieDeck";
    /// <summary>
    /// Build only writes these letters into the tooltips; it binds no key to them.
    /// </summary>
    public const string EquipShortcut = "E", ZombieShortcut = "Z";

    public TextButton btEquipDeck = null!;
    public TextButton btZombieDeck = null!;

    public static DecksSidebar Build(Node parent, Action equip, Action zombie)
    {
        var row = Kit.Row(parent, NodeName, Theme.Space.M);
        row.Height(Theme.ControlHeight);
        var side = row.AddComponent<DecksSidebar>();
        side.canMove = false;
        side.btEquipDeck = Kit.Button(row, EquipName, "Search", equip, ButtonStyle.Secondary);
        side.btEquipDeck.Node.GrowX();
        Tip(side.btEquipDeck.Node, "Open the equipment deck (" + EquipShortcut + ")");
        side.btZombieDeck = Kit.Button(row, ZombieName, "Spawn", zombie, ButtonStyle.Secondary);
        side.btZombieDeck.Node.GrowX();
        Tip(side.btZombieDeck.Node, "Open the zombie deck (" + ZombieShortcut + ")");
        return side;
    }

    /// <summary>
    /// Reuses a tooltip already on the node, so a second call replaces the text instead of adding
    /// another component.
    /// </summary>
    internal static void Tip(Node n, string text) => (n.GetComponent<Tooltip>() ?? n.AddComponent<Tooltip>()).text = text;
}
