using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>A pointer that is down (or went up) this frame, for code that polls touches (gestures).</summary>
public readonly record struct TouchState(int PointerId, Vector2 Position, TouchPhase Phase, int TapCount, double StartTime);
