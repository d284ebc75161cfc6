namespace Lastlight.Persistence;

/// <summary>
/// A saved game or game-state message that cannot be loaded: missing, unreadable, damaged, from
/// another program, or describing a game that cannot exist. Thrown before the game is touched, so a
/// failed load leaves the running game (and the file) as they were.
/// </summary>
public sealed class SaveLoadException : Exception
{
    public SaveLoadException(string message) : base(message) { }
    public SaveLoadException(string message, Exception inner) : base(message, inner) { }
}
