using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>One raw input event as a backend (or a test) reports it. Positions are window pixels, y down.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, Vector2 ScrollDelta, Key Key, char Character);
