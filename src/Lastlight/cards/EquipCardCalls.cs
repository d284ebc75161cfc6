using Lastlight.Platform.Replication;

namespace Lastlight.Cards;

/// <summary>
/// The remote calls on an equipment card's channel, each declared once. Any device that moves or
/// fits the card sends them (the inventory, a dismantle, the deck trashing the card). The wire names
/// are fixed: peers and saved behaviour rely on them.
/// </summary>
public static class EquipCardCalls
{
    public static readonly RemoteCall<bool> RPC_SetDamaged = new("RPC_SetDamaged", Delivery.ALL, SenderRule.Anyone);
    /// <summary>The accessory's view id, whether the weapon keeps its own pile place, whether the accessory's skills apply.</summary>
    public static readonly RemoteCall<ViewId, bool, bool> AddAccessory_RPC = new("AddAccessory_RPC", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall0 RemoveAccessory = new("RemoveAccessory", Delivery.ALL, SenderRule.Anyone);
}
