using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using StoredOptions = Lastlight.Persistence.Options;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// Three computers play the shipped content from the lobby to the zombies' turn: every subsystem
/// in one evening's order. After every step every device holds the same game and nobody logged an error.
/// </summary>
public class LobbyToZombiesTurnTests
{
    internal static void LastEveningsOptions(TestDevice host)
    {
        // Last evening's choices on the host: the team box, both decks kept by the app.
        StoredOptions.coreSet.Value = ExpansionId.CORE_3;
        StoredOptions.useEquipDeck.Value = true;
        StoredOptions.useZombieDeck.Value = true;
        StoredOptions.extraDecks.Value = [ExpansionId.CORE_1];
        StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
    }

    internal static Player AddPlayer(string name)
    {
        var p = Player.InstantiatePlayer();
        p.Name = name;
        return p;
    }

    /// <summary>Where a card sits in a survivor's inventory, as people see it.</summary>
    internal static string Where(Survivor s, EquipCard c) => s.HasCard(c) switch
    {
        Survivor.LEFT_HAND => "left hand",
        Survivor.RIGHT_HAND => "right hand",
        Survivor.NOWHERE => "nowhere",
        var p => "reserve " + (p - Survivor.RESERVE_OFFSET),
    };

    /// <summary>Takes a card out of a survivor's inventory as the inventory panel does when it is dragged away.</summary>
    internal static void TakeOut(Survivor s, EquipCard c)
    {
        switch (s.HasCard(c))
        {
            case Survivor.LEFT_HAND: s.LeftHand = null; break;
            case Survivor.RIGHT_HAND: s.RightHand = null; break;
            case Survivor.NOWHERE: throw new InvalidOperationException($"{s} does not hold {c.id}");
            case var p: s.SetReserveCard(null, p - Survivor.RESERVE_OFFSET); break;
        }
    }

    /// <summary>
    /// The game screen's zombivor button: the survivor is replaced by its zombie variant, which keeps
    /// its levels, its place and its cards (wounds excepted). Returns the new survivor.
    /// </summary>
    internal static Survivor TurnIntoZombivor(Survivor s)
    {
        s.IsDead = false;
        var (danger, ultrared) = (s.dangerLevel, s.ultraredLevel);
        var cards = Held(s).Where(c => c.id != CardId.WOUNDED).ToList();
        var z = Game.instance!.ReplaceSurvivor(s, s.zombieVersionTemplate)!;
        z.UltraredLevel = ultrared;
        z.DangerLevel = danger;
        for (int i = 0; i < cards.Count; i++)
        {
            if (i == 0) z.LeftHand = cards[i];
            else if (i == 1) z.RightHand = cards[i];
            else Assert.True(z.AddReserveCard(cards[i]));
        }
        return z;
    }

    internal static IEnumerable<EquipCard> Held(Survivor s) => new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>();

    /// <summary>The lobby of the evening: three devices, four survivors in two teams of two, ready to start.</summary>
    internal static (PlayTable t, TestDevice c1, TestDevice c2) Lobby(MultiDeviceHarness.Transport transport)
    {
        var t = PlayTable.NewGame(transport, LastEveningsOptions);
        var (host, c1, c2) = (t.Host, t.Join("c1"), (TestDevice)null!);
        t.Check("c1 joins the lobby");
        c2 = t.Join("c2");
        t.Check("c2 joins the lobby");

        // Everyone talks at once: the three players appear in the same frame.
        host.Run(() => AddPlayer("Ann"));
        c1.Run(() => AddPlayer("Ben"));
        c2.Run(() => AddPlayer("Cleo"));
        t.H.Settle();
        t.Check("a player on each device at the same moment");
        // They are seated as they reached the host; the host drags Ben to the second seat.
        t.Step("the host seats Ben second", host, () => Game.instance!.SetPlayerIndex(t.PlayerOn(host, "Ben"), 1));

        void Pick(TestDevice d, string player, SurvivorId id)
        {
            Survivor placeholder = null!;
            t.Step($"{player} gets a placeholder", d, () => placeholder = Game.instance!.AddDummySurvivor(t.PlayerOn(d, player))!);
            Assert.False(t.GameOn(host).CanStart, "a placeholder is left, the game cannot start");
            t.Step($"{player} chooses {id}", d, () => Game.instance!.ReplaceSurvivor(placeholder, Survivor.FindDefinition(id)));
        }
        Pick(host, "Ann", SurvivorId.MARA);
        Pick(c1, "Ben", SurvivorId.NESSA);
        Pick(c1, "Ben", SurvivorId.TOBIAS);
        Pick(c2, "Cleo", SurvivorId.DESMOND);

        t.Step("Ben joins team 1", c1, () => t.PlayerOn(c1, "Ben").Team = 1);
        return (t, c1, c2);
    }

