using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.TradeView;

/// <summary>
/// A trade as its screen sees the game: whether the two survivors sit at one device, the texts each side
/// shows, and which cards are on offer and nowhere else. Read-only: the screen trades through the
/// <see cref="Lastlight.Trading.Trade"/> object and the survivors' own calls.
/// </summary>
public static class TradeModel
{
    public const string Title = "TRADE";
    public const string WaitingText = "Waiting for other player to accept trade.";
    public const string BusyText = "Other player is busy, please try again.";
    public const string CancelledText = "Trade cancelled by the other party.";
    public const string LeftoverText = "Are you sure you want to finish this trade? There are offered cards you didn't take, they will be trashed!";
    public const string CancelText = "Are you sure you want to cancel this trade?";
    public const string TakeText = "TAKE YOUR CARDS";
    public const string AgreeText = "Agree";
    public const string WithdrawText = "Cancel";
    public const string AgreedText = "Agreed";
    public const string Log = "CardPIcker cardPile changed handler";

    /// <summary>The survivors' players are on different devices (or one of them has none yet).</summary>
    public static bool IsNetworkTrade(Survivor trader, Survivor tradee) =>
        !ReferenceEquals(trader.playerOwner?.device, tradee.playerOwner?.device);

    public static string OfferCaption(Survivor? s) => StringEx.Upper((s?.survivorName ?? "") + "'s Offer");

    public static string AgreeButton(bool agreed) => StringEx.Upper(agreed ? WithdrawText : AgreeText);

    public static string PlayerCaption(Survivor? s) => s?.playerOwner is { } p ? StringEx.Upper(p.playerName) : "";

    /// <summary>
    /// On offer and nowhere else: held by no survivor and in no pile of the deck. Only such a card may be given
    /// back; another already has its place, and given again it would be in two.
    /// </summary>
    public static bool IsLoose(EquipCard card)
    {
        var g = Game.instance;
        if (g is null) return true;
        return !g.survivors.Any(s => s.HasCard(card) != Survivor.NOWHERE) && g.equipDeck?.IsPlaced(card) != true;
    }
}
