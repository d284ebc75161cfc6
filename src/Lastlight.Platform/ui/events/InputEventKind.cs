namespace Lastlight.Platform.Ui;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind { PointerMove, PointerDown, PointerUp, Scroll, KeyDown, KeyUp, Text }
