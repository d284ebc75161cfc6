/*
 * Checks how the game screen reacts to things other than clicks on its own cards: announcements,
 * keys, changes made on other devices and dropped connections. Each test sets up a GameTable whose
 * host and clients hold their own copies of the game. An action runs on one device through Run or
 * a driver, Step then lets it travel and settle, and only after that are the other devices
 * examined. Reading them before Step would find the old state.
 */
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

/// <summary>The game screen's answers to what happens around it: the host dealing cards, the desktop's keys.</summary>
public class GameScreenEventsTests
{
    [Fact]
    public void While_the_host_deals_starting_cards_the_other_devices_wait_and_the_host_does_not()
    {
        using var g = new GameTable();
        // Delivered to all devices, the sender included, so the missing dialog on the host shows
        // that the host's screen ignores it and not that it failed to arrive.
        g.Host.Run(() => NotificationCenter.NetAnnounce(Notification.CARD_DISTRIBUTION_STARTED, null, Delivery.ALL));
        g.Step("the host starts dealing");
        Assert.Null(g.DialogText(g.Host));
        Assert.All(g.T.Clients, d => Assert.Equal(GameViewController.WaitText, g.DialogText(d)));

        g.Host.Run(() => NotificationCenter.NetAnnounce(Notification.CARD_DISTRIBUTION_ENDED, null, Delivery.ALL));
        g.Step("the host is done dealing");
        Assert.All(g.T.Devices, d => Assert.Null(g.DialogText(d)));
    }

    [Fact]
    public void The_keyboard_walks_through_the_survivors_and_ends_the_activation()
    {
        using var g = new GameTable();
        var host = g.Driver(g.Host);
        Assert.Equal(SurvivorId.MARA, g.Shown(g.Host).id);

        // The survivors run Mara, Nessa, Tobias, Desmond. Mara is Ann's own; one step to the right
        // reaches Nessa, who belongs to Ben.
        host.PressKey(Key.Right);
        Assert.Equal(SurvivorId.NESSA, g.Shown(g.Host).id);
        // another device's survivor: the end key ends nothing
        host.PressKey(Key.End);
        g.Step("Ann presses End while looking at Nessa");
        Assert.Equal(SurvivorId.MARA, g.Host.Run(() => Game.instance!.CurrentSurvivor!.id));

        // Two steps left go from Nessa to Mara and then round the start of the list to Desmond,
        // the last one. The step right afterwards returns to Mara, whose activation Ann may end.
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        Assert.Equal(SurvivorId.DESMOND, g.Shown(g.Host).id);
        host.PressKey(Key.Right);
        host.PressKey(Key.End);
        g.Step("Ann ends Mara's activation from the keyboard");
        Assert.All(g.T.Devices, d => Assert.Equal(SurvivorId.NESSA, d.Run(() => Game.instance!.CurrentSurvivor!.id)));
        Assert.All(g.T.Devices, d => Assert.Equal("BEN - NESSA'S TURN", g.Screen(d).navBarProperties.navBarTitle));
        Assert.Contains("(End)", g.Host.Run(() => g.Screen(g.Host).btEndTurn.Node.GetComponent<Tooltip>()!.text));
    }

    [Fact]
    public void Another_devices_survivor_is_shown_read_only_and_follows_that_device()
    {
        using var g = new GameTable();
        var nessa = g.SurvivorOn(g.Host, SurvivorId.NESSA);
        var screen = g.Screen(g.Host);
        g.Host.Run(() => screen.Survivor = nessa);
        Assert.False(screen.IsInteractive);
        Assert.False(screen.btEndTurn.Node.ActiveInHierarchy);
        Assert.False(screen.btActivateSurvivor.Node.ActiveInHierarchy);
        Assert.False(screen.dangerBar.btPlus.IsInteractable());

        // walking through the others' survivors keeps one refresh going, not one per survivor looked at
        int before = g.Host.Runtime.Scheduler.RoutineCount;
        // The count was taken with Nessa already on show, so it includes her refresh routine.
        // Three more changes among other devices' survivors must leave it as it was.
        foreach (var id in new[] { SurvivorId.TOBIAS, SurvivorId.DESMOND, SurvivorId.NESSA })
            g.Host.Run(() => screen.Survivor = g.SurvivorOn(g.Host, id));
        Assert.Equal(before, g.Host.Runtime.Scheduler.RoutineCount);
        Assert.True(g.Host.Runtime.Scheduler.IsRunning(ViewController.RefreshRoutineName, screen));
        g.Host.Run(() => screen.Survivor = g.SurvivorOn(g.Host, SurvivorId.MARA));
        // Mara belongs to this device, so her screen needs no periodic refresh and the routine
        // must have stopped. Showing Nessa again starts it for the check that follows.
        Assert.False(g.Host.Runtime.Scheduler.IsRunning(ViewController.RefreshRoutineName, screen));
        g.Host.Run(() => screen.Survivor = nessa);

        // The change is made on Ben's copy. The host's bar can show 9 only if the value has
        // crossed the network and the screen has redrawn itself.
        g.Ben.Run(() => g.SurvivorOn(g.Ben, SurvivorId.NESSA).DangerLevel = 9);
        g.Step("Ben raises Nessa's danger level");
        Assert.Equal(9, screen.dangerBar.DangerLevel);
        Assert.Contains("DANGER 9 · YELLOW", screen.dangerBar.labelDanger.Value);
    }

