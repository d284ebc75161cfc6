namespace Lastlight.Cards;

/// <summary>
/// Makes the visual of a card when the card object comes into being on a device. Registered as a
/// runtime service by the screens; without one (headless devices, tests) cards have no view.
/// </summary>
public interface ICardViewFactory
{
    ICardView? Create(Card card);
}
