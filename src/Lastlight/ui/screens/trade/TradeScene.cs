using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.TradeView;

/// <summary>
/// Trades at a table of two computers: Ann plays Rufus and Mara on the host, Ben plays Magnolia and Lorcan on
/// his laptop; both apps are up on the game screen. "local" is Rufus handing Mara a card on the host; "offer" is
/// Rufus trading with Magnolia, Ann's side, with a card offered each way; "answer" is the same trade on Ben's
/// laptop after Ben agreed; "done" is the exchange after both agreed, seen by Ann; "table" is the game screen
/// before anyone trades.
/// </summary>
public sealed class TradeScene() : ScreenScene(SceneName, Offer, Local, Answer, Done, AtTable)
{
    public const string SceneName = "trade";
    public const string Offer = "offer", Local = "local", Answer = "answer", Done = "done", AtTable = "table";
    public const string Ben = "Ben's laptop";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_2;
            StoredOptions.useEquipDeck.Value = true;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1];
        });
        var ben = s.AddClient(Ben);
        var ann = s.AddPlayer("Ann");
        var rufus = s.AddSurvivor(ann, SurvivorId.RUFUS);
        var mara = s.AddSurvivor(ann, SurvivorId.MARA);
        var benPlayer = s.AddPlayer("Ben", ben);
        var magnolia = s.AddSurvivor(benPlayer, SurvivorId.MAGNOLIA);
        s.AddSurvivor(benPlayer, SurvivorId.LORCAN);
        s.StartGame();
        s.ShowApp(nav => nav.gameView);
        s.ShowApp(nav => nav.gameView, on: ben);
        s.Present(s.Host);
        if (s.State == AtTable) return;
        // a night's worth of finds, so both inventories have something to give
        s.Give(rufus, CardId.FLASHLIGHT);
        s.Give(rufus, CardId.CANNED_BEANS);
        s.Give(magnolia, CardId.SERVICE_PISTOL);
        s.Give(magnolia, CardId.WATER_JUG);
        s.Give(mara, CardId.HUNTING_KNIFE);

        var offered = FirstCard(s, rufus);
        var other = s.State == Local ? mara : magnolia;
        s.On(s.Host, () => Game(s.Host).StartTrade(Mine(rufus), Mine(other), Mine(offered)));
        if (s.State == Local) return;

        var given = FirstCard(s, magnolia);
        s.On(ben, () => Screen().Mine.offer.AddCard(Mine(given), true));
        s.On(ben, () => Screen().TradeeAgreed());
        if (s.State == Answer)
        {
            s.Present(ben);
            return;
        }
        if (s.State == Done) s.On(s.Host, () => Screen().TraderAgreed());
    }

    private static EquipCard FirstCard(SceneBuilder s, Survivor survivor)
    {
        var held = s.Host.Run(() =>
        {
            var m = Mine(survivor);
            return new[] { m.leftHand, m.rightHand }.Concat(m.reserve).OfType<EquipCard>().FirstOrDefault();
        });
        return held ?? s.Give(survivor, CardId.CROWBAR);
    }

    private static GameViewController Game(SceneDevice _) => (GameViewController)NavController.instance!.gameView!;
    private static TradeViewController Screen() => (TradeViewController)NavController.instance!.tradeView!;
    private static Survivor Mine(Survivor s) => Lastlight.Core.Game.instance!.survivors.Single(x => x.ViewId == s.ViewId);
    private static EquipCard Mine(EquipCard c) => Lastlight.Core.Game.instance!.equipDeck!.GetCardById(c.ViewId)!;
}
