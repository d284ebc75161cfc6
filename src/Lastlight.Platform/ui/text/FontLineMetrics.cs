namespace Lastlight.Platform.Ui;

/// <summary>Vertical metrics of a font at one size, in pixels: ascent above the baseline, descent below it (positive), and the distance between baselines.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);
