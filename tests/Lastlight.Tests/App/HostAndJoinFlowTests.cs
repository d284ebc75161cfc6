/*
 * Drives HostFlow and ClientFlow over several simulated devices on one AppTable. Calls that touch
 * Game.instance or NetworkManager go through a device's Run, because those statics answer for the
 * device whose runtime is current. Work done on one device reaches the others only when the
 * harness is settled or advanced, so that step comes before another device is checked. A
 * JoinAttempt starts in CONNECTING and ends in LOBBY, IN_GAME or FAILED. Beside the full evening,
 * the tests cover stored options, unusable saves, occupied ports, and joins that are refused,
 * stalled or cancelled.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Tests.App;

/// <summary>
/// Devices set up only by the bootstrap go through an evening: the host opens a new game, others
/// join through the join flow, the host starts, a late device joins the game under way, the host
/// quits and a fresh host program on the same machine resumes the save.
/// </summary>
public class HostAndJoinFlowTests
{
    /// <summary>
    /// Keeps the order of the game's list, so comparisons also catch survivors arriving in a
    /// different order.
    /// </summary>
    private static string[] SurvivorNames(Game g) => g.survivors.Select(s => s.id.ToString()).ToArray();

    /// <summary>
    /// Runs once in memory and once over real sockets, where the port may differ from the game's
    /// usual one; that is why it is read from the host and not assumed.
    /// </summary>
    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ANewGameIsJoinedStartedSavedAndResumedByAFreshHost(MultiDeviceHarness.Transport transport)
    {
        using var t = new AppTable(transport);
        var host = t.Start("host");
        var opened = host.Run(HostFlow.NewGame);
        Assert.True(opened.Ok, opened.ToString());
        // Announcements go out as virtual time passes, so the host needs this second before one
        // can be looked for.
        t.H.Advance(1.0);
        var port = host.Run(() => NetworkManager.ServerPort);
        Assert.Contains($"Table host:Lobby:{AppTable.Version}:{port}", t.Announcements(host));

        var c1 = t.Start("c1");
        var join = t.Join(c1, host);
        Assert.True(join.State == JoinState.LOBBY, $"{join.State}: {join.Error}");
        // Each device is known by the id kept in its own data folder.
        string IdOf(TestDevice d) => File.ReadAllText(Path.Combine(t.Root, d.Name, InstallationId.FileName)).Trim();
        // The order counts: the host comes first, then the joiner, and both devices must hold the
        // same list.
        Assert.Equal(new[] { IdOf(host), IdOf(c1) }, AppTable.GameOn(host).devices.Select(d => d.guid));
        Assert.Equal(new[] { IdOf(host), IdOf(c1) }, AppTable.GameOn(c1).devices.Select(d => d.guid));

        t.Seat(host, "Ann", SurvivorId.MARA);
        t.Seat(c1, "Ben", SurvivorId.TOBIAS);
        host.Run(() =>
        {
            // Both players are seated by now and Seat has settled the network, so the host already
            // sees the survivor made on c1.
            var g = Game.instance!;
            Assert.True(g.CanStart);
            StoredOptions.StoreFrom(g);
            g.StartGame(false);
        });
        // The start has to reach c1 before the digests of the two devices can agree.
        t.H.Settle();
        t.H.AssertDigestsEqual();
        var save = Path.Combine(t.Root, "host", "Saves", GameSaveFile.FileName);
        Assert.True(File.Exists(save), "starting the game saved nothing in the host's data folder");
        Assert.True(host.Run(HostFlow.SaveExists));
        // The save lies in the host's folder only; a client taking part in the game gets none.
        Assert.False(c1.Run(HostFlow.SaveExists));
        Assert.Equal(new[] { "MARA", "TOBIAS" }, SurvivorNames(AppTable.GameOn(c1)));

        // A device that arrives while the game is under way lands in it, with its state.
        var c2 = t.Start("c2");
        // The same join flow ends in IN_GAME here and not in LOBBY, because the game has already
        // started.
        var late = t.Join(c2, host);
        Assert.Equal(JoinState.IN_GAME, late.State);
        Assert.Equal(new[] { "MARA", "TOBIAS" }, SurvivorNames(AppTable.GameOn(c2)));
        t.H.AssertDigestsEqual();

        // The host quits: the game is saved and ends everywhere.
        var before = File.GetLastWriteTimeUtc(save);
        host.Run(HostFlow.Quit);
        // The clients learn that the game has ended through the network, which needs time to pass.
        t.H.Advance(3.0);
        Assert.Null(host.Run(() => Game.instance));
        Assert.False(host.Network.IsHost);
        foreach (var c in new[] { c1, c2 }) Assert.Null(c.Run(() => Game.instance));
        t.H.Kill(host);

        // The same machine starts the program again and resumes.
        var again = t.Start("host-again", folder: "host");
        // The id lives in the data folder, so the new program on the old folder counts as the same
        // installation.
        Assert.Equal(IdOf(host), again.Network.LocalGuid);
        var resumed = again.Run(() => HostFlow.Resume());
        Assert.True(resumed.Ok, resumed.ToString());
        var game = AppTable.GameOn(again);
        // A resumed game is already under way, with its survivors and players in the order they
        // had before.
        Assert.True(game.started);
        Assert.Equal(new[] { "MARA", "TOBIAS" }, SurvivorNames(game));
        Assert.Equal(new[] { "Ann", "Ben" }, game.players.Select(p => p.playerName));
        t.H.Advance(1.0);
        Assert.Contains(t.Announcements(again), a => a.StartsWith("Table host-again:In Game:", StringComparison.Ordinal));
        // The write time was taken before the quit. A missing file reports a date in 1601, so this
        // also fails if the save was lost on the way.
        Assert.True(File.GetLastWriteTimeUtc(save) >= before);

        // c1 lost its game when the host quit, so it joins like a newcomer and must get the whole
        // state from the resumed host.
        var back = t.Join(c1, again);
        Assert.Equal(JoinState.IN_GAME, back.State);
        Assert.Equal(new[] { "MARA", "TOBIAS" }, SurvivorNames(AppTable.GameOn(c1)));
        // c2 is left out because it did not rejoin and has no game to compare.
        t.H.AssertDigestsEqualExcept(c2);
        t.H.AssertNoErrors();
    }

    [Fact]
    public void TheStoredOptionsOfOneRunOpenTheNextRunsNewGameOnEveryDevice()
    {
        using var t = new AppTable();
        var first = t.Start("host");
        Assert.True(first.Run(HostFlow.NewGame).Ok);
        first.Run(() =>
        {
            var g = Game.instance!;
            // These choices are stored before the quit; afterwards there is no game left to read
            // them from.
            g.CoreSet = ExpansionId.CORE_3;
            g.UseZombieDeck = true;
            g.zombieDecks = [ExpansionId.CORE_3];
            StoredOptions.StoreFrom(g);
            HostFlow.Quit();
        });
        Assert.True(File.Exists(t.FoldersOf("host").OptionsFile));
        t.H.Kill(first);

        // The new device shares only the folder with the killed one, so what it knows of the
        // earlier choices comes from the options file.
        var next = t.Start("host-next", folder: "host");
        Assert.True(next.Run(HostFlow.NewGame).Ok);
        var client = t.Start("client");
        Assert.Equal(JoinState.LOBBY, t.Join(client, next).State);
        foreach (var d in new[] { next, client })
        {
            // The client has a data folder of its own, so it can have these two values only from
            // the game it joined.
            var g = AppTable.GameOn(d);
            Assert.Equal((ExpansionId.CORE_3, true), (g.coreSet, g.useZombieDeck));
        }
        Assert.Equal(new[] { ExpansionId.CORE_3 }, AppTable.GameOn(next).zombieDecks);
    }

    /// <summary>
    /// The three cases are no save file, an empty one, and six bytes that do not load as a save.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x93, 0x01, 0x02, 0x03, 0xFF, 0x00 })]
    public void ResumingWithoutAUsableSaveReportsTheErrorAndLeavesNoGameAndTheFileAlone(byte[]? fileBytes)
    {
        using var t = new AppTable();
        var folders = t.FoldersOf("host");
        var save = Path.Combine(folders.SavesFolder, GameSaveFile.FileName);
        if (fileBytes is not null)
        {
            Directory.CreateDirectory(folders.SavesFolder);
            File.WriteAllBytes(save, fileBytes);
        }
        var host = t.Start("host");
        // SaveExists looks only at whether there is a file, so it answers true for the empty and
        // the broken one too; the failure shows up in Resume.
        Assert.Equal(fileBytes is not null, host.Run(HostFlow.SaveExists));
        // The callback is for opening the game screen and must not be reached when loading fails.
        var result = host.Run(() => HostFlow.Resume(_ => throw new InvalidOperationException("the game screen must not open")));

        Assert.False(result.Ok);
        Assert.Equal(HostFlow.LoadErrorText, result.Error);
        Assert.False(string.IsNullOrEmpty(result.Detail));
        Assert.Null(host.Run(() => Game.instance));
        Assert.False(host.Network.IsHost);
        Assert.False(host.Run(() => NetworkManager.serverStarted));
        // A failed resume must leave no networked objects behind, or they would still be there
        // when the next game is opened.
        Assert.Empty(host.Network.Objects);
        Assert.Contains(host.Logs.Errors, l => l.Message.StartsWith("Error loading the saved game", StringComparison.Ordinal));
        // The user's file stays byte for byte as it was, and where there was none, none is
        // created.
        if (fileBytes is null) Assert.False(File.Exists(save));
        else Assert.Equal(fileBytes, File.ReadAllBytes(save));

        // The device is left fit for the next try: the user starts a new game over the broken save.
        Assert.True(host.Run(HostFlow.DeleteSave));
        // DeleteSave also answers true in the case where there was no file to delete.
        Assert.False(File.Exists(save));
        var fresh = host.Run(HostFlow.NewGame);
        Assert.True(fresh.Ok, fresh.ToString());
    }

    [Fact]
    public void ANewGameThatCannotOpenAnyGamePortIsAnErrorAndNotAGameNobodyCanJoin()
    {
        using var t = new AppTable();
        var host = t.Start("host");
        // Another program holds every port the game would try.
        for (int p = NetworkManager.PORT_NUMBER; p < NetworkManager.PORT_NUMBER + NetworkManager.MaxPortAttempts; p++)
            Assert.True(t.H.Network.CreateTransport(AppTable.AddressOf(host)).Listen(p));

        // The ports from PORT_NUMBER up to PORT_NUMBER + MaxPortAttempts - 1 are taken on the
        // host's own address, so the search runs out without finding one.
        var result = host.Run(HostFlow.NewGame);

        Assert.Equal(HostFlow.CreateErrorText, result.Error);
        Assert.Null(host.Run(() => Game.instance));
        Assert.Empty(host.Network.Objects);
        // Other devices must not be offered a game that they cannot reach.
        Assert.Empty(t.Announcements(host));
    }

    [Fact]
    public void JoiningFailuresEndTheAttemptWithTheirReason()
    {
        using var t = new AppTable();
        // The host runs 2.3.0 while c below runs the table's 2.3.1, which differs only in the
        // patch number.
        var host = t.Start("host", version: "2.3.0");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        var c = t.Start("c");

        // 300 does not fit in an address byte, so the attempt fails at once, before any network
        // time passes.
        var badAddress = c.Run(() => ClientFlow.Join("300.1.2.3", 0));
        Assert.Equal(JoinState.FAILED, badAddress.State);
        Assert.Equal("Error connecting to server (InvalidAddress)", badAddress.Error);

        // The address is right, but the host does not listen on port 40404. This failure comes
        // back over the network, so the attempt has to be settled first.
        var nobody = c.Run(() => ClientFlow.Join(AppTable.AddressOf(host), 40404));
        t.H.SettleUntil(() => nobody.IsDone);
        Assert.Equal(JoinState.FAILED, nobody.State);
        Assert.Equal("Error connecting to server (ConnectionFailed)", nobody.Error);

        // Another minor version: the join screen marks it unsupported, and typing its address does not get in either.
        var other = t.Start("other", version: "2.4.0");
        var refused = t.Join(other, host);
        Assert.Equal(JoinState.FAILED, refused.State);
        Assert.Equal("Error connecting to server (ProtocolVersionMismatch)", refused.Error);
        Assert.Null(other.Run(() => Game.instance));

        // Same minor version, another patch: welcome.
        Assert.Equal(JoinState.LOBBY, t.Join(c, host).State);
        // The host and c make two; the refused device has left no entry behind.
        Assert.Equal(2, AppTable.GameOn(host).devices.Count);
    }

    /// <summary>
    /// The error text names the networking layer's cause, on real sockets as in memory, not the
    /// sentence the transport words for the log.
    /// </summary>
    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory, false, "ConnectionFailed")]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib, false, "ConnectionFailed")]
    [InlineData(MultiDeviceHarness.Transport.InMemory, true, "InvalidConnectKey")]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib, true, "InvalidConnectKey")]
    public void AFailedJoinShowsTheNetworkErrorName(MultiDeviceHarness.Transport transport, bool hostListening, string error)
    {
        using var t = new AppTable(transport);
        var host = t.Start("host");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        var port = host.Run(() => NetworkManager.ServerPort);
        // The port was read beforehand, while the host was still listening, so the client can aim
        // at a port that has just closed.
        if (!hostListening) host.Run(NetworkManager.DisconnectFromServer);
        var c = t.Start("c");
        // The key is wrong in all four cases, but only a listening host can reject it. With nobody
        // there the connection itself fails first, hence the two different error names.
        c.Network.ConnectKey = "not-this-game";

        var attempt = c.Run(() => ClientFlow.Join(AppTable.AddressOf(host), port));
        t.H.SettleUntil(() => attempt.IsDone);

        Assert.Equal(JoinState.FAILED, attempt.State);
        Assert.Equal($"Error connecting to server ({error})", attempt.Error);
        Assert.Null(c.Run(() => Game.instance));
    }

    [Fact]
    public void AGameUnderWayWhoseStateNeverComesEndsTheJoinWithAnErrorAndOutOfTheGame()
    {
        using var t = new AppTable();
        var host = t.Start("host");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        // This first client joins in the lobby and gives the game a survivor, so that it can be
        // started before the late device arrives.
        var c1 = t.Start("c1");
        Assert.Equal(JoinState.LOBBY, t.Join(c1, host).State);
        t.Seat(c1, "Ben", SurvivorId.TOBIAS);
        host.Run(() => Game.instance!.StartGame(false));
        t.H.Settle();
        // The host has lost its way of writing the game state (it says so in its log).
        host.Run(() => host.Runtime.Set<IGameStateCodec>(null));

        var late = t.Start("late");
        // AppTable.Join is not used because it would advance past the timeout by itself, and the
        // test needs to look just before it.
        var attempt = late.Run(() => ClientFlow.Join(AppTable.AddressOf(host), NetworkManager.PORT_NUMBER));
        // One second short of the limit the attempt must still be waiting; the two seconds below
        // take it to one second past.
        t.H.Advance(JoinAttempt.GameStateTimeout - 1);
        Assert.Equal(JoinState.CONNECTING, attempt.State);
        t.H.Advance(2);

        Assert.Equal(JoinState.FAILED, attempt.State);
        Assert.Equal("Error connecting to server (NoGameState)", attempt.Error);
        // The connection did succeed, so giving up has to close it as well, or the device would
        // remain in a game it cannot show.
        Assert.False(late.Network.IsConnected);
        Assert.Null(late.Run(() => Game.instance));
        Assert.Contains(host.Logs.Errors, l => l.Message.StartsWith("Cannot send the game state", StringComparison.Ordinal));
    }

    /// <summary>
    /// Switches one device from client to host and back; each step has to leave the earlier game by
    /// itself.
    /// </summary>
    [Fact]
    public void ADeviceInAGameCanHostAnotherOrJoinBackWithoutLeavingFirst()
    {
        using var t = new AppTable();
        var first = t.Start("first");
        Assert.True(first.Run(HostFlow.NewGame).Ok);
        var d = t.Start("d");
        Assert.Equal(JoinState.LOBBY, t.Join(d, first).State);

        // d, still in first's lobby, opens a game of its own.
        var own = d.Run(HostFlow.NewGame);
        Assert.True(own.Ok, own.ToString());
        Assert.True(d.Network.IsHost);
        // Gives the first host time to drop d from its device list, and d time to announce its own
        // game.
        t.H.Advance(3.0);
        Assert.Single(AppTable.GameOn(first).devices);
        Assert.Single(AppTable.GameOn(d).devices);
        Assert.Contains(t.Announcements(d), a => a.StartsWith("Table d:Lobby:", StringComparison.Ordinal));

        // And, hosting that game, goes back to join the first one.
        Assert.Equal(JoinState.LOBBY, t.Join(d, first).State);
        // Joining has to end d's own hosting; a count of two on the first host then shows that d
        // is back exactly once.
        Assert.False(d.Network.IsHost);
        Assert.Equal(2, AppTable.GameOn(first).devices.Count);
        t.H.AssertDigestsEqual();
        t.H.AssertNoErrors();
    }

    [Fact]
    public void CancellingAJoinLeavesTheDeviceOutOfTheGame()
    {
        using var t = new AppTable();
        var host = t.Start("host");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        var c = t.Start("c");
        // No time passes between this call and Cancel, so the attempt is cut off while it is still
        // connecting.
        var attempt = c.Run(() => ClientFlow.Join(AppTable.AddressOf(host), 0));
        var finished = new List<JoinState>();
        // The handler must be attached before Cancel, or the end of the attempt would go
        // unrecorded.
        attempt.Finished += a => finished.Add(a.State);
        attempt.Cancel();
        // Leaves time for anything still on its way from the host. The list must hold one FAILED,
        // so neither a late success nor a second finish may be raised.
        t.H.Advance(3.0);

        Assert.Equal(new[] { JoinState.FAILED }, finished);
        Assert.False(c.Network.IsConnected);
        Assert.Null(c.Run(() => Game.instance));
        Assert.Single(AppTable.GameOn(host).devices);
    }

    [Fact]
    public void AJoinerLearnsWhetherTheHostIsStillConfiguring()
    {
        using var t = new AppTable();
        var host = t.Start("host");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        // Buffered delivery is what matters: nobody has joined yet, and the early device has to
        // receive this announcement when it arrives.
        host.Run(() => NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_STARTED, null, Delivery.ALL_BUFFERED));
        var early = t.Join(t.Start("early"), host);
        Assert.Equal((JoinState.LOBBY, true), (early.State, early.InConfig));

        // The end is buffered as well, so a device that joins after both announcements must come
        // out as not configuring.
        host.Run(() => NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_ENDED, null, Delivery.ALL_BUFFERED));
        var later = t.Join(t.Start("later"), host);
        Assert.Equal((JoinState.LOBBY, false), (later.State, later.InConfig));
    }
}
