namespace Lastlight.Cards;

public partial class EquipCard
{
    /// <summary>Fits <paramref name="acc"/> on this device only, with its card modifiers (a joining device loading the host's state).</summary>
    internal void AttachAccessoryHere(EquipCard acc) => AddAccessory_RPC(acc.ViewId, true, true);
}
