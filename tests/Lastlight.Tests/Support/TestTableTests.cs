/*
 * Builds whole tables through TestTable and checks them from each device's own view: seated counts
 * and matching digests over both transports, then a lone offline game.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Support;

public class TestTableTests
{
    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ATableSeatsWhatItsOptionsSayOnEveryDeviceAlike(MultiDeviceHarness.Transport transport)
    {
        using var t = new TestTable(new TableOptions { Clients = 2, PlayersPerDevice = 2, SurvivorsPerPlayer = 2, Transport = transport });
        Assert.Equal(["host", "client1", "client2"], t.All.Select(d => d.Name));
        foreach (var d in t.All)
        {
            var g = TestTable.GameOn(d);
            // Host plus two clients is 3 devices; with 2 players each that makes 6, and 2
            // survivors per player give the 12 below.
            Assert.Equal(6, g.players.Count);
            Assert.Equal(12, g.survivors.Count);
            // each device's players were made there and belong to it
            Assert.Equal(2, d.Run(() => Game.instance!.players.Count(p => p.IsMine)));
            Assert.NotNull(d.Run(() => ExpansionCatalog.instance));
        }
        t.H.AssertDigestsEqual();
        t.H.AssertNoErrors();
    }

    [Fact]
    public void AnOfflineTableIsOneDeviceInNoNetworkGame()
    {
        using var t = new TestTable(new TableOptions { Offline = true });
        Assert.False(t.Host.Network.IsHost);
        Assert.NotNull(TestTable.GameOn(t.Host));
        // The constructor rejects this pairing before it creates the harness, so the failed table
        // leaves no device or socket to dispose.
        Assert.Throws<ArgumentException>(() => new TestTable(new TableOptions { Offline = true, Clients = 1 }));
    }
}
