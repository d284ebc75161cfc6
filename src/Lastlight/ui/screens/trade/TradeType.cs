namespace Lastlight.Ui.Screens.TradeView;

/// <summary>Which side of a trade this device plays.</summary>
public enum TradeType
{
    TRADER = 0,
    TRADEE = 1,
}
