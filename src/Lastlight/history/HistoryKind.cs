namespace Lastlight.History;

/// <summary>What a line of the game's history tells. The numbers are kept in saves: never renumber.</summary>
public enum HistoryKind
{
    GameStarted = 0,
    GameResumed = 1,
    PlayersTurn = 2,
    Activation = 3,
    DelayedActivation = 4,
    Delayed = 5,
    Search = 6,
    Attack = 7,
    AttackReroll = 8,
    Trade = 9,
    DangerColour = 10,
    ZombiesTurn = 11,
    SpawnCard = 12,
    DeviceLeft = 13,
    DeviceJoined = 14,
    DeviceReturned = 15,
    /// <summary>An action undone or redone; its text says which.</summary>
    UndoRedo = 16,
}
