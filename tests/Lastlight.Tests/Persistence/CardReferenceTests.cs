/*
 * Checks how a card reference from a saved game or a network message is turned back into a card
 * object. A saved reference knows only the kind of card, so GetCard searches places in a fixed
 * order and may create a copy; a network reference names one particular object. Each rule gets a
 * fresh world and deck, arranged so that the place under test is the first that can supply the
 * card. The tests then check where the card came from and that it has left that place.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Cards;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// Finding the card a saved reference names, in the fixture's harbor deck. (Copies of a card compare
/// equal, so "that card" is always checked by reference.)
/// </summary>
public class CardReferenceTests
{
    /// <summary>
    /// The texts double as switch labels in the test below, so a changed text must be changed in
    /// both places; the default branch throws on a mismatch.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "a copy that is nowhere comes first", "then one out of the draw pile", "then one out of the discard pile",
        "then a starting card", "then a new special card", "then a new copy of a survivor's own card",
        "then a new copy of a starting-equipment skill's card", "else none", "a fitted accessory is not free",
        "a card back in the car pile is taken out of it",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASavedReferenceFindsItsCardInOrder(string rule)
    {
        using var w = new PersistenceWorld(catalog: TestContent.Fixture);
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            var deck = EquipDeck.Initialize(ExpansionId.CORE_1, [], [])!;
            // Number of card objects before any lookup. It tells the rules that create a card
            // (made + 1) from those that hand out an existing one.
            int made = deck.cards.Count;
            EquipCard? Find(CardId id) => new SavedCardID(id).GetCard();
            switch (rule)
            {
                case "a copy that is nowhere comes first":
                {
                    // A drawn card leaves its pile and is put nowhere here, which is what makes it
                    // loose.
                    var loose = deck.Draw(CardId.CROWBAR)!;
                    int inDraw = deck.drawPile.Count;
                    Assert.Same(loose, Find(CardId.CROWBAR));
                    // An unchanged pile shows that the loose copy was used although the lookup
                    // could also have taken cards from the pile.
                    Assert.Equal(inDraw, deck.drawPile.Count);
                    break;
                }
                case "then one out of the draw pile":
                {
                    var card = Find(CardId.BASEBALL_BAT)!;
                    Assert.Equal(CardId.BASEBALL_BAT, card.id);
                    Assert.DoesNotContain(deck.drawPile, c => ReferenceEquals(c, card));
                    // One bat stays behind, so the lookup took a single copy out of the two in the
                    // pile.
                    Assert.Single(deck.drawPile, c => c.id == CardId.BASEBALL_BAT);
                    break;
                }
                case "then one out of the discard pile":
                {
                    while (deck.Draw(CardId.CROWBAR) is { } crowbar) deck.Trash(crowbar);
                    var card = Find(CardId.CROWBAR)!;
                    Assert.Equal(CardId.CROWBAR, card.id);
                    Assert.DoesNotContain(deck.trash, c => ReferenceEquals(c, card));
                    // The loop above discards every crowbar, three in this deck. The lookup takes
                    // one back, which leaves two.
                    Assert.Equal(2, deck.trash.Count);
                    break;
                }
                case "then a starting card":
                {
                    var card = Find(CardId.FIRE_AXE)!;
                    Assert.Equal(CardType.STARTING, card.type);
                    Assert.DoesNotContain(deck.startingCards, c => ReferenceEquals(c, card));
                    break;
                }
                case "then a new special card":
                {
                    var card = Find(CardId.MOLOTOV)!;
                    Assert.True(card.specialCard);
                    // The count grows by one, so the card was created for this lookup and is
                    // registered with the deck.
                    Assert.Equal(made + 1, deck.cards.Count);
                    break;
                }
                case "then a new copy of a survivor's own card":
                {
                    // The survivor has to be in the game first, because her presence is what
                    // allows a copy of her card to be made.
                    Survivor.InstantiateByID(SurvivorId.MARA);
                    Assert.Equal(CardId.CAMP_STOVE, Find(CardId.CAMP_STOVE)!.id);
                    Assert.Equal(made + 1, deck.cards.Count);
                    break;
                }
                case "then a new copy of a starting-equipment skill's card":
                {
                    var tobias = Survivor.InstantiateByID(SurvivorId.TOBIAS)!;
                    // Having the skill in the survivor's table is enough; the test never learns
                    // it. The "else none" case uses the same survivor without this change and gets
                    // no shotgun.
                    tobias.skillsDanger2 = [new StartsWithSkill { id = SkillId.STARTS_WITH, cardTemplate = CardId.PUMP_SHOTGUN }];
                    Assert.Equal(CardId.PUMP_SHOTGUN, Find(CardId.PUMP_SHOTGUN)!.id);
                    Assert.Equal(made + 1, deck.cards.Count);
                    break;
                }
                case "else none":
                    Survivor.InstantiateByID(SurvivorId.TOBIAS);
                    Assert.Null(Find(CardId.PUMP_SHOTGUN));
                    Assert.Null(Find(CardId.BROADHEAD_ARROWS));
                    // A failed lookup must not leave a half-wanted card behind in the deck.
                    Assert.Equal(made, deck.cards.Count);
                    break;
                case "a fitted accessory is not free":
                {
                    var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;
                    // The pointer is now in no pile and no hand, much like a loose card, yet it
                    // belongs to the pistol. Handing it out would put it in two places.
                    pistol.AddAccessory(deck.Draw(CardId.LASER_POINTER)!, true, true);
                    Assert.Null(Find(CardId.LASER_POINTER));
                    break;
                }
                case "a card back in the car pile is taken out of it":
                {
                    // Handing it out while it stays in the pile would put one card in two places.
                    var card = Find(CardId.GLOVEBOX_REVOLVER)!;
                    Assert.Equal(CardType.PIMP_MOBILE, card.type);
                    Assert.DoesNotContain(deck.pimpMobile, c => ReferenceEquals(c, card));
                    break;
                }
                default: throw new ArgumentException(rule);
            }
        });
    }

    [Fact]
    public void AViewIdReferenceFindsThatVeryCardOrNone()
    {
        using var w = new PersistenceWorld(catalog: TestContent.Fixture);
        w.Host.Run(() =>
        {
            Assert.Null(new NetCardID(new ViewId(0, 5, 1)).GetCard());   // no deck yet
            var deck = EquipDeck.Initialize(ExpansionId.CORE_1, [], [])!;
            var card = deck.drawPile[3];
            // Compared by reference, because an equal copy of the card would be the wrong object
            // here.
            Assert.Same(card, card.GetID<NetCardID>().GetCard());
            // Part of this id comes from a real card, but a partial match must not resolve to that
            // card.
            Assert.Null(new NetCardID(new ViewId(0, 99999, card.ViewId.C)).GetCard());
            // The saved form keeps the card's kind, not its object, so it stays meaningful in
            // another run.
            Assert.Equal(card.id, card.GetID<SavedCardID>().id);
        });
    }

    [Fact]
    public void WithoutAnEquipmentDeckASavedReferenceFindsNothing()
    {
        using var w = new PersistenceWorld(catalog: TestContent.Fixture);
        Assert.Null(w.Host.Run(() => new SavedCardID(CardId.CROWBAR).GetCard()));
    }
}
