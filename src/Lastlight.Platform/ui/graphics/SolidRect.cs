namespace Lastlight.Platform.Ui;

/// <summary>A plain rectangle in <see cref="Graphic.Color"/> (an <see cref="Image"/> without a sprite draws the same).</summary>
public sealed class SolidRect : Graphic { }
