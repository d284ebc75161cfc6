namespace Lastlight.Ui.Screens.Search;

/// <summary>What the search screen is doing in this opening.</summary>
public enum CardPickerMode
{
    /// <summary>Cards drawn off the deck: what is left when the screen closes is discarded.</summary>
    Search,
    /// <summary>The deck is not kept by the app: the whole deck is listed, one card of each kind.</summary>
    WholeDeck,
    /// <summary>Looking for one particular card in what the deck holds.</summary>
    FindCard,
    /// <summary>The starting equipment (and the starting cards among the discards) offered to take.</summary>
    Starting,
}
