namespace Lastlight.Ui.Framework.Cards;

/// <summary>Which way a pile lays its cards out.</summary>
public enum CardPileFlow
{
    /// <summary>Cards run left to right.</summary>
    HORIZONTAL = 0,
    /// <summary>Cards run top to bottom.</summary>
    VERTICAL = 1,
}
