using Lastlight.Platform.Replication;

namespace Lastlight.Cards;

/// <summary>
/// The remote calls of the two decks, each declared once. Both decks answer to the same three pile
/// calls under the same wire names; peers rely on the names and the argument order, so neither ever
/// changes.
/// </summary>
public static class DeckCalls
{
    // Any device draws, discards and puts cards back (a search runs on the searcher's device), so every
    // device may move cards between the piles.

    /// <summary>The card (view id) into a pile (<see cref="PileType"/> number) at an index.</summary>
    public static readonly RemoteCall<ViewId, int, int> InsertCard = new("InsertCard", Delivery.ALL, SenderRule.Anyone);
    /// <summary>The card (view id) out of a pile (<see cref="PileType"/> number).</summary>
    public static readonly RemoteCall<ViewId, int> RemoveCard = new("RemoveCard", Delivery.ALL, SenderRule.Anyone);
    /// <summary>Empties a pile (<see cref="PileType"/> number).</summary>
    public static readonly RemoteCall<int> ClearPile = new("ClearPile", Delivery.ALL, SenderRule.Anyone);

    /// <summary>
    /// Registers a special card template (its resource path) with the equipment deck. Only the host builds
    /// the deck from the chosen boxes, so no other device has a special card to register.
    /// </summary>
    public static readonly RemoteCall<string> AddSpecialCardResource = new("AddSpecialCardResource", Delivery.ALL_BUFFERED, SenderRule.HostOnly);
}