    /// <summary>The host starts the lobby's game as the lobby's start button does.</summary>
    internal static void Start(PlayTable t) => t.Step("the host starts the game", t.Host, () =>
    {
        var g = Game.instance!;
        Assert.True(g.CanStart);
        NetworkManager.StopBroadcasting();
        StoredOptions.StoreFrom(g);
        g.StartGame(false);
    });

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ThreeDevicesPlayFromTheLobbyToTheZombiesTurn(MultiDeviceHarness.Transport transport)
    {
        var (t, c1, c2) = Lobby(transport);
        using var _ = t;
        var host = t.Host;

        // The lobby as every device sees it: the host's settings, one seating order, the devices in arrival order.
        Assert.Contains(t.Announcements(host), a => a.StartsWith("Table host:Lobby:1.0.0:", StringComparison.Ordinal));
        foreach (var d in t.H.Devices)
        {
            var g = t.GameOn(d);
            Assert.Equal((ExpansionId.CORE_3, true, true), (g.coreSet, g.useEquipDeck, g.useZombieDeck));
            Assert.Equal(new[] { host, c1, c2 }.Select(PlayTable.GuidOf), g.devices.Select(x => x.guid));
            Assert.Equal(new[] { "Ann", "Ben", "Cleo" }, g.players.Select(p => p.playerName));
            Assert.Equal(new[] { 0, 1, 0 }, g.players.Select(p => p.team));
            Assert.DoesNotContain(Notification.RECIEVED_GAME_STATE, t.Watch[d].Notifications);
        }

        Start(t);
        t.H.Advance(3);
        Assert.Contains(t.Announcements(host), a => a.StartsWith("Table host:In Game:1.0.0:", StringComparison.Ordinal));
        var order = new[] { SurvivorId.MARA, SurvivorId.NESSA, SurvivorId.TOBIAS, SurvivorId.DESMOND };
        foreach (var d in t.H.Devices)
        {
            var g = t.GameOn(d);
            Assert.Equal(order, g.survivors.Select(s => s.id));
            Assert.NotNull(g.equipDeck);
            Assert.NotNull(g.zombieDeck);
            Assert.NotEmpty(g.equipDeck!.drawPile);
            Assert.NotEmpty(g.zombieDeck!.drawPile);
            // Each team of two shares the box's starting set; nobody starts empty-handed.
            Assert.All(g.survivors, s => Assert.NotEmpty(Held(s)));
            Assert.Equal(SurvivorId.MARA, g.CurrentSurvivor!.id);
            Assert.Contains(Notification.GAME_STARTED, t.Watch[d].Notifications);
            Assert.Contains(Notification.SURVIVOR_ROUND_STARTED, t.Watch[d].Notifications);
        }
        // The stored options are the game's again for the next evening.
        Assert.Equal(ExpansionId.CORE_3, host.Run(() => StoredOptions.coreSet.Value));

        // ---- Mara's activation, on the host: an attack, a search, cards between hand and reserve ----
        var mara = t.SurvivorOn(host, SurvivorId.MARA);
        var weapon = Held(mara).OfType<WeaponCard>().FirstOrDefault(w => mara.IsEquipped(w));
        Assert.True(weapon is not null, "Mara's starting equipment holds no weapon in hand: " + string.Join(", ", Held(mara).Select(c => c.id)));
        AttackCtx? attack = null;
        host.Run(() => attack = mara.StartAttack(weapon!, false));
        Assert.NotNull(attack);
        Assert.Same(weapon, attack!.weapons[0]);
        if (transport == MultiDeviceHarness.Transport.InMemory) Assert.Null(t.H.Network.NextDelivery); // nothing of an attack is sent
        t.H.Settle();
        t.Check("Mara attacks");
        Assert.Contains(Notification.SURVIVOR_STARTED_ATTACK, t.Watch[host].Notifications);
        Assert.DoesNotContain(Notification.SURVIVOR_STARTED_ATTACK, t.Watch[c1].Notifications);

        EquipCard found = null!;
        t.Step("Mara searches", host, () => found = mara.DrawCard(PileType.DRAW_PILE, false).Single());
        t.Step("Mara keeps the find in her reserve", host, () => Assert.True(mara.AddReserveCard(found)));
        var inHand = mara.leftHand!;
        t.Step("Mara swaps her left hand with the find", host, () =>
            mara.SwitchCards(inHand, Survivor.RESERVE_OFFSET, found, Survivor.LEFT_HAND));
        foreach (var d in t.H.Devices)
        {
            var m = t.On(d, mara);
            Assert.Equal("left hand", Where(m, t.On(d, found)));
            Assert.Equal("reserve 0", Where(m, t.On(d, inHand)));
            Assert.DoesNotContain(t.On(d, found), t.GameOn(d).equipDeck!.drawPile);
        }
        t.Step("Mara ends her activation", host, () => Game.instance!.EndSurvivorRound());
        Assert.All(t.H.Devices, d => Assert.Equal(SurvivorId.NESSA, t.GameOn(d).CurrentSurvivor!.id));

        // ---- Ben's survivors, on c1: Nessa delays, Tobias grows and trades with Cleo's Desmond ----
        t.Step("Nessa delays her activation", c1, () => Game.instance!.DelayTurn());
        Assert.All(t.H.Devices, d => Assert.Equal($"{SurvivorId.TOBIAS} [{SurvivorId.NESSA}]",
            $"{t.GameOn(d).CurrentSurvivor!.id} [{string.Join(",", t.GameOn(d).delayedSurvivors.Select(s => s.id))}]"));

        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        t.Step("Tobias reaches yellow", c1, () => tobias.DangerLevel = 7);
        Assert.All(t.H.Devices, d => Assert.Equal((7, DangerLevelColor.YELLOW), (t.GameOn(d).DangerLevel, t.GameOn(d).DangerLevelColor)));
        Assert.True(c1.Run(() => tobias.CanLearnSkill(1)));
        var yellow = tobias.skillsDanger1[0].id;
        t.Step("Tobias learns his yellow skill", c1, () => tobias.LearnSkill(tobias.skillsDanger1[0], 1, Delivery.ALL));
        Assert.All(t.H.Devices, d => Assert.True(t.On(d, tobias).HasSkill(yellow), $"{d} does not know Tobias learned {yellow}"));

        EquipCard tobiasFind = null!;
        t.Step("Tobias searches", c1, () => tobiasFind = tobias.DrawCard(PileType.DRAW_PILE, false).Single());
        t.Step("Tobias takes the find", c1, () => Assert.True(tobias.AddCardAnyWhere(tobiasFind)));

        var desmond = t.SurvivorOn(c2, SurvivorId.DESMOND);
        var desmondsCard = Held(desmond).First();
        TradeObject trade = null!;
        t.Step("Tobias offers Desmond a trade", c1, () =>
        {
            trade = TradeObject.Create(tobias, desmond);
            NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Delivery.ALL);
        });
        t.Step("Cleo accepts on c2", c2, () => NotificationCenter.NetAnnounce(Notification.TRADE_ACCEPTED, t.On(c2, trade), Delivery.ALL));
        t.Step("Tobias offers his find", c1, () => { TakeOut(tobias, tobiasFind); trade.AddTraderOffer(tobiasFind); });
        t.Step("Desmond offers a card", c2, () => { TakeOut(desmond, desmondsCard); t.On(c2, trade).AddTradeeOffer(desmondsCard); });
        t.Step("Ben agrees", c1, () => trade.TraderAgreed = true);
        t.Step("Cleo agrees", c2, () => t.On(c2, trade).TradeeAgreed = true);
        // Both agreed to the offers on show: the host declares the trade complete, and every device knows it.
        Assert.All(t.H.Devices, d => Assert.True(t.On(d, trade).Complete, $"{d} does not see the trade complete"));
        t.Step("Tobias takes what he received", c1, () => Assert.True(tobias.AddCardAnyWhere(t.On(c1, desmondsCard))));
        t.Step("Desmond takes what he received", c2, () => Assert.True(desmond.AddCardAnyWhere(t.On(c2, tobiasFind))));
        t.Step("Ben closes the finished trade", c1, () => c1.Network.Destroy(trade));
        foreach (var d in t.H.Devices)
        {
            Assert.Null(d.Run(() => TradeObject.current));
            Assert.NotEqual("nowhere", Where(t.On(d, tobias), t.On(d, desmondsCard)));
            Assert.NotEqual("nowhere", Where(t.On(d, desmond), t.On(d, tobiasFind)));
            Assert.Equal("nowhere", Where(t.On(d, tobias), t.On(d, tobiasFind)));
            Assert.Same(t.On(d, desmond), t.On(d, tobiasFind).owner);
        }

