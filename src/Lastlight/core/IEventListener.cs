namespace Lastlight.Core;

/// <summary>Receives notifications it registered for with <see cref="NotificationCenter"/>.</summary>
public interface IEventListener
{
    void Notify(Notification n, object? data);
}
