using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Trading;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>The trade screen as the game screen opens it: to offer (trader's side) or to answer (tradee's side).</summary>
public interface ITradeScreen
{
    void StartTrade(Survivor trader, Survivor tradee, EquipCard? initialOffer);
    void ReceiveTrade(Trade trade);
}

/// <summary>A screen that works on one survivor (the equipment search).</summary>
public interface ISurvivorScreen
{
    void SetSurvivor(Survivor? survivor);
}

/// <summary>The zombie deck screen: one device draws, the others follow it.</summary>
public interface IZombieDeckScreen
{
    void SetClientMode(bool client);
    void RequestUpdate();
}
