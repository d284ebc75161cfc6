/*
 * Cuts a client's in-memory connection, heals it and waits until the client has rejoined, then has
 * the host make one card move and undo it. Host digests taken around the move show that undo lands
 * on the state just before it. The guid of the device playing Ben, checked before and after, shows
 * that the client's return is not undone along with the move.
 */
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// The host takes back an action made after a device came back: the game returns to how it was just
/// before that action, the returned device still playing its players.
/// </summary>
public class UndoAfterReturnTests
{
    [Fact]
    public void AnActionAfterADeviceCameBackIsUndoneToTheGameJustBeforeIt()
    {
        var (t, c1, _) = Lobby(MultiDeviceHarness.Transport.InMemory);
        using var _t = t;
        Start(t);
        t.H.Advance(1);
        var reconnector = c1.Run(() => Reconnector.instance!);
        t.H.Network.Cut((InMemoryTransport)c1.Transport);
        // Healing waits until the client has noticed the cut; healed sooner, the connection might
        // never need a rejoin.
        Assert.True(t.H.AdvanceUntil(() => reconnector.IsReconnecting, 10), "c1 did not notice it was cut off");
        t.H.Advance(1);
        ((InMemoryTransport)c1.Transport).Heal();
        Assert.True(t.H.AdvanceUntil(() => reconnector.State == Reconnector.Phase.REJOINED, 10), $"c1 not back: {reconnector.State}");
        t.H.Advance(Game.ReturnShownSeconds + 1);
        t.Check("c1 is back with its players");
        Assert.Equal(PlayTable.GuidOf(c1), t.PlayerOn(t.Host, "Ben").device!.guid);

        // Taken only once Ben is back on c1, so the digest to return to already includes the
        // hand-back.
        var before = t.Host.Digest();
        var mara = t.SurvivorOn(t.Host, SurvivorId.MARA);
        t.Step("Mara puts a card in her reserve", t.Host, () =>
        {
            var card = mara.leftHand ?? mara.rightHand!;
            TakeOut(mara, card);
            Assert.True(mara.AddReserveCard(card));
        });
        Assert.NotEqual(before, t.Host.Digest());
        t.Step("the host undoes it", t.Host, () => Assert.True(t.GameOn(t.Host).undo!.Undo()));
        Assert.Equal(before, t.Host.Digest());
        t.H.AssertDigestsEqual();
        Assert.Equal(PlayTable.GuidOf(c1), t.PlayerOn(t.Host, "Ben").device!.guid);
    }
}
