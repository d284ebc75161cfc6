namespace Lastlight.Platform.Ui;

/// <summary>One line of laid-out text.</summary>
public struct TextLine
{
    public int Start, End;      // characters [Start, End) of the stripped text
    public float Width, Height, Baseline, Top, X;
    /// <summary>The line was cut and ends with an ellipsis after character End − 1.</summary>
    public bool Ellipsis;
}
