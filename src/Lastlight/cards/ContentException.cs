namespace Lastlight.Cards;

/// <summary>A content file that cannot be used, with the file and the entry at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string problem, Exception? inner = null)
        : base(entry.Length == 0 ? $"{file}: {problem}" : $"{file}: {entry}: {problem}", inner)
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }
    /// <summary>Where in the file ("cards[3] PISTOL"); empty for the file as a whole.</summary>
    public string Entry { get; }
    public string Problem { get; }
}