    [Fact]
    public void The_host_adds_a_survivor_for_the_player_shown_and_every_device_lists_it()
    {
        using var g = new GameTable();
        Assert.False(g.Ben.Ui.FindNode(SurvivorSidebar.AddName) is not null, "only the host adds survivors");
        var host = g.Driver(g.Host);

        host.Click(SurvivorSidebar.AddName);
        Assert.Equal(string.Format(SurvivorSidebar.AddSurvivorText, "Ann"), g.DialogText(g.Host));
        host.Click("ButtonRight");
        g.Step("Ann agrees to add a survivor");
        Assert.Equal(Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController.ViewName,
            g.Host.Run(() => NavController.instance!.TopViewController!.Name));
        host.Click(Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController.BtChoose);
        g.Step("Ann takes the survivor offered");

        foreach (var d in g.T.Devices)
        {
            var survivors = d.Run(() => Game.instance!.survivors.ToList());
            // The table starts with four survivors, so five means exactly one was added. No entry
            // may be left at NONE, the id of a slot not yet given a survivor.
            Assert.Equal(5, survivors.Count);
            Assert.DoesNotContain(survivors, s => s.id == SurvivorId.NONE);
            Assert.Equal(2, survivors.Count(s => s.Owner?.playerName == "Ann"));
            Assert.Equal(5, g.Screen(d).survivorSidebar.panelScrollRect.RowCount);
        }
        Assert.Same(g.Screen(g.Host), g.Host.Run(() => NavController.instance!.TopViewController));
    }

    [Theory]
    [InlineData(Notification.ZOMBIE_PICKER_OPENED)]
    [InlineData(Notification.CARD_PICKER_OPENED)]
    public void A_device_that_drops_while_it_holds_a_deck_open_releases_it_through_the_host(Notification opened)
    {
        using var g = new GameTable();
        // Sent to the others only, with Cleo's device as the holder of the deck, which is what a
        // later disconnection is matched against.
        g.Cleo.Run(() => NotificationCenter.NetAnnounce(opened, Device.instance, Delivery.OTHERS));
        g.Step("Cleo opens a deck");
        // Picks the flag that belongs to the announcement under test, so both rows share the same
        // assertions.
        bool Open(SceneDevice d) => opened == Notification.ZOMBIE_PICKER_OPENED ? g.Screen(d).zombiePickerOpened : g.Screen(d).cardPickerOpened;
        Assert.True(Open(g.Host));
        Assert.True(Open(g.Ben));

        var cleo = g.Host.Run(() => Game.instance!.devices.Single(d => d.deviceName == GameScene.Cleo).networkPlayer!);
        // a device other than Cleo's drops: nothing is released
        var ben = g.Host.Run(() => Game.instance!.devices.Single(d => d.deviceName == GameScene.Ben).networkPlayer!);
        // The handler is called directly and on the host alone; no connection is really cut. Ben's
        // screen can therefore learn of the release below only from the host.
        g.Host.Run(() => g.Screen(g.Host).HandleDisconnection(ben));
        g.Step("Ben's laptop drops");
        Assert.True(Open(g.Host));

        g.Host.Run(() => g.Screen(g.Host).HandleDisconnection(cleo));
        g.Step("Cleo's tablet drops");
        Assert.False(Open(g.Host));
        Assert.False(Open(g.Ben));
    }
}
