using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// The observer hub of the game. <see cref="Announce"/> delivers on this device only;
/// <see cref="NetAnnounce(Notification, ReplicatedObject?, Delivery)"/> carries a notification to other
/// devices as "RPCAnnounce", with the view id of an object as data. The listener registry belongs to
/// the device, not to the replicated object: registrations made before a game exists, or surviving
/// its end, stay until their owners unregister.
/// </summary>
public sealed class NotificationCenter : ReplicatedObject
{
    public const string TEMPLATE = "Game/NotificationCenter";
    /// <summary>
    /// A notification and the view id of its data object, from any device; the announcer chooses who
    /// hears it (all, the others, also later devices, or one device).
    /// </summary>
    public static readonly RemoteCall<int, ViewId> AnnounceCall = new("RPCAnnounce", Delivery.ALL, SenderRule.Anyone,
        alsoSentAs: [Delivery.OTHERS, Delivery.ALL_BUFFERED]);

    public static NotificationCenter? instance => DeviceRuntime.Current.Get<NotificationCenter>();

    /// <summary>This device's listener registry (created on first use).</summary>
    public static MultiMap<Notification, IEventListener> listeners
    {
        get
        {
            var runtime = DeviceRuntime.Current;
            var map = runtime.Get<MultiMap<Notification, IEventListener>>();
            if (map == null)
            {
                map = new MultiMap<Notification, IEventListener>();
                runtime.Set(map);
            }
            return map;
        }
    }

    private Action<string>? _hostLostHandler;

    public NotificationCenter()
    {
        Name = "NotificationCenter";
        Rpc(AnnounceCall, RPCAnnounce);
    }

    protected override void OnReplicaCreated()
    {
        Runtime.Set(this);
        _hostLostHandler = _ => { if (!IsDestroyed) Runtime.Destroy(this); };
        Runtime.Network.HostLost += _hostLostHandler;
    }

    protected override void OnDestroy()
    {
        if (_hostLostHandler != null) Runtime.Network.HostLost -= _hostLostHandler;
        if (ReferenceEquals(Runtime.Get<NotificationCenter>(), this)) Runtime.Set<NotificationCenter>(null);
    }

    public static void RegisterListener(IEventListener listener, Notification n)
    {
        var list = listeners[n];
        if (!list.Contains(listener)) list.Add(listener);
    }

    public static void UnregisterListener(IEventListener listener, Notification n) => listeners.Remove(n, listener);

    /// <summary>Removes every registration of <paramref name="listener"/>, whatever the value.</summary>
    public static void UnregisterListener(IEventListener listener)
    {
        var map = listeners;
        foreach (var key in map.Keys.ToList())
        {
            var list = map[key];
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], listener))
                {
                    list.RemoveAt(i);
                    i--;
                }
            }
        }
    }

    /// <summary>Delivers on this device, to a snapshot of the listeners taken first: registrations made during delivery count from the next announcement.</summary>
    public static void Announce(Notification n, object? data)
    {
        var snapshot = new List<IEventListener>(listeners[n]);
        foreach (var listener in snapshot) listener.Notify(n, data);
    }

    /// <summary>Sends the notification with the object's view id (or the unassigned id) to the devices of <paramref name="delivery"/>.</summary>
    public static void NetAnnounce(Notification n, ReplicatedObject? obj, Delivery delivery)
    {
        var center = instance;
        if (center == null)
        {
            // No game is running: there is nobody to tell beyond this device, and no channel to use.
            DeviceRuntime.Current.Log(nameof(NotificationCenter)).LogWarning("No notification center: {Notification} not sent", n);
            return;
        }
        AnnounceCall.Send(center, delivery, (int)n, ViewIdEx.ViewIdOf(obj));
    }

    /// <summary>Sends the notification to the one device <paramref name="target"/>; the sender's listeners are not called.</summary>
    public static void NetAnnounce(Notification n, ReplicatedObject? obj, Device target)
    {
        var center = instance;
        if (center == null)
        {
            DeviceRuntime.Current.Log(nameof(NotificationCenter)).LogWarning("No notification center: {Notification} not sent", n);
            return;
        }
        if (target?.networkPlayer == null)
        {
            center.Runtime.Log(nameof(NotificationCenter)).LogWarning("Notification {Notification} has no target device", n);
            return;
        }
        AnnounceCall.SendTo(center, target.networkPlayer, (int)n, ViewIdEx.ViewIdOf(obj));
    }

    public void RPCAnnounce(int n, ViewId viewId)
    {
        var log = Runtime.Log(nameof(NotificationCenter));
        if (!Enum.IsDefined(typeof(Notification), n))
        {
            log.LogWarning("Dropping unknown notification number {Number}", n);
            return;
        }
        var notification = (Notification)n;
        log.LogInformation("Receiving notification: {Name}", notification.ToString());
        Announce(notification, viewId);
    }

    /// <summary>Forgets every registration on this device.</summary>
    public static void Clear() => DeviceRuntime.Current.Set(new MultiMap<Notification, IEventListener>());
}
