namespace Lastlight.Ui.Framework.Cards;

/// <summary>What happened to a pile, as its listeners hear it.</summary>
public enum CardPileOperation
{
    ADDED = 0,
    REMOVED = 1,
    CLEARED = 2,
    /// <summary>A survivor rearranged his own inventory (one move, or a swap of two cards); no pile is named.</summary>
    REPLACED = 3,
}
