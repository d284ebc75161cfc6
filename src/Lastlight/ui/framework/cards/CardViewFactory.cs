using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// Makes the view of every card that comes into being on this device, kept hidden under one holder node until
/// a pile shows it. The card screens register it as the runtime's <see cref="ICardViewFactory"/>.
/// </summary>
public sealed class CardViewFactory : ICardViewFactory
{
    public const string HolderName = "CardViews";

    private readonly Node _holder;
    private readonly Pictures? _pictures;

    public CardViewFactory(Node layer, Pictures? pictures)
    {
        _holder = new Node(HolderName, layer);
        _holder.SetActive(false);
        _pictures = pictures;
    }

    public Pictures? Pictures => _pictures;

    public ICardView? Create(Card card) => _holder.IsDestroyed ? null : CardView.CreateCardView(card, _holder, _pictures);

    /// <summary>Registers a factory for this device's main layer (once) and returns it.</summary>
    public static CardViewFactory Install(Node layer, Pictures? pictures)
    {
        var rt = layer.Canvas?.UiRoot.Runtime ?? throw new InvalidOperationException("Card views need a layer of a device's interface.");
        if (rt.Service<ICardViewFactory>() is CardViewFactory existing && !existing._holder.IsDestroyed) return existing;
        var f = new CardViewFactory(layer, pictures);
        rt.Set<ICardViewFactory>(f);
        return f;
    }
}
