namespace Lastlight.App;

/// <summary>Where a <see cref="JoinAttempt"/> stands.</summary>
public enum JoinState
{
    /// <summary>Connecting, or connected to a game under way and waiting for its state.</summary>
    CONNECTING,
    /// <summary>In the host's lobby (the game has not started).</summary>
    LOBBY,
    /// <summary>In a game under way: its state has arrived and is loaded.</summary>
    IN_GAME,
    /// <summary>Not joined; <see cref="JoinAttempt.Error"/> says why.</summary>
    FAILED,
}
