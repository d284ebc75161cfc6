using Lastlight.App;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;
using Lastlight.Tests.App;
using Lastlight.Tests.EndToEnd;
using Lastlight.Tests.Screens;
using Lastlight.Tests.Support;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Tests.Handover;

/// <summary>
/// The host's choice "give returning devices their players back" is kept with the other stored
/// options, set on the configuration screen, and taken by the host's game whether it is new or resumed;
/// switched off, a device that comes back finds its players still played by the host.
/// </summary>
public class GiveBackOptionTests
{
    [Fact]
    public void OldOptionFilesGiveThePlayersBackAndTheChoiceIsKept()
    {
        // Last version's file: the six deck options and nothing else.
        var store = new MemoryKeyValueStore();
        store.SetInt("coreSet", 3);
        store.SetInt("useEquipDeck", 1);
        var old = new OptionsValues(store);
        Assert.True(old.giveReturningDevicesTheirPlayers);
        Assert.False(old.giveReturningDevicesTheirPlayers.HasValue);

        old.giveReturningDevicesTheirPlayers.Value = false;
        Assert.Equal(0, store.GetInt(OptionsValues.GiveReturningDevicesTheirPlayersKey, -1));
        Assert.False(new OptionsValues(store).giveReturningDevicesTheirPlayers);
        old.giveReturningDevicesTheirPlayers.Value = true;
        Assert.True(new OptionsValues(store).giveReturningDevicesTheirPlayers);
    }

    [Fact]
    public void TheConfigurationToggleSetsTheGameAndTheNextRunsConfiguration()
    {
        using var t = new AppTable();
        var first = StartedApp.Start(t, "first", "host");
        first.Click(MainMenuViewController.BtNewGame);
        Assert.True(first.Config.toggleGiveBackPlayers.IsOn);
        Assert.True(first.Run(() => Game.instance!.giveReturningDevicesTheirPlayers));

        first.Click(GameConfigViewController.ToggleGiveBackPlayers);
        Assert.False(first.Config.toggleGiveBackPlayers.IsOn);
        Assert.False(first.Run(() => Game.instance!.giveReturningDevicesTheirPlayers));
        first.Kill();

        var next = StartedApp.Start(t, "next", "host");
        next.Click(MainMenuViewController.BtNewGame);
        Assert.False(next.Config.toggleGiveBackPlayers.IsOn);
        Assert.False(next.Run(() => Game.instance!.giveReturningDevicesTheirPlayers));
        next.Click(GameConfigViewController.ToggleGiveBackPlayers);
        Assert.True(next.Run(() => Game.instance!.giveReturningDevicesTheirPlayers && StoredOptions.giveReturningDevicesTheirPlayers.Value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResumedGameTakesTheStoredChoiceAndADeviceThatRejoinsGetsItsPlayersOnlyWhenOn(bool giveBack)
    {
        var (t, _, _) = Lobby(MultiDeviceHarness.Transport.InMemory);
        using var firstEvening = t;
        Start(t);
        // The host's configuration switched it (as its toggle does: stored at once).
        t.Host.Run(() =>
        {
            StoredOptions.giveReturningDevicesTheirPlayers.Value = giveBack;
            StoredOptions.Save();
        });
        t.Step("the host quits the game", t.Host, HostFlow.Quit);

        using var evening = PlayTable.AnotherEvening(t);
        FlowResult resumed = null!;
        evening.Step("the host resumes the saved game", evening.Host, () => resumed = HostFlow.Resume());
        Assert.True(resumed.Ok, $"resuming failed: {resumed}");
        Assert.Equal(giveBack, evening.GameOn(evening.Host).giveReturningDevicesTheirPlayers);

        var c1 = evening.Join("c1");
        evening.H.Advance(Game.ReturnShownSeconds + 0.5);
        evening.Check("c1 is back in the resumed game");
        foreach (var d in evening.H.Devices)
        {
            var ben = evening.PlayerOn(d, "Ben");
            Assert.Equal(giveBack ? PlayTable.GuidOf(c1) : PlayTable.GuidOf(evening.Host), ben.device!.guid);
            // the computer that plays Ben's survivors is the one they are given to, and no other
            Assert.All(ben.survivors, s => Assert.Equal(d == (giveBack ? c1 : evening.Host), d.Run(() => s.IsMine)));
        }
    }
}
