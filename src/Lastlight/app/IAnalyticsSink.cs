namespace Lastlight.App;

/// <summary>Where usage events end up. Nothing behind this interface may send anything off the machine.</summary>
public interface IAnalyticsSink
{
    /// <summary>Takes one event; <paramref name="eventData"/> may be reused by the caller once this returns.</summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData);
}
