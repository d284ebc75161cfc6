using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Combat;

/// <summary>The survivor starts the game holding <see cref="quantity"/> cards of one design.</summary>
public class StartsWithSkill : Skill, IEventListener
{
    public int quantity = 1;
    /// <summary>The design the survivor starts with (its template is looked up in the catalogue).</summary>
    public CardId cardTemplate = CardId.NONE;

    public override bool Apply(Survivor s)
    {
        owner = s;
        // Only the device that owns the survivor hands out the cards; the hand and reserve setters
        // carry them to every other device.
        if (((ReplicatedObject)s).IsMine) NotificationCenter.RegisterListener(this, Notification.GAME_STARTED);
        return true;
    }

    public virtual void Notify(Notification n, object? data)
    {
        if (n != Notification.GAME_STARTED) return;
        NotificationCenter.UnregisterListener(this);
        var s = owner;
        if (s == null) return;
        for (int i = 0; i < quantity; i++)
        {
            var card = Game.instance?.equipDeck?.Draw(cardTemplate);
            if (card == null)
            {
                var template = ExpansionCatalog.instance?.GetTemplate(cardTemplate);
                if (template == null) return;
                card = EquipDeck.CreateCard(template);
            }
            if (s.leftHand == null) s.LeftHand = card;
            else if (s.rightHand == null) s.RightHand = card;
            else s.AddReserveCard(card);
        }
    }

    protected override void OnDestroy()
    {
        NotificationCenter.UnregisterListener(this);
        base.OnDestroy();
    }

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (StartsWithSkill)target;
        t.quantity = quantity;
        t.cardTemplate = cardTemplate;
    }
}
