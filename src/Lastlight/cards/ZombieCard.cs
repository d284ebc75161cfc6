using Lastlight.Core;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// A zombie spawn card with one line per danger level (blue, yellow, orange, red). Every zombie card
/// carries the identity <see cref="CardId.ZOMBIE"/>; cards are told apart by view id on the wire and by
/// <see cref="Card.number"/> in saves.
/// </summary>
public class ZombieCard : Card
{
    public string subTitle = "";
    public SpecialSpawn specialSpawn;
    /// <summary>Index 0 blue, 1 yellow, 2 orange, 3 red.</summary>
    public List<ZombieSpawn> dangerLevels = new();

    public ZombieCard()
    {
        id = CardId.ZOMBIE;
        type = CardType.ZOMBIE;
    }

    protected internal override void CopyFrom(Card template)
    {
        base.CopyFrom(template);
        var t = (ZombieCard)template;
        subTitle = t.subTitle;
        specialSpawn = t.specialSpawn;
        dangerLevels = t.dangerLevels.Select(l => l.Copy()).ToList();
        // Whatever the definition says, a zombie card is a zombie card.
        id = CardId.ZOMBIE;
        type = CardType.ZOMBIE;
    }

    protected override Card? FindTemplate(ExpansionCatalog catalog, string path) => catalog.FindZombieTemplate(path);

    protected override void RegisterWithDeck()
    {
        var deck = Game.instance?.zombieDeck;
        if (deck == null)
        {
            Log.LogWarning("Zombie card {Card} created without a zombie deck", this);
            return;
        }
        deck.AddCard(this);
    }

    protected override void ForgetInDeck() => Game.instance?.zombieDeck?.Forget(this);

    public override void WriteDigest(DigestWriter w)
    {
        base.WriteDigest(w);
        w.Add("lines", dangerLevels);
    }
}
