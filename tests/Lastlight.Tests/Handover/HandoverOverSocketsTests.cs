using Lastlight.Core;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Handover;

/// <summary>The whole coming and going over real UDP (LiteNetLib on 127.0.0.1), a host and two clients.</summary>
public class HandoverOverSocketsTests
{
    [Fact]
    public void JoinMidGameDropAndComeBack()
    {
        using var t = new HandoverTable(MultiDeviceHarness.Transport.LiteNetLib);
        t.AddPlayer(t.Host, "Ann", survivors: 2);
        t.StartGame();

        // Two devices join the game under way: each gets the state, then takes over players.
        var c1 = t.Join("c1");
        var c2 = t.Join("c2");
        Assert.Single(t.Watch[c1].Codec.Loaded);
        Assert.Single(t.Watch[c2].Codec.Loaded);
        t.AddPlayer(c1, "Cid");
        var c1Device = t.Host.Run(() => t.GameOn(t.Host).devices.Single(d => d.guid == "guid-c1"));
        t.Host.Run(() => t.GameOn(t.Host).TransferPlayers(c1Device, [t.PlayerNamed(t.Host, "Ann")]));
        t.H.Settle();
        Assert.All(t.H.Devices, d => Assert.Equal("guid-c1", t.PlayerNamed(d, "Ann").device!.guid));
        t.AssertSameEverywhere(joinedMidGame: [c1, c2]);

        // c1 dies on the spot; the host notices and takes its players.
        t.H.Kill(c1);
        t.H.SettleUntil(() => t.Host.Run(() => t.GameOn(t.Host).devices.All(d => d.guid != "guid-c1")));
        t.H.Settle();
        foreach (var d in new[] { t.Host, c2 })
            foreach (var name in new[] { "Ann", "Cid" })
                Assert.True(t.PlayerNamed(d, name).device!.isServer, $"{name} on {d}");
        t.AssertSameEverywhere(joinedMidGame: c2);

        // It comes back; the host hands back the players that were made on it.
        var back = t.Join("c1");
        Assert.Single(t.Watch[back].Codec.Loaded);
        var backDevice = t.Host.Run(() => t.GameOn(t.Host).devices.Single(d => d.guid == "guid-c1"));
        var its = t.Host.Run(() => t.GameOn(t.Host).players.Where(p => p.guid == "guid-c1").ToList());
        Assert.Equal(new[] { "Cid" }, its.Select(p => p.playerName));
        t.Host.Run(() => t.GameOn(t.Host).TransferPlayers(backDevice, its));
        t.H.Settle();

        Assert.True(back.Run(() => t.PlayerNamed(back, "Cid").survivors.All(s => s.IsMine)));
        Assert.True(t.PlayerNamed(c2, "Ann").device!.isServer);
        t.AssertSameEverywhere(joinedMidGame: [c2, back]);
        t.H.AssertNoErrors();
    }
}
