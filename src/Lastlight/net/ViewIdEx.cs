using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Net;

/// <summary>Finds the object that carries a view id on this device (net announcements carry view ids, not objects).</summary>
public static class ViewIdEx
{
    /// <summary>The object with that view id on the current device, as T; null for the unassigned id or an unknown one.</summary>
    public static T? GetComponent<T>(this ViewId id) where T : class
    {
        if (id.IsNone) return null;
        var network = DeviceRuntime.Current.Network;
        return network.Find(id) as T;
    }

    public static T? GetComponent<T>(this SerializableViewId id) where T : class => id.ToViewId().GetComponent<T>();

    /// <summary>For notification data: resolves a boxed view id; anything else gives null.</summary>
    public static T? GetComponent<T>(object? data) where T : class => data switch
    {
        ViewId v => v.GetComponent<T>(),
        SerializableViewId s => s.GetComponent<T>(),
        _ => null,
    };

    /// <summary>The view id of an object, or the unassigned id for none.</summary>
    public static ViewId ViewIdOf(ReplicatedObject? obj) => obj?.ViewId ?? ViewId.None;
}
