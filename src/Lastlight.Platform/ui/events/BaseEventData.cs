namespace Lastlight.Platform.Ui;

/// <summary>Data of an event; a handler may mark it used so that later handlers of the same event can tell.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) { EventSystem = eventSystem; }
    public EventSystem EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    /// <summary>The node that currently has the keyboard focus.</summary>
    public Node? SelectedNode => EventSystem.CurrentSelected;
}
