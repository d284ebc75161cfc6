namespace Lastlight.Platform.Ui;

/// <summary>A key that went down.</summary>
public sealed class KeyEventData : BaseEventData
{
    public KeyEventData(EventSystem eventSystem, Key key) : base(eventSystem) { Key = key; }
    public Key Key { get; }
}
