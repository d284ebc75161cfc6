using Lastlight.App;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Tests.App;

namespace Lastlight.Tests.Authority;

public class JoinWithoutGameTests
{
    /// <summary>
    /// A host that has no game (its game was ended, or it is no game of ours) lets a device in; once
    /// everything it kept has arrived, the join reports the failure instead of showing an empty lobby.
    /// </summary>
    [Fact]
    public void AJoinThatFindsNoGameFailsAndLeaves()
    {
        using var t = new AppTable();
        var host = t.Start("host");
        host.Run(NetworkManager.StartServer);
        Assert.True(host.Network.IsHost);
        Assert.Null(host.Run(() => Game.instance));

        var c1 = t.Start("c1");
        var attempt = t.Join(c1, host);

        Assert.Equal(JoinState.FAILED, attempt.State);
        Assert.Equal("Error connecting to server (NoGame)", attempt.Error);
        Assert.False(c1.Network.IsConnected);
        t.H.Settle();
        Assert.Single(host.Network.Peers);

        // With a game, the same host takes the device into its lobby.
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        Assert.Equal(JoinState.LOBBY, t.Join(c1, host).State);
    }
}
