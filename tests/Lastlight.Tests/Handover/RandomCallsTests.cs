using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Handover;

public class RandomCallsTests
{
    /// <summary>
    /// Hand-over and trade calls with made-up and real arguments, from every device: whatever is
    /// refused is refused everywhere, nothing throws, and every device ends with the same state.
    /// </summary>
    [Fact]
    public void AStormOfHandoverAndTradeCallsBreaksNothing()
    {
        using var t = new HandoverTable();
        var c1 = t.Join("c1");
        var c2 = t.Join("c2");
        t.AddPlayer(t.Host, "Ann", survivors: 2);
        t.AddPlayer(c1, "Cid");
        t.AddPlayer(c2, "Dee");
        t.StartGame();
        var trade = c1.Run(() => TradeObject.Create(t.PlayerNamed(c1, "Cid").survivors[0], t.PlayerNamed(c1, "Ann").survivors[0]));
        t.H.Settle();
        var devices = new[] { t.Host, c1, c2 };
        var random = new Random(77);
        string[] calls = ["HandleDisconnect", "RPC_ClaimPlayer", "RPC_SetPlayerViewId", "RPC_SetSurvivorViewId", "RPC_SetGameState",
                          "NetAddTraderOffer", "NetAddTradeeOffer", "NetRemoveTraderOffer", "SetTraderAgreed", "SetTradeeAgreed", "SetTrader"];

        for (int i = 0; i < 1500; i++)
        {
            var d = devices[random.Next(devices.Length)];
            var call = calls[random.Next(calls.Length)];
            d.Run(() =>
            {
                var g = Game.instance!;
                var known = d.Network.Objects.Select(o => o.ViewId).ToArray();
                ViewId Any() => random.Next(4) == 0 ? new ViewId(random.Next(-2, 5), random.Next(-5, 500), random.Next(3)) : known[random.Next(known.Length)];
                var peers = d.Network.Peers;
                var peer = peers[random.Next(peers.Count)];
                var tr = d.Network.Find(trade.ViewId) as TradeObject;
                switch (call)
                {
                    case "HandleDisconnect": g.Send(call, Delivery.ALL, peer); break;
                    case "RPC_ClaimPlayer": g.SendTo(call, peer, Any()); break;
                    case "RPC_SetPlayerViewId":
                    case "RPC_SetSurvivorViewId": g.Send(call, Delivery.ALL_BUFFERED, Any(), random.Next(2) == 0 ? d.Network.AllocateViewId() : Any()); break;
                    case "RPC_SetGameState":
                        var bytes = new byte[random.Next(0, 40)];
                        random.NextBytes(bytes);
                        g.SendTo(call, peer, bytes);
                        break;
                    case "SetTraderAgreed":
                    // An agreement names the offer revision it agrees to: the current one, or any other.
                    case "SetTradeeAgreed": tr?.Send(call, Delivery.ALL, random.Next(2) == 0, random.Next(2) == 0 ? tr.offerRevision : random.Next(-2, 5)); break;
                    default: tr?.Send(call, Delivery.ALL, Any()); break;
                }
            });
            t.H.Settle();
        }

        Assert.All(devices, d => Assert.DoesNotContain(d.Logs.Lines, l => l.Exception is not null));
        // The host's and the first client's players are still where they were: only the host hands players out.
        Assert.Equal(3, t.GameOn(t.Host).players.Count);
        Assert.All(devices, d => Assert.Equal(3, t.GameOn(d).devices.Count));
        t.AssertSameEverywhere();
    }
}
