/*
 * Plays a device loss during an open trade, once over the in-memory transport and once over
 * LiteNetLib. The lobby and start helpers of the full-evening test set up three devices, and a
 * fourth joins before one is killed. The test then follows the lost player through takeover by the
 * host, a change made in her absence, the return of her computer and the transfer back. Steps run
 * on the device that controls the survivor concerned, and results are compared across the devices
 * still present. Each device has its own copy of an object, so t.On finds the matching copy before
 * a comparison.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// Cleo's computer dies in the middle of a trade: the trade is called off, the host plays her
/// survivor (with the card her computer made), and when she is back she gets her player again.
/// </summary>
public class DropAndHandOverTests
{
    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ADeviceDiesMidTradeTheHostPlaysOnAndHandsItsPlayerBack(MultiDeviceHarness.Transport transport)
    {
        var (t, c1, c2) = Lobby(transport);
        using var _ = t;
        var host = t.Host;
        Start(t);

        var desmond = t.SurvivorOn(c2, SurvivorId.DESMOND);
        EquipCard wound = null!;
        // The card is made on c2 so that its view id carries c2's owner index. That makes it the
        // test for objects that must outlive the device that created them.
        t.Step("Desmond is wounded (c2 makes the card)", c2, () => Assert.True(desmond.AddReserveCard(wound = Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED)!)));
        Assert.Equal(c2.Network.LocalPeer!.Index, wound.ViewId.OwnerIndex);
        // Turn order is Mara, Nessa, Tobias, Desmond, so ending two activations leaves Tobias
        // active for the trade.
        t.Step("Mara ends", host, () => Game.instance!.EndSurvivorRound());
        t.Step("Nessa ends", c1, () => Game.instance!.EndSurvivorRound());

        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        var tobiasCard = Held(tobias).First();
        var desmondsCard = desmond.leftHand!;
        TradeObject trade = null!;
        t.Step("Tobias offers Desmond a trade", c1, () =>
        {
            trade = TradeObject.Create(tobias, desmond);
            NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Lastlight.Platform.Replication.Delivery.ALL);
        });
        t.Step("Cleo accepts", c2, () => NotificationCenter.NetAnnounce(Notification.TRADE_ACCEPTED, t.On(c2, trade), Lastlight.Platform.Replication.Delivery.ALL));
        // A card leaves the inventory before it is offered, so from here until the trade ends it
        // lies only in the offer. Losing the trade carelessly would lose the card, which is why
        // the "nowhere" check below matters later.
        t.Step("Tobias offers a card", c1, () => { TakeOut(tobias, tobiasCard); trade.AddTraderOffer(tobiasCard); });
        t.Step("Desmond offers a card", c2, () => { TakeOut(desmond, t.On(c2, desmondsCard)); t.On(c2, trade).AddTradeeOffer(t.On(c2, desmondsCard)); });
        Assert.All(t.H.Devices, d => Assert.Equal("nowhere", Where(t.SurvivorOn(d, SurvivorId.DESMOND), t.On(d, desmondsCard))));

        // A friend's computer joins while the two trade: it holds the same trade, offers and piles.
        var c3 = t.Join("c3");
        t.Check("c3 joins during the trade");
        // View ids are compared because c3 holds its own card objects, not c1's.
        Assert.Equal(new[] { tobiasCard.ViewId }, c3.Run(() => TradeObject.current!.traderOffer.Select(c => c.ViewId)));

        // ---- c2 dies ----
        var cleoBefore = t.PlayerOn(host, "Cleo").ViewId;
        // Four devices are connected at this point, so a count of three on every survivor means
        // the loss has been noticed there. The extra Settle lets the messages that follow from it
        // arrive before anything is checked.
        t.H.Kill(c2);
        t.H.SettleUntil(() => t.GameOn(host).devices.Count == 3 && t.GameOn(c1).devices.Count == 3 && t.GameOn(c3).devices.Count == 3);
        t.H.Settle();
        t.Check("c2 died");
        foreach (var d in new[] { host, c1, c3 })
        {
            var cleo = t.PlayerOn(d, "Cleo");
            Assert.True(cleo.device!.isServer, $"{d}: Cleo is not played from the host");
            // The host does not just take over the old player object: Cleo is replaced by one with
            // a new view id, so an id or reference kept from before the loss no longer finds her.
            Assert.NotEqual(cleoBefore, cleo.ViewId);
            var desmondNow = t.SurvivorOn(d, SurvivorId.DESMOND);
            // The card c2 made stays in Desmond's reserve; the offered card came back to him.
            Assert.Same(t.On(d, wound), desmondNow.reserve[0]);
            // Only Desmond's offer has to be back by now. Tobias's card is still in the trade
            // until c1 returns it below.
            Assert.NotEqual("nowhere", Where(desmondNow, t.On(d, desmondsCard)));
            Assert.Contains(Notification.DEVICE_DISCONNECTED, t.Watch[d].Notifications);
        }
        Assert.Contains(Notification.TRADE_CANCELLED, t.Watch[c1].Notifications);
        Assert.Contains(t.Watch[host].Dialogs, x => x == "Device Table c2 disconnected! Its survivors can now be controlled from this device.");
        Assert.True(host.Run(() => t.SurvivorOn(host, SurvivorId.DESMOND).IsMine));

        // Ben's trade screen tells him, gives Tobias his offer back and closes the trade it started.
        t.Step("Ben's screen ends the cancelled trade", c1, () =>
        {
            // The offer is emptied into Tobias's inventory before the trade is destroyed, while
            // its list can still be read. ToList passes a snapshot rather than the trade's own
            // list.
            tobias.AddCards(trade.traderOffer.ToList());
            c1.Network.Destroy(trade);
        });
        Assert.All(new[] { host, c1, c3 }, d => Assert.NotEqual("nowhere", Where(t.SurvivorOn(d, SurvivorId.TOBIAS), t.On(d, tobiasCard))));
        Assert.All(new[] { host, c1, c3 }, d => Assert.Null(d.Run(() => TradeObject.current)));

        // The game goes on: Tobias ends, and the host plays Desmond's turn for Cleo.
        t.Step("Tobias ends", c1, () => Game.instance!.EndSurvivorRound());
        var desmondOnHost = t.SurvivorOn(host, SurvivorId.DESMOND);
        // This change happens while c2 is away, so finding level 3 on c2 later shows that it
        // received the current game and not its old one.
        t.Step("the host raises Desmond's danger", host, () => desmondOnHost.DangerLevel = 3);

        // ---- Cleo's computer is back ----
        var back = t.Rejoin("c2");
        t.Check("c2 is back");
        Assert.Contains(Notification.RECIEVED_GAME_STATE, t.Watch[back].Notifications);
        Assert.Equal(PlayTable.GuidOf(c2), PlayTable.GuidOf(back)); // the same installation
        var backDevice = t.GameOn(host).devices.Single(d => d.guid == PlayTable.GuidOf(back));
        // While the host plays Cleo, her device is the host but her guid still names c2's
        // installation. That guid is what links her to the returning computer.
        var hers = t.GameOn(host).players.Where(p => p.guid == backDevice.guid).ToList();
        Assert.Equal(new[] { "Cleo" }, hers.Select(p => p.playerName));
        t.Step("the host gives Cleo back to c2", host, () => Game.instance!.TransferPlayers(backDevice, hers));
        // Killed devices can still be listed by the harness, so they are filtered out before their
        // state is read.
        foreach (var d in t.H.Devices.Where(d => !d.IsGone))
        {
            Assert.Equal(PlayTable.GuidOf(back), t.PlayerOn(d, "Cleo").device!.guid);
            var desmondNow = t.SurvivorOn(d, SurvivorId.DESMOND);
            Assert.Equal(3, desmondNow.dangerLevel);
            Assert.Same(t.On(d, wound), desmondNow.reserve[0]);
        }
        var desmondBack = t.SurvivorOn(back, SurvivorId.DESMOND);
        // The host never ended Desmond's activation, so he must still be the active survivor when
        // control returns.
        Assert.True(back.Run(() => desmondBack.IsMine && desmondBack.CanActivate));
        t.Step("Cleo ends Desmond's activation from her own computer again", back, () => Game.instance!.EndSurvivorRound());
        // Desmond was the last to act, so ending his activation closes the round. The first seat
        // moves from 0 (Ann) to 1 (Ben), and Nessa is Ben's first survivor.
        Assert.All(t.H.Devices.Where(d => !d.IsGone), d => Assert.Equal((1, SurvivorId.NESSA), (t.GameOn(d).firstPlayer, t.GameOn(d).CurrentSurvivor!.id)));
    }
}
