using System.Text;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Cards;

/// <summary>
/// Base of every card. A card in play is a replicated object: the device that makes it sends the
/// template's <see cref="resourcePath"/> as creation data, and every device fills the new object from
/// its own copy of that template. Templates themselves are card objects built by the content loader;
/// they never enter a scene and carry no view id.
/// </summary>
public abstract partial class Card : ReplicatedObject
{
    public string cardViewTemplate = "";
    public CardId id = CardId.NONE;
    public CardType type;
    public string title = "";
    /// <summary>The printed card number (zombie cards are found again by it).</summary>
    public int number;
    public ExpansionId expansion;
    /// <summary>The key under which every device finds this card's template ("Cards/NAME", "Zombies/12").</summary>
    public string resourcePath = "";

    /// <summary>The screen pile that shows the card, or none. Maintained by the pile.</summary>
    public ICardPile? pile;
    public ICardView? view;

    public virtual bool CanBeRemoved => true;

    /// <summary>True for a definition read from the content (never a card in play).</summary>
    public bool IsTemplate { get; internal set; }

    // a card in play logs on its device; a bare card (a design in the catalogue) has none to log on
    protected ILogger Log => Runtime?.Log("Cards") ?? NullLogger.Instance;

    /// <summary>Copies the definition values of a template of the same class into this card.</summary>
    protected internal virtual void CopyFrom(Card template)
    {
        cardViewTemplate = template.cardViewTemplate;
        id = template.id;
        type = template.type;
        title = template.title;
        number = template.number;
        expansion = template.expansion;
        resourcePath = template.resourcePath;
        Name = template.Name;
    }

    /// <summary>The template of this card's creation data on this device, or none.</summary>
    protected abstract Card? FindTemplate(ExpansionCatalog catalog, string resourcePath);

    /// <summary>Joins the deck that owns cards of this kind on this device.</summary>
    protected abstract void RegisterWithDeck();

    private bool callsRegistered;

    /// <summary>
    /// Registers the card's remote calls. Done when the object enters a scene, not in the constructor:
    /// templates and weapon profiles are card objects too, but they have no channel.
    /// </summary>
    protected virtual void RegisterCalls() { }

    private void EnsureCalls()
    {
        if (callsRegistered) return;
        callsRegistered = true;
        RegisterCalls();
    }

    protected override void OnCreate()
    {
        EnsureCalls();
        base.OnCreate();
    }

    protected override void OnReplicaCreated()
    {
        EnsureCalls();
        base.OnReplicaCreated();
        var path = InstantiationData == null ? "" : Encoding.UTF8.GetString(InstantiationData);
        var catalog = ExpansionCatalog.instance;
        var template = catalog == null ? null : FindTemplate(catalog, path);
        if (template == null)
        {
            // Creation data comes from another device: an unknown key is refused, never looked up elsewhere.
            Log.LogError("Unknown card template \"{Path}\"", path);
            return;
        }
        CopyFrom(template);
        view = Runtime.Service<ICardViewFactory>()?.Create(this);
        RegisterWithDeck();
    }

    /// <summary>Leaves the lists of the deck that owns it on this device (the card is going away everywhere).</summary>
    protected abstract void ForgetInDeck();

    protected override void OnDestroy()
    {
        ForgetInDeck();
        pile?.RemoveCard(this, false);
        pile = null;
        view?.Destroy();
        view = null;
        base.OnDestroy();
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("card", id).Add("type", type).Add("number", number).Add("path", resourcePath);
    }

    public override string ToString() => $"{GetType().Name}({id} \"{title}\" {ViewId})";
}
