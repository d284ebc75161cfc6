using Lastlight.Cards;

namespace Lastlight.Persistence;

/// <summary>
/// How a saved record points at a card: remembered from a card in play, found again when the record
/// is loaded. The file names cards by identity (any copy will do); the message to a joining device
/// names the very card object.
/// </summary>
public interface ICardId
{
    /// <summary>Remembers <paramref name="c"/>.</summary>
    void SetId(Card c);

    /// <summary>The card this reference names in the current game, or none (no game, no deck, no such card).</summary>
    EquipCard? GetCard();
}
