using Lastlight.Persistence;

namespace Lastlight.Cards;

public abstract partial class Card
{
    /// <summary>A new saved-record reference of kind <typeparamref name="T"/> to this card.</summary>
    public T GetID<T>() where T : ICardId, new()
    {
        var reference = new T();
        reference.SetId(this);
        return reference;
    }
}
