using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.SavedGames;
using Lastlight.Tests.Support;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Trade;

/// <summary>
/// Long random runs of what players do with their cards across three devices: searches, discards,
/// moves within an inventory, trades at every stage (with the device of either side dropping out at
/// any of them), saves, the host resuming the saved game with the others coming back, devices joining
/// late and dropped ones returning. After every step, on every device, every card object of the deck
/// lies in exactly one place, and all devices hold the same game.
/// </summary>
public class CardConservationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryCardIsInExactlyOnePlaceOnEveryDeviceAfterEveryStep(int seed)
    {
        using var run = new Run(seed);
        for (int step = 0; step < 160; step++) run.Step();
        Assert.True(run.Log.Count(l => l.StartsWith("trade complete", StringComparison.Ordinal)) > 0, "no trade completed:\n" + string.Join("\n", run.Log));
    }

    private sealed class Run : IDisposable
    {
        private static readonly (string player, SurvivorId[] survivors)[] Seats =
        [
            ("Ann", [SurvivorId.NESSA, SurvivorId.THEA]),
            ("Bob", [SurvivorId.TEODOR, SurvivorId.DELPHINE]),
            ("Cid", [SurvivorId.MARA, SurvivorId.NOLAN]),
        ];

        private readonly Random rng;
        private readonly List<PersistenceWorld> worlds = [];
        private PersistenceWorld w;
        /// <summary>Devices that dropped out and may come back (by name, so with the same guid).</summary>
        private readonly List<string> away = [];
        private int lateJoiners;
        private OpenTrade? trade;
        public readonly List<string> Log = [];

        /// <summary>The trade as its two screens hold it: what each side put on offer.</summary>
        private sealed class OpenTrade
        {
            public required SurvivorId Trader, Tradee;
            public readonly List<ViewId> TraderOffered = [], TradeeOffered = [];
            public bool Complete;
        }

        public Run(int seed)
        {
            rng = new Random(seed);
            w = new PersistenceWorld(seed: seed);
            worlds.Add(w);
            Wire(w);
            var devices = new[] { w.Host, w.Join("bob"), w.Join("cid") };
            w.Host.Run(() =>
            {
                var g = Game.instance!;
                g.CoreSet = ExpansionId.CORE_1;
                g.UseEquipDeck = true;
                // Boxes with cards that give reserve slots while carried.
                g.fullDecks = [ExpansionId.CORE_2, ExpansionId.EXPANSION_4];
            });
            for (int i = 0; i < Seats.Length; i++)
            {
                var d = devices[i];
                d.Run(() =>
                {
                    var p = Player.InstantiatePlayer();
                    p.Name = Seats[i].player;
                    foreach (var id in Seats[i].survivors) Survivor.InstantiateByID(id)!.Owner = p;
                });
                w.H.Settle();
            }
            w.Host.Run(() => Game.instance!.StartGame(false));
            w.H.Settle();
            Check("start");
        }

        /// <summary>A dropped device is handled by the game, as the app's network manager has it.</summary>
        private static void Wire(PersistenceWorld world) =>
            world.Host.Network.DeviceDisconnected += peer => world.Host.Run(() =>
            {
                world.Host.Network.DestroyObjectsOfDroppedPeers = false;
                Game.instance?.OnDeviceDisconnected(peer);
            });

        private IEnumerable<TestDevice> Live => w.H.Devices.Where(d => !d.IsGone && d.Network.IsConnected);
        private IEnumerable<TestDevice> Clients => Live.Where(d => d != w.Host);

        private static Survivor S(SurvivorId id) => Game.instance!.survivors.Single(s => s.id == id);
        private static EquipDeck Deck => Game.instance!.equipDeck!;

        /// <summary>The device that plays the survivor now.</summary>
        private TestDevice DeviceOf(SurvivorId id)
        {
            int index = w.Host.Run(() => S(id).playerOwner!.device!.networkPlayer!.Index);
            return Live.Single(d => d.Network.LocalPeer!.Index == index);
        }

        private static List<int> HeldPlaces(Survivor s) =>
            Enumerable.Range(0, Survivor.RESERVE_OFFSET + s.reserve.Length).Where(p => s.GetCard(p) != null).ToList();

        private static void Clear(Survivor s, int place)
        {
            if (place == Survivor.LEFT_HAND) s.LeftHand = null;
            else if (place == Survivor.RIGHT_HAND) s.RightHand = null;
            else s.SetReserveCard(null, place - Survivor.RESERVE_OFFSET);
        }

        /// <summary>On offer or received and not yet taken: held by nobody, in no pile, fitted to no card.</summary>
        private static bool Loose(EquipCard c) =>
            !Game.instance!.survivors.Any(s => s.HasCard(c) != Survivor.NOWHERE) && !Deck.IsPlaced(c);

        /// <summary>What a survivor does with a card it takes: any free place, else the discard pile.</summary>
        private static void Take(Survivor s, EquipCard c)
        {
            if (!s.AddCardAnyWhere(c)) Deck.Trash(c);
        }

        private T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];
        private SurvivorId AnySurvivor() => Pick(Seats.SelectMany(s => s.survivors).ToList());

        public void Step()
        {
            // Only what can be done at this point, weighted roughly as a table plays.
            var options = new List<(int weight, Func<string> act)> { (10, Search), (5, Discard), (5, Move), (3, Save), (1, Resume), (1, LateJoin) };
            if (Clients.Any()) options.Add((3, Drop));
            if (trade == null) options.Add((12, StartTrade));
            if (trade == null && away.Count > 0) options.Add((8, Rejoin));
            if (trade is { Complete: false }) options.AddRange([(14, Offer), (6, Agree), (2, CancelTrade)]);
            if (trade is { Complete: true }) options.AddRange([(8, TakeReceived), (5, FinishTrade)]);
            int roll = rng.Next(options.Sum(o => o.weight));
            var chosen = options.First(o => (roll -= o.weight) < 0).act;
            string what = chosen();
            w.H.Settle();
            Log.Add(what);
            Check(what);
        }

        private string Search()
        {
            var id = AnySurvivor();
            var d = DeviceOf(id);
            d.Run(() =>
            {
                var card = Deck.Draw(PileType.DRAW_PILE);
                if (card != null) Take(S(id), card);
            });
            return $"{id} searches on {d}";
        }

        private string Discard()
        {
            var id = AnySurvivor();
            var d = DeviceOf(id);
            return d.Run(() =>
            {
                var s = S(id);
                var held = HeldPlaces(s);
                if (held.Count == 0) return $"{id} has nothing to discard";
                int place = Pick(held);
                var card = s.GetCard(place)!;
                Clear(s, place);
                Deck.Trash(card);
                return $"{id} discards {card.id} from {place}";
            });
        }

        /// <summary>A card moved to a free place of the same survivor by the two calls its inventory sends.</summary>
        private string Move()
        {
            var id = AnySurvivor();
            var d = DeviceOf(id);
            return d.Run(() =>
            {
                var s = S(id);
                var held = HeldPlaces(s);
                var free = Enumerable.Range(0, Survivor.RESERVE_OFFSET + s.reserve.Length)
                    .Where(p => p != Survivor.EMPTY_POSITION && s.GetCard(p) == null).ToList();
                if (held.Count == 0 || free.Count == 0) return $"{id} has nothing to move";
                int from = Pick(held), to = Pick(free);
                var card = s.GetCard(from)!;
                if (to == Survivor.LEFT_HAND) s.LeftHand = card;
                else if (to == Survivor.RIGHT_HAND) s.RightHand = card;
                else s.SetReserveCard(card, to - Survivor.RESERVE_OFFSET);
                Clear(s, from);
                return $"{id} moves {card.id} from {from} to {to}";
            });
        }

        private string StartTrade()
        {
            if (trade != null) return "a trade is open already";
            var trader = AnySurvivor();
            var tradee = AnySurvivor();
            var d = DeviceOf(trader);
            if (d == DeviceOf(tradee)) return $"{trader} and {tradee} play on one device";
            d.Run(() => TradeObject.Create(S(trader), S(tradee)));
            trade = new OpenTrade { Trader = trader, Tradee = tradee };
            return $"trade {trader} -> {tradee} started on {d}";
        }

        private string Offer()
        {
            if (trade == null || trade.Complete) return "no trade to offer to";
            bool traderSide = rng.Next(2) == 0;
            var id = traderSide ? trade.Trader : trade.Tradee;
            var d = DeviceOf(id);
            var offered = d.Run(() =>
            {
                var s = S(id);
                var held = HeldPlaces(s);
                if (held.Count == 0) return null;
                int place = Pick(held);
                var card = s.GetCard(place)!;
                Clear(s, place);
                if (traderSide) TradeObject.current!.AddTraderOffer(card);
                else TradeObject.current!.AddTradeeOffer(card);
                return card;
            });
            if (offered == null) return $"{id} has nothing to offer";
            (traderSide ? trade.TraderOffered : trade.TradeeOffered).Add(offered.ViewId);
            return $"{id} offers {offered.id}";
        }

        private string Agree()
        {
            if (trade == null || trade.Complete) return "no trade to agree to";
            DeviceOf(trade.Trader).Run(() => TradeObject.current!.TraderAgreed = true);
            DeviceOf(trade.Tradee).Run(() => TradeObject.current!.TradeeAgreed = true);
            w.H.Settle();
            trade.Complete = w.Host.Run(() => TradeObject.current!.complete);
            Assert.True(trade.Complete, "both sides agreed to the same offers, yet the trade is not complete");
            return "trade complete";
        }

        /// <summary>One side takes one of the cards it received (or all of them).</summary>
        private string TakeReceived()
        {
            if (trade == null || !trade.Complete) return "nothing received yet";
            bool traderSide = rng.Next(2) == 0;
            var id = traderSide ? trade.Trader : trade.Tradee;
            var received = traderSide ? trade.TradeeOffered : trade.TraderOffered;
            bool all = rng.Next(2) == 0;
            return DeviceOf(id).Run(() =>
            {
                var cards = received.Select(v => Deck.GetCardById(v)!).Where(Loose).ToList();
                foreach (var c in all ? cards : cards.Take(1)) Take(S(id), c);
                return $"{id} takes {(all ? "all" : "one")} of {cards.Count} received";
            });
        }

        /// <summary>Both sides leave the completed trade: what was not taken is discarded, the creator removes the trade.</summary>
        private string FinishTrade()
        {
            if (trade == null || !trade.Complete) return "no completed trade to finish";
            // One after the other: the deck has no lock, so two devices discarding at the same moment
            // would each put its own card on top first and hold the discard pile in another order.
            foreach (var (id, received) in new[] { (trade.Trader, trade.TradeeOffered), (trade.Tradee, trade.TraderOffered) })
            {
                DeviceOf(id).Run(() =>
                {
                    foreach (var c in received.Select(v => Deck.GetCardById(v)!).Where(Loose).ToList()) Deck.Trash(c);
                });
                w.H.Settle();
            }
            var creator = DeviceOf(trade.Trader);
            creator.Run(() => creator.Network.Destroy(TradeObject.current!));
            trade = null;
            return "trade finished";
        }

        /// <summary>One side cancels; each side takes its own offer back; the creator removes the trade.</summary>
        private string CancelTrade()
        {
            if (trade == null || trade.Complete) return "no open trade to cancel";
            foreach (var (id, own) in new[] { (trade.Trader, trade.TraderOffered), (trade.Tradee, trade.TradeeOffered) })
            {
                DeviceOf(id).Run(() => S(id).AddCards(own.Select(v => Deck.GetCardById(v)!).Where(Loose).ToList()));
                w.H.Settle();   // what does not fit is discarded: one device at a time, as above
            }
            var creator = DeviceOf(trade.Trader);
            creator.Run(() => creator.Network.Destroy(TradeObject.current!));
            trade = null;
            return "trade cancelled";
        }

        private string Drop()
        {
            var clients = Clients.ToList();
            if (clients.Count == 0) return "no device to drop";
            var d = Pick(clients);
            var parties = trade == null ? null : new[] { DeviceOf(trade.Trader), DeviceOf(trade.Tradee) };
            w.H.Drop(d);
            w.H.Settle();
            d.IsGone = true;
            away.Add(d.Name);
            if (trade == null || !parties!.Contains(d)) return $"{d} drops";

            // The side still here is told the trade is over: its screen gives back what it still shows.
            bool traderStays = parties[1] == d;
            var stays = traderStays ? trade.Trader : trade.Tradee;
            var own = traderStays ? trade.TraderOffered : trade.TradeeOffered;
            var received = traderStays ? trade.TradeeOffered : trade.TraderOffered;
            var open = trade;
            var here = DeviceOf(stays);
            here.Run(() =>
            {
                var s = S(stays);
                if (!open.Complete) s.AddCards(own.Select(v => Deck.GetCardById(v)!).Where(Loose).ToList());
                else foreach (var c in received.Select(v => Deck.GetCardById(v)!).Where(Loose).ToList()) Take(s, c);
                if (TradeObject.current is { } t && !t.IsDestroyed && t.OwnerIndex == here.Network.LocalPeer!.Index) here.Network.Destroy(t);
            });
            trade = null;
            return $"{d}, a side of the {(open.Complete ? "completed" : "open")} trade, drops";
        }

        /// <summary>A dropped device comes back and the host hands it the players it had.</summary>
        private string Rejoin()
        {
            if (away.Count == 0 || trade != null || Clients.Count() >= 4) return "nobody to come back";
            var name = Pick(away);
            away.Remove(name);
            GiveBack(w.Join(name));
            return $"{name} comes back";
        }

        private void GiveBack(TestDevice d)
        {
            var guid = d.Network.LocalGuid;
            w.Host.Run(() =>
            {
                var g = Game.instance!;
                var device = g.devices.Single(x => x.guid == guid);
                g.TransferPlayers(device, g.players.Where(p => p.guid == guid).ToList());
            });
        }

        private string LateJoin()
        {
            if (Clients.Count() >= 4) return "the table is full";
            var d = w.Join("late" + ++lateJoiners);
            return $"{d} joins";
        }

        private string Save()
        {
            w.Host.Run(() => Game.instance!.Save());
            return trade == null ? "saved" : "saved during the trade";
        }

        /// <summary>The host quits and another evening a fresh host resumes the save; the others come back.</summary>
        private string Resume()
        {
            bool during = trade != null;
            w.Host.Run(() => Game.instance!.Save());
            // The players' own devices come back, and the late ones still here, as the table has room.
            var names = new[] { "bob", "cid" }.Concat(Clients.Select(d => d.Name)).Distinct().Take(4).ToList();
            w = new PersistenceWorld(worlds[0].Folder, seed: rng.Next());
            worlds.Add(w);
            Wire(w);
            w.Host.Run(() =>
            {
                var g = Game.instance!;
                g.LoadGame();
                g.StartGame(true);
            });
            w.H.Settle();
            Check("resume, before anyone came back");
            away.Clear();
            trade = null;
            foreach (var name in names)
            {
                GiveBack(w.Join(name));
                w.H.Settle();
            }
            return during ? "resumed a game saved during a trade" : "resumed";
        }

        /// <summary>On every device: each card of the deck in exactly one place; and all devices alike.</summary>
        private void Check(string after)
        {
            foreach (var d in Live)
            {
                var wrong = d.Run(() => CardsNotInOnePlace(Game.instance!));
                if (wrong.Count > 0)
                    Assert.Fail($"after \"{after}\" on {d}:\n{string.Join("\n", wrong)}\nsteps:\n{string.Join("\n", Log)}");
            }
            DigestDiff.AssertSameEverywhere(w.H);
        }

        private static List<string> CardsNotInOnePlace(Game g) => CardPlaces.NotInOnePlace(g);

        public void Dispose()
        {
            for (int i = worlds.Count - 1; i >= 0; i--) worlds[i].Dispose();
        }
    }
}
