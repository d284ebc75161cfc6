namespace Lastlight.App;

/// <summary>One page of the instructions screen: a title, an optional picture (a resource path) and its paragraphs.</summary>
public sealed record InstructionPage(string Title, string Picture, IReadOnlyList<string> Paragraphs);
