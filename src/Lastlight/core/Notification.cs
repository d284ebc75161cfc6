namespace Lastlight.Core;

/// <summary>
/// Everything the notification center carries. The numbers travel inside "RPCAnnounce", so they
/// are fixed; values nobody announces keep their place so the numbering on the wire never shifts.
/// </summary>
public enum Notification
{
    GAME_CONFIG_STARTED = 0,
    GAME_STARTED = 1,
    GAME_ENDED = 2,
    PLAYERS_TURN_STARTED = 3,
    SURVIVOR_ROUND_STARTED = 4,
    PLAYERS_TURN_ENDED = 5,
    ZOMBIES_TURN_STARTED = 6,
    ZOMBIES_TURN_ENDED = 7,
    DANGER_LEVEL_CHANGED = 8,
    TRADE_STARTED = 9,
    TRADE_ACCEPTED = 10,
    TRADE_BUSY = 11,
    TRADE_CANCELLED = 12,
    TRADE_UPDATED = 13,
    SURVIVOR_STARTED_ATTACK = 14,
    SURVIVOR_SKILLS_UPDATED = 15,
    SURVIVOR_LIST_CHANGED = 16,
    GAME_CONFIG_CANCELLED = 17,
    ZOMBIE_PICKER_OPENED = 18,
    ZOMBIE_PICKER_CLOSED = 19,
    ZOMBIE_CARD_DRAWN = 20,
    ZOMBIE_PICKER_UPDATE_REQUEST = 21,
    GAME_CONFIG_ENDED = 22,
    SURVIVOR_RESERVE_SLOTS_UPDATED = 23,
    CARD_PICKER_OPENED = 24,
    CARD_PICKER_CLOSED = 25,
    // Spelled this way on purpose: the name is part of the established vocabulary.
    RECIEVED_GAME_STATE = 26,
    DEVICE_CONNECTED = 27,
    DEVICE_DISCONNECTED = 28,
    PLAYER_TRANSFER_FINISHED = 29,
    CARD_DISTRIBUTION_STARTED = 30,
    CARD_DISTRIBUTION_ENDED = 31,
    HORDE_UPDATED = 32,
    ENTER_THE_HORDE = 33,
}
