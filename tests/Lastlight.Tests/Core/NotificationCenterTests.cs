/*
 * Exercises NotificationCenter both as a local dispatcher and across devices. Probe objects record
 * who was notified and with what data, and the shared log gives the order of delivery.
 * Registrations belong to the device they are made on, so RegisterListener and Announce run inside
 * w.On or w.Do for that device. Announce reaches local listeners at once, while NetAnnounce sends
 * a notification number and a view id, which other devices receive only after settling.
 */
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Core;

public class NotificationCenterTests
{
    /// <summary>A listener that runs an action when notified (to change registrations mid-delivery).</summary>
    private sealed class Probe(string name, List<string> log, Action<Probe>? onNotify = null) : IEventListener
    {
        public readonly List<object?> Data = new();
        public void Notify(Notification n, object? data)
        {
            // The name is logged before the callback runs, so a probe that unregisters itself is
            // still recorded for the current delivery.
            log.Add(name);
            Data.Add(data);
            onNotify?.Invoke(this);
        }
    }

    [Fact]
    public void RegisteringTwiceDeliversOnce()
    {
        using var w = CoreWorld.Create();
        var log = new List<string>();
        w.On(w.Host, () =>
        {
            var a = new Probe("a", log);
            NotificationCenter.RegisterListener(a, Notification.GAME_STARTED);
            NotificationCenter.RegisterListener(a, Notification.GAME_STARTED);
            NotificationCenter.Announce(Notification.GAME_STARTED, null);
        });
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void DeliveryUsesASnapshotOfTheListeners()
    {
        using var w = CoreWorld.Create();
        var log = new List<string>();
        w.On(w.Host, () =>
        {
            var late = new Probe("late", log);
            // "a" leaves during the delivery and adds "late": neither change touches this delivery.
            var a = new Probe("a", log, self =>
            {
                NotificationCenter.UnregisterListener(self, Notification.TRADE_UPDATED);
                NotificationCenter.RegisterListener(late, Notification.TRADE_UPDATED);
            });
            var b = new Probe("b", log);
            NotificationCenter.RegisterListener(a, Notification.TRADE_UPDATED);
            NotificationCenter.RegisterListener(b, Notification.TRADE_UPDATED);
            // Delivers to the listeners present at the start, a and b, although a has already left
            // and late has joined by the time b is called.
            NotificationCenter.Announce(Notification.TRADE_UPDATED, null);
            log.Add("|");
            // The changes made during the first delivery count from here on: a is gone, and late
            // comes after b because it registered last.
            NotificationCenter.Announce(Notification.TRADE_UPDATED, null);
        });
        Assert.Equal(new[] { "a", "b", "|", "b", "late" }, log);
    }

    [Fact]
    public void UnregisteringFromEverythingRemovesEveryRegistration()
    {
        using var w = CoreWorld.Create();
        var log = new List<string>();
        w.On(w.Host, () =>
        {
            var a = new Probe("a", log);
            var b = new Probe("b", log);
            NotificationCenter.RegisterListener(a, Notification.GAME_ENDED);
            NotificationCenter.RegisterListener(a, Notification.GAME_STARTED);
            NotificationCenter.RegisterListener(b, Notification.GAME_STARTED);
            // A duplicate slipped in directly: the sweep must remove adjacent copies too.
            NotificationCenter.listeners[Notification.GAME_STARTED].Insert(0, a);
            // The list now holds a, a, b. A forward sweep that removes by index and then steps on
            // would skip the second a, and the log would show it.
            NotificationCenter.UnregisterListener(a);
            NotificationCenter.Announce(Notification.GAME_STARTED, null);
            NotificationCenter.Announce(Notification.GAME_ENDED, null);
        });
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void AnnouncingWithoutListenersLeavesAnEmptyList()
    {
        using var w = CoreWorld.Create();
        w.On(w.Host, () =>
        {
            // No entry exists until the first announcement, so the empty list found afterwards was
            // created by Announce itself.
            Assert.False(NotificationCenter.listeners.ContainsKey(Notification.HORDE_UPDATED));
            NotificationCenter.Announce(Notification.HORDE_UPDATED, 5);
            Assert.Empty(NotificationCenter.listeners[Notification.HORDE_UPDATED]);
        });
    }

    [Fact]
    public void NetAnnounceToAllReachesTheSenderWithTheUnassignedViewId()
    {
        using var w = CoreWorld.Create(clients: 1);
        var log = new List<string>();
        var host = w.On(w.Host, () => { var p = new Probe("host", log); NotificationCenter.RegisterListener(p, Notification.ZOMBIE_PICKER_CLOSED); return p; });
        var client = w.On(w[1], () => { var p = new Probe("client", log); NotificationCenter.RegisterListener(p, Notification.ZOMBIE_PICKER_CLOSED); return p; });

        w.On(w[1], () => NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_CLOSED, null, Delivery.ALL));
        Assert.Equal(new[] { "client" }, log);   // the sender's own listeners ran before the send returned
        w.Settle();

        Assert.Equal(new[] { "client", "host" }, log);
        // A null object travels as ViewId.None, so listeners of a network announcement get that
        // value instead of null, on the sending device too.
        Assert.Equal(ViewId.None, client.Data[0]);
        Assert.Equal(ViewId.None, host.Data[0]);
        Assert.Contains(w.Host.Logs.Messages, m => m == "Receiving notification: ZOMBIE_PICKER_CLOSED");
    }

    [Fact]
    public void NetAnnounceCarriesTheObjectsViewIdWhichResolvesOnTheReceiver()
    {
        using var w = CoreWorld.Create(clients: 1);
        var seen = new List<string>();
        var host = w.On(w.Host, () => { var p = new Probe("host", seen); NotificationCenter.RegisterListener(p, Notification.DEVICE_CONNECTED); return p; });
        w.Do(w[1], () => NotificationCenter.NetAnnounce(Notification.DEVICE_CONNECTED, Device.instance, Delivery.OTHERS));
        // The listener's data is a view id, not a Device. It is resolved inside the host's world
        // and so yields the host's copy of the client's device.
        var device = w.On(w.Host, () => ViewIdEx.GetComponent<Device>(host.Data.Single()));
        Assert.Equal("Table client1", device!.deviceName);
        // An id that matches no object and the unassigned id both resolve to null instead of
        // throwing.
        Assert.Null(w.On(w.Host, () => ViewIdEx.GetComponent<Device>(new ViewId(9, 999, 1))));
        Assert.Null(w.On(w.Host, () => ViewIdEx.GetComponent<Device>(ViewId.None)));
    }

    [Fact]
    public void NetAnnounceToOneDeviceReachesOnlyThatDevice()
    {
        using var w = CoreWorld.Create(clients: 2);
        var log = new List<string>();
        // Every device listens, the sender included, so a delivery to the wrong place would add a
        // second name to the log.
        foreach (var d in w.Devices)
            w.On(d, () => NotificationCenter.RegisterListener(new Probe(d.Name, log), Notification.ZOMBIE_CARD_DRAWN));
        var target = w.On(w[2], () => Device.instance!);
        // The target has to be named by the sender's own copy of that device, as the original
        // object lives in client2's world.
        var targetOnSender = w.Mirror(w[1], target);

        w.Do(w[1], () => NotificationCenter.NetAnnounce(Notification.ZOMBIE_CARD_DRAWN, null, targetOnSender));

        Assert.Equal(new[] { "client2" }, log);
    }

    [Fact]
    public void BufferedAnnouncementsReachADeviceThatJoinsLater()
    {
        using var w = CoreWorld.Create();
        w.Do(w.Host, () =>
        {
            NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_STARTED, null, Delivery.ALL_BUFFERED);
            // Sent unbuffered between two buffered calls. The late device must miss this one and
            // still hear the other two in the order they were sent.
            NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_CLOSED, null, Delivery.ALL);
            NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_ENDED, null, Delivery.ALL_BUFFERED);
        });
        Heard? heard = null;
        // The joining screen listens before it connects, as the join screen does.
        w.Join("late", _ => heard = new Heard(Notification.GAME_CONFIG_STARTED, Notification.ZOMBIE_PICKER_CLOSED, Notification.GAME_CONFIG_ENDED));
        Assert.Equal(new[] { Notification.GAME_CONFIG_STARTED, Notification.GAME_CONFIG_ENDED }, heard!.Names);
    }

    [Fact]
    public void NetAnnounceWithoutAGameStaysOnTheDevice()
    {
        // With no game there is no notification center to send through. NetAnnounce then only logs
        // a line; even the listener on the same device is not called, although Delivery.ALL
        // normally includes the sender.
        using var w = CoreWorld.Create(withGame: false);
        var log = new List<string>();
        w.On(w.Host, () =>
        {
            NotificationCenter.RegisterListener(new Probe("local", log), Notification.TRADE_CANCELLED);
            NotificationCenter.NetAnnounce(Notification.TRADE_CANCELLED, null, Delivery.ALL);
        });
        Assert.Empty(log);
        Assert.Equal(1, w.Host.Logs.CountContaining("No notification center: TRADE_CANCELLED not sent"));
    }

    [Fact]
    public void UnknownNotificationNumberIsDropped()
    {
        using var w = CoreWorld.Create();
        var log = new List<string>();
        w.On(w.Host, () =>
        {
            // A listener is registered under 99 itself, so an empty log proves that the number was
            // rejected and not merely that nobody was listening.
            NotificationCenter.RegisterListener(new Probe("any", log), (Notification)99);
            // Calls the receiving method directly, since the number has no named Notification to
            // pass to NetAnnounce.
            NotificationCenter.instance!.RPCAnnounce(99, ViewId.None);
        });
        Assert.Empty(log);
        Assert.Equal(1, w.Host.Logs.CountContaining("unknown notification number 99"));
    }

    [Fact]
    public void ListenersOutliveTheGame()
    {
        using var w = CoreWorld.Create();
        var log = new List<string>();
        // Registered before the game starts and never renewed, so both deliveries below depend on
        // this one registration surviving EndGame.
        w.On(w.Host, () => NotificationCenter.RegisterListener(new Probe("screen", log), Notification.GAME_ENDED));
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.EndGame(false));
        Assert.Equal(new[] { "screen" }, log);
        Assert.Null(w.On(w.Host, () => Game.instance));
        // The game instance is gone, yet a local announcement still finds the listener, which
        // brings the log to two entries.
        w.On(w.Host, () => NotificationCenter.Announce(Notification.GAME_ENDED, null));
        Assert.Equal(2, log.Count);
    }
}
