using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Handover;

public class HandoverTests
{
    [Fact]
    public void ADeviceJoiningTheLobbyGetsNoStateMessage()
    {
        using var t = new HandoverTable();
        t.AddPlayer(t.Host, "Ann");
        var c = t.Join("c1");

        Assert.Equal(0, t.Watch[t.Host].Codec.Encoded);
        Assert.Empty(t.Watch[c].Codec.Loaded);
        Assert.DoesNotContain(Notification.RECIEVED_GAME_STATE, t.Watch[c].Notifications);
        Assert.Equal("Ann", t.PlayerNamed(c, "Ann").playerName); // the buffered calls alone bring the game
        t.AssertSameEverywhere();
    }

    [Fact]
    public void ADeviceJoiningAStartedGameGetsTheStateFromTheHostOnly()
    {
        using var t = new HandoverTable();
        t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        t.StartGame();
        t.Host.Run(() => t.GameOn(t.Host).currentSurvivor = 0);
        var c2 = t.Join("c2");

        t.AssertSameEverywhere(joinedMidGame: c2);
        Assert.Equal(1, t.Watch[t.Host].Codec.Encoded);
        Assert.Equal(new[] { "state:0:0" }, t.Watch[c2].Codec.Loaded);
        Assert.Empty(t.Watch[c1].Codec.Loaded);
        Assert.Contains(Notification.RECIEVED_GAME_STATE, t.Watch[c2].Notifications);
        Assert.Contains($"Recieved GameState: {t.Watch[t.Host].Codec.LastLength}", c2.Logs.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
        // Everyone is told of the new device so the host can hand it players.
        Assert.Contains(Notification.DEVICE_CONNECTED, t.Watch[c1].Notifications);
        t.AssertSameEverywhere();
    }

    [Fact]
    public void AMessageThatDoesNotLoadIsAnErrorNotACrash()
    {
        using var t = new HandoverTable();
        var c = t.Join("c1");
        t.Host.Run(() => t.GameOn(t.Host).SendTo("RPC_SetGameState", c.Network.LocalPeer!.Index is var i ? t.Host.Network.FindPeer(i)! : null!, new byte[] { 1, 2, 3 }));
        t.H.Settle();
        Assert.Contains(c.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The game state from the host could not be loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(Notification.RECIEVED_GAME_STATE, t.Watch[c].Notifications);
    }

    [Fact]
    public void TheHostHandsPlayersToADeviceThatThenOwnsThem()
    {
        using var t = new HandoverTable();
        var ann = t.AddPlayer(t.Host, "Ann", survivors: 2);
        t.AddPlayer(t.Host, "Bob");
        t.StartGame();
        var c = t.Join("c1");
        var cDevice = t.Host.Run(() => t.GameOn(t.Host).devices.Single(d => d.guid == "guid-c1"));
        int cIndex = cDevice.networkPlayer!.Index;

        t.Host.Run(() => t.GameOn(t.Host).TransferPlayers(cDevice, [ann]));
        t.H.Settle();

        foreach (var d in t.H.Devices)
        {
            var moved = t.PlayerNamed(d, "Ann");
            Assert.Equal(cIndex, moved.ViewId.OwnerIndex);
            Assert.Equal("guid-c1", moved.device!.guid);
            Assert.Equal(1, moved.team);
            Assert.Equal("guid-host", moved.guid); // a claimed player keeps the guid of where it came from
            Assert.All(moved.survivors, s => Assert.Equal(cIndex, s.ViewId.OwnerIndex));
            Assert.Equal(2, moved.survivors.Count);
            Assert.Equal(0, t.PlayerNamed(d, "Bob").ViewId.OwnerIndex);
        }
        Assert.True(c.Run(() => t.PlayerNamed(c, "Ann").survivors.All(s => s.IsMine)));
        Assert.Contains(Notification.SURVIVOR_LIST_CHANGED, t.Watch[t.Host].Notifications);
        t.AssertSameEverywhere();

        // A device joining later replays the history and ends up the same.
        var late = t.Join("late");
        t.AssertSameEverywhere(joinedMidGame: late);
        t.H.AssertNoErrors();
    }

    [Fact]
    public void ADroppedDevicesPlayersPassToTheHostAndComeBackWhenItReturns()
    {
        using var t = new HandoverTable();
        t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        var c2 = t.Join("c2");
        var cid = t.AddPlayer(c1, "Cid", survivors: 2);
        var keptCard = c1.Run(() => EquipDeck.CreateCard(ExpansionCatalog.instance!.GetTemplate(CardId.CROWBAR)!));
        t.H.Settle();
        var cidSurvivor = cid.survivors[0];
        c1.Run(() => t.On(c1, cidSurvivor).LeftHand = t.On(c1, keptCard));
        t.StartGame();
        t.H.Settle();

        t.H.Drop(c1);
        t.H.Settle();

        foreach (var d in new[] { t.Host, c2 })
        {
            var g = t.GameOn(d);
            Assert.DoesNotContain(g.devices, x => x.guid == "guid-c1");
            var taken = t.PlayerNamed(d, "Cid");
            Assert.Equal(0, taken.ViewId.OwnerIndex);
            Assert.True(taken.device!.isServer);
            Assert.All(taken.survivors, s => Assert.Equal(0, s.ViewId.OwnerIndex));
            // The card the dropped device made is still in the survivor's hand.
            Assert.Equal(keptCard.ViewId, taken.survivors.Single(s => s.leftHand != null).leftHand!.ViewId);
            Assert.Equal(1, keptCard.ViewId.OwnerIndex);
            Assert.NotNull(d.Network.Find(keptCard.ViewId));
            Assert.Contains(g.equipDeck!.cards, c => c.ViewId == keptCard.ViewId);
        }
        Assert.True(t.Host.Run(() => t.PlayerNamed(t.Host, "Cid").survivors.All(s => s.IsMine)));
        Assert.Contains(Notification.DEVICE_DISCONNECTED, t.Watch[c2].Notifications);
        Assert.Equal(new[] { "Device c1 disconnected! Its survivors can now be controlled from this device. [OK]" }, t.Watch[t.Host].Dialogs.Where(x => x.StartsWith("Device", StringComparison.Ordinal)));
        Assert.Contains(t.Host.Logs.Lines, l => l.Message == "Player disconnected, guid: guid-c1");
        t.AssertSameEverywhere();

        // It comes back (same installation, same guid) and the host hands it its players again.
        var back = t.Join("c1");
        var backDevice = t.Host.Run(() => t.GameOn(t.Host).devices.Single(d => d.guid == "guid-c1"));
        var its = t.Host.Run(() => t.GameOn(t.Host).players.Where(p => p.guid == backDevice.guid).ToList());
        Assert.Equal(new[] { "Cid" }, its.Select(p => p.playerName));
        t.Host.Run(() => t.GameOn(t.Host).TransferPlayers(backDevice, its));
        t.H.Settle();

        Assert.True(back.Run(() => t.PlayerNamed(back, "Cid").survivors.All(s => s.IsMine)));
        Assert.Equal(backDevice.networkPlayer!.Index, t.PlayerNamed(c2, "Cid").ViewId.OwnerIndex);
        t.AssertSameEverywhere(joinedMidGame: back);
        t.H.AssertNoErrors();
    }

    [Fact]
    public void AConnectionThatLeavesBeforeItBecameADeviceTroublesNobody()
    {
        // On a bad network a rejoining device's connection attempt can reach the host just as the device gives up
        // on it and tries again: the host holds a connection with no device behind it until it times out.
        using var t = new HandoverTable();
        t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        t.AddPlayer(c1, "Cid");
        t.StartGame();
        var ghost = t.H.AddDevice("c9");
        ghost.ConnectTo(t.Host);
        t.H.SettleUntil(() => ghost.Network.IsConnected || ghost.LastConnectFailure is not null);
        Assert.True(ghost.Network.IsConnected);
        Assert.DoesNotContain(t.GameOn(t.Host).devices, d => d.networkPlayer?.Index == ghost.Network.LocalPeer!.Index);

        t.H.Drop(ghost);
        t.H.Settle();

        Assert.DoesNotContain(t.Watch[t.Host].Dialogs, x => x.Contains("disconnected", StringComparison.Ordinal));
        Assert.DoesNotContain(Notification.DEVICE_DISCONNECTED, t.Watch[c1].Notifications);
        Assert.Equal(c1.Network.LocalPeer!.Index, t.PlayerNamed(t.Host, "Cid").ViewId.OwnerIndex); // Cid stays where he is played
        t.AssertSameEverywhere();
    }

    [Fact]
    public void AnInstallationThatConnectsAgainReplacesItsOldConnectionAndGetsItsPlayersBack()
    {
        // The app is killed and started again before the host's timeout noticed the old connection die (or, on a
        // bad network, a rejoin attempt overtakes the one before it): one installation runs one connection, so
        // the older one is stale and goes at once, and the device that came back gets its players back.
        using var t = new HandoverTable();
        t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        t.AddPlayer(c1, "Cid");
        var c2 = t.Join("c2");
        t.StartGame();
        t.H.Settle();

        t.H.Kill(c1);
        var again = t.Join("c1");
        t.H.Settle();
        t.H.Advance(t.H.Network.Timeout + 1); // long enough for the old connection to time out as well
        t.H.Settle();

        var onHost = t.GameOn(t.Host).devices.Where(d => d.guid == "guid-c1").ToList();
        Assert.Equal(again.Network.LocalPeer!.Index, Assert.Single(onHost).networkPlayer!.Index);
        foreach (var d in new[] { t.Host, c2, again })
            Assert.Equal(again.Network.LocalPeer!.Index, t.PlayerNamed(d, "Cid").ViewId.OwnerIndex);
        Assert.True(again.Run(() => t.PlayerNamed(again, "Cid").IsMine));
        t.AssertSameEverywhere(joinedMidGame: again);
    }

    [Theory]
    // who drops, both agreed beforehand, what the tradee's survivor holds after, what the trader's holds
    [InlineData("tradee", false, "tradee's card", "-")]
    [InlineData("tradee", true, "trader's card", "-")]
    [InlineData("trader", false, "-", "trader's card")]
    public void ATradeWhoseSideDropsIsCancelledAndTheCardsGoWhereTheyAreDue(string dropping, bool bothAgreed, string tradeeHolds, string traderHolds)
    {
        using var t = new HandoverTable();
        var c = t.Join("c1");
        t.Join("onlooker"); // a third device, which must see the same trade as the host afterwards
        var onHost = t.AddPlayer(t.Host, "Ann");
        var onClient = t.AddPlayer(c, "Cid");
        t.StartGame();
        var hostSurvivor = onHost.survivors[0];
        var clientSurvivor = t.On(t.Host, onClient.survivors[0]);
        var (cards, traderDevice, tradeeDevice) = (t.Host.Run(() => new[]
        {
            Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE)!, Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE)!,
        }), dropping == "tradee" ? t.Host : c, dropping == "tradee" ? c : t.Host);
        var trader = dropping == "tradee" ? hostSurvivor : clientSurvivor;
        var tradee = dropping == "tradee" ? clientSurvivor : hostSurvivor;
        var trade = traderDevice.Run(() => TradeObject.Create(t.On(traderDevice, trader), t.On(traderDevice, tradee)));
        t.H.Settle();
        traderDevice.Run(() => t.On(traderDevice, trade).AddTraderOffer(t.On(traderDevice, cards[0])));
        tradeeDevice.Run(() => t.On(tradeeDevice, trade).AddTradeeOffer(t.On(tradeeDevice, cards[1])));
        t.H.Settle();
        if (bothAgreed)
        {
            traderDevice.Run(() => t.On(traderDevice, trade).TraderAgreed = true);
            tradeeDevice.Run(() => t.On(tradeeDevice, trade).TradeeAgreed = true);
            t.H.Settle();
        }

        t.H.Drop(c);
        t.H.Settle();

        string Holds(Survivor s) => s.leftHand is null ? "-" : s.leftHand.ViewId == cards[0].ViewId ? "trader's card" : "tradee's card";
        Assert.Equal(tradeeHolds, Holds(tradee));
        Assert.Equal(traderHolds, Holds(trader));
        Assert.Contains(Notification.TRADE_CANCELLED, t.Watch[t.Host].Notifications);
        // A trade the dropped device started goes with it; one the host started stays for its screen to close.
        Assert.Equal(dropping == "trader", t.Host.Run(() => TradeObject.current) is null);
        // A trade left open shows the same offers on every device still in the game.
        t.AssertSameEverywhere();
    }