        t.Step("Tobias ends his activation", c1, () => Game.instance!.EndSurvivorRound());
        Assert.All(t.H.Devices, d => Assert.Equal((SurvivorId.DESMOND, 2), (t.GameOn(d).CurrentSurvivor!.id, t.GameOn(d).currentPlayer)));
        t.Step("Desmond ends his activation", c2, () => Game.instance!.EndSurvivorRound());
        Assert.All(t.H.Devices, d => Assert.Equal(SurvivorId.NESSA, t.GameOn(d).CurrentSurvivor!.id));
        Assert.All(t.H.Devices, d => Assert.Empty(t.GameOn(d).delayedSurvivors));
        Assert.DoesNotContain(Notification.ZOMBIES_TURN_STARTED, t.Watch[host].Notifications);

        // ---- the delayed Nessa closes the players' turn; the zombies come ----
        t.Step("the delayed Nessa ends her activation", c1, () => Game.instance!.EndSurvivorRound());
        foreach (var d in t.H.Devices)
        {
            var g = t.GameOn(d);
            Assert.Equal((1, 1, SurvivorId.NESSA), (g.firstPlayer, g.currentPlayer, g.CurrentSurvivor!.id));
            Assert.All(g.survivors, s => Assert.False(s.turnEnded));
            var n = t.Watch[d].Notifications;
            int ended = n.LastIndexOf(Notification.PLAYERS_TURN_ENDED), zombies = n.LastIndexOf(Notification.ZOMBIES_TURN_STARTED);
            Assert.True(ended >= 0 && zombies > ended, $"{d} did not hear the players' turn end and the zombies' turn start");
        }
        ZombieCard spawn = null!;
        t.Step("the host draws the zombies' spawn card", host, () => spawn = Game.instance!.DrawZombieCard()!);
        t.Step("the host discards it", host, () => Game.instance!.zombieDeck!.Trash(spawn));
        Assert.All(t.H.Devices, d => Assert.Equal(spawn.ViewId, t.GameOn(d).zombieDeck!.trash.Single().ViewId));
    }
}
