using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.TradeView;

/// <summary>One side of the trade screen: whose it is, the inventory, the offer, its caption, the agree button and the agreement mark.</summary>
public sealed class TradeElements
{
    public Survivor? survivor;
    public InventoryPanel inventory = null!;
    public CardPile offer = null!;
    public Text labelName = null!;
    public TextButton btAgree = null!;
    public Toggle check = null!;
    public Image portrait = null!;
    public Text survivorName = null!, playerName = null!;
    /// <summary>Captions over the inventory's places, hidden with the inventory.</summary>
    public Node inventoryArea = null!;
}