    public static TheoryData<string> HostOnlyCalls => new() { "HandleDisconnect", "RPC_ClaimPlayer", "RPC_SetGameState" };

    [Theory]
    [MemberData(nameof(HostOnlyCalls))]
    public void CallsOnlyTheHostMaySendAreRefusedFromAnyoneElse(string call)
    {
        using var t = new HandoverTable();
        var ann = t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        var c2 = t.Join("c2");
        t.StartGame();
        var before = HandoverTable.StateOf(t.Host);

        c1.Run(() =>
        {
            var g = t.GameOn(c1);
            var c2Peer = c1.Network.Peers.Single(p => p.Guid == "guid-c2");
            switch (call)
            {
                case "HandleDisconnect": g.Send(call, Delivery.ALL, c2Peer); break;
                case "RPC_ClaimPlayer": g.SendTo(call, c2Peer, ann.ViewId); break;
                case "RPC_SetGameState": g.SendTo(call, c2Peer, System.Text.Encoding.ASCII.GetBytes("state:0:0")); break;
            }
        });
        t.H.Settle();

        Assert.Equal(before, HandoverTable.StateOf(t.Host));
        t.AssertSameEverywhere();
        Assert.Empty(t.Watch[c2].Codec.Loaded);
        // The host refuses it before it goes anywhere; the device it was meant for never hears of it.
        Assert.Contains(t.Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == $"Refused {call} from {t.Host.Network.FindPeer(c1.Network.LocalPeer!.Index)}: only the host sends it");
        Assert.DoesNotContain(c2.Logs.Lines, l => l.Message.StartsWith("Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ADeviceCannotTakeAPlayerItWasNotGiven()
    {
        using var t = new HandoverTable();
        var ann = t.AddPlayer(t.Host, "Ann");
        var c1 = t.Join("c1");
        var c2 = t.Join("c2");
        var cid = t.AddPlayer(c2, "Cid");
        var before = HandoverTable.StateOf(t.Host);

        c1.Run(() =>
        {
            var g = t.GameOn(c1);
            g.Send("RPC_SetPlayerViewId", Delivery.ALL_BUFFERED, t.On(c1, cid).ViewId, c1.Network.AllocateViewId()); // another device's player
            g.Send("RPC_SetPlayerViewId", Delivery.ALL_BUFFERED, t.On(c1, ann).ViewId, new ViewId(2, 999, ann.ViewId.C)); // an id that is not its own
        });
        t.H.Settle();

        Assert.Equal(before, HandoverTable.StateOf(t.Host));
        t.AssertSameEverywhere();
    }

    [Fact]
    public void UnknownPlayersAndSurvivorsAreReported()
    {
        using var t = new HandoverTable();
        var nobody = new ViewId(0, 4242, 1);
        t.Host.Run(() =>
        {
            t.GameOn(t.Host).RPC_ClaimPlayer(nobody);
            t.GameOn(t.Host).RPC_SetSurvivorViewId(nobody, t.Host.Network.AllocateViewId());
        });
        Assert.Contains(t.Host.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == $"CANT FIND {nobody}");
        Assert.Contains(t.Host.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == $"Cant find Survivor {nobody}");
    }
}
