using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.EndToEnd;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Cards;

/// <summary>
/// The count of where every card lies, as the window tests read it from each app's report: cards move
/// between places without the total changing, a drawn card is on its way until it is placed, a wound
/// is counted apart, and a card in two places shows.
/// </summary>
public class CardCountTests
{
    private static string Change(CardCount from, CardCount to)
    {
        static Dictionary<string, int> Merged(CardCount c)
        {
            var m = new Dictionary<string, int>();
            foreach (var (place, n) in c.EquipmentPlaces)
            {
                var key = place is CardCount.Hands or CardCount.Reserves ? "held" : place;
                m[key] = m.GetValueOrDefault(key) + n;
            }
            return m;
        }
        var (a, b) = (Merged(from), Merged(to));
        return string.Join(" ", a.Keys.Union(b.Keys).OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => (k, d: b.GetValueOrDefault(k) - a.GetValueOrDefault(k))).Where(x => x.d != 0).Select(x => $"{x.k}={x.d}"));
    }

    [Fact]
    public void CardsMoveBetweenPlacesAndTheTotalStaysOnEveryDevice()
    {
        var (t, c1, c2) = Lobby(MultiDeviceHarness.Transport.InMemory);
        using var _ = t;
        Start(t);
        var host = t.Host;
        var first = host.Run(() => CardCount.Of(Game.instance));
        Assert.True(first.Equipment > 0 && first.Zombie > 0, "a started game with both decks counts cards");

        // What each step changes since the start, per place; hands and reserves together as "held"
        // (a card moves between survivors' hands and reserves as the inventory places it).
        var mara = t.SurvivorOn(host, SurvivorId.MARA);
        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        var desmond = t.SurvivorOn(c2, SurvivorId.DESMOND);
        EquipCard found = null!, given = null!;
        TradeObject trade = null!;
        ZombieCard spawn = null!;
        var steps = new (string What, TestDevice On, Action Act, int Loose, string Change)[]
        {
            ("Mara draws", host, () => found = mara.DrawCard(PileType.DRAW_PILE, false).Single(), 1, "draw=-1"),
            ("Mara keeps the find", host, () => Assert.True(mara.AddReserveCard(found)), 0, "draw=-1 held=1"),
            ("Tobias opens a trade", c1, () =>
            {
                trade = TradeObject.Create(tobias, desmond);
                NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Lastlight.Platform.Replication.Delivery.ALL);
            }, 0, "draw=-1 held=1"),
            ("Tobias offers a card", c1, () => { given = Held(tobias).First(); TakeOut(tobias, given); trade.AddTraderOffer(given); }, 0,
                "draw=-1 trade=1"),
            ("Desmond takes it", c2, () => Assert.True(desmond.AddCardAnyWhere(t.On(c2, given))), 0, "draw=-1 held=1"),
            ("Mara throws her find away", host, () => { TakeOut(mara, found); Game.instance!.equipDeck!.Trash(found); }, 0, "discard=1 draw=-1"),
        };
        foreach (var (what, on, act, loose, change) in steps)
        {
            t.Step(what, on, act);
            foreach (var d in t.H.Devices)
            {
                var now = d.Run(() => CardCount.Of(Game.instance));
                Assert.Equal((first.Equipment, 0, loose), (now.Equipment, now.EquipmentTwice, now.EquipmentLoose));
                Assert.True(change == Change(first, now), $"after {what} on {d}: expected {change}, counted {Change(first, now)}");
            }
        }

        t.Step("the host draws a spawn card", host, () => spawn = Game.instance!.zombieDeck!.Draw()!);
        var drawn = host.Run(() => CardCount.Of(Game.instance));
        Assert.Equal((first.Zombie, 1, first.ZombiePlaces[CardCount.Draw] - 1), (drawn.Zombie, drawn.ZombieLoose, drawn.ZombiePlaces[CardCount.Draw]));
        t.Step("the host discards it", host, () => Game.instance!.zombieDeck!.Trash(spawn));
        foreach (var d in t.H.Devices)
        {
            var now = d.Run(() => CardCount.Of(Game.instance));
            Assert.Equal((first.Zombie, 0, 0, 1), (now.Zombie, now.ZombieLoose, now.ZombieTwice, now.ZombiePlaces[CardCount.Discard]));
        }

        t.Step("Desmond is wounded", c2, () => Assert.True(desmond.AddReserveCard(Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED)!)));
        foreach (var d in t.H.Devices)
        {
            var now = d.Run(() => CardCount.Of(Game.instance));
            Assert.Equal((first.Equipment, first.Special + 1, 0), (now.Equipment, now.Special, now.EquipmentLoose));
        }
    }

    [Fact]
    public void ACardInTwoPlacesOrInNoneShows()
    {
        var (t, _, _) = Lobby(MultiDeviceHarness.Transport.InMemory);
        using var _t = t;
        Start(t);
        var count = t.Host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            var mara = Game.instance.survivors.Single(s => s.id == SurvivorId.MARA);
            // A fault of the kind the count is there to catch: a held card put back on the draw pile
            // without leaving the hand, and a card that left the draw pile for nowhere.
            deck.drawPile.Insert(0, (mara.leftHand ?? mara.rightHand)!);
            deck.drawPile.RemoveAt(deck.drawPile.Count - 1);
            return CardCount.Of(Game.instance);
        });
        Assert.Equal((1, 1), (count.EquipmentTwice, count.EquipmentLoose));
        Assert.Equal(0, CardCount.Of(null).Equipment);
    }
}
