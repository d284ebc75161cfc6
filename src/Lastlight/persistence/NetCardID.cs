using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using MessagePack;

namespace Lastlight.Persistence;

/// <summary>
/// A card reference by the card object's view id: used in the game-state message to a late device,
/// where the very same card object exists on both ends.
/// </summary>
[MessagePackObject]
public partial class NetCardID : ICardId
{
    [Key("id")] public SerializableViewId id;

    public NetCardID() { }
    public NetCardID(ViewId viewId) { id = SerializableViewId.From(viewId); }

    [IgnoreMember] public ViewId ViewId => id.ToViewId();

    public void SetId(Card c) => id = SerializableViewId.From(c.ViewId);

    public EquipCard? GetCard() => Game.instance?.equipDeck?.GetCardById(ViewId);

    public override string ToString() => "NetCardID" + id;
}
