namespace Lastlight.Platform.Ui;

/// <summary>Marker of every event handler interface; a live component that implements one receives that event.</summary>
public interface IEventHandler { }
