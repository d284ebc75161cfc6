namespace Lastlight.App;

/// <summary>One thing wrong with the shipped content: the file, the entry inside it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Entry, string Message)
{
    public override string ToString() => Entry.Length == 0 ? $"{File}: {Message}" : $"{File}: {Entry}: {Message}";
}
