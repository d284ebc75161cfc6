using Lastlight.Core;

namespace Lastlight.App;

/// <summary>
/// How a host operation ended: the game it made, or the text to show the user (with the technical
/// reason, which is also logged). Failures travel as this value, never as an exception.
/// </summary>
public sealed record FlowResult(Game? Game, string? Error, string? Detail)
{
    public bool Ok => Error is null;

    /// <summary>Something the user should know about a success (the save was resumed from its backup).</summary>
    public string? Notice { get; init; }

    public static FlowResult Success(Game game) => new(game, null, null);
    public static FlowResult Failure(string error, string detail) => new(null, error, detail);

    public override string ToString() => Ok ? "ok" : $"{Error} ({Detail})";
}
