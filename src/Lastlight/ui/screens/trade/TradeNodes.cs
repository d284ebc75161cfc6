namespace Lastlight.Ui.Screens.TradeView;

/// <summary>The names of the trade screen's nodes, for tests and the screen audit. Each side's nodes end in its suffix.</summary>
public static class TradeNodes
{
    public const string View = "Trade";
    public const string Page = "TradePage";
    public const string TraderSide = "Trader", TradeeSide = "Tradee";
    public const string Portrait = "Portrait";
    public const string Name = "Name";
    public const string Player = "Player";
    public const string OfferCaption = "OfferCaption";
    public const string Offer = "Offer";
    public const string LeftHand = "LeftHand";
    public const string RightHand = "RightHand";
    public const string Reserve = "Reserve";
    public const string Inventory = "Inventory";
    public const string Agree = "BtAgree";
    public const string Check = "Agreed";
    public const string Divider = "Divider";

    /// <summary>The node <paramref name="part"/> of one side, e.g. <c>Of(TraderSide, Offer)</c>.</summary>
    public static string Of(string side, string part) => side + part;
}
