namespace Lastlight.Platform.Ui;

/// <summary>Where each character of the text sits (after rich-text tags are removed): the caret and selection use it.</summary>
public struct CharPlacement
{
    public float X, Advance;
    public int Line;
    public char Char;
    /// <summary>Index of the character's first UTF-16 unit in the source string (tags and dropped control characters make it differ from the position in the list).</summary>
    public int SourceIndex;
}
