using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.StartingEquipment;

/// <summary>
/// A new game whose host chose to hand out the starting cards by hand: Ann plays Mara and Thea on the host, Ben
/// plays Nessa on his laptop. The host's game screen brings up the starting-equipment screen; Ben's laptop waits.
/// "start" is the screen as it opens; "handing" after Mara and Nessa got their cards; "waiting" shows Ben's laptop.
/// </summary>
public sealed class StartingCardsScene() : ScreenScene(SceneName, Start, Handing, Waiting)
{
    public const string SceneName = "startingequipment";
    public const string Start = "start", Handing = "handing", Waiting = "waiting";
    public const string Ben = "Ben's laptop";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_2;
            StoredOptions.useEquipDeck.Value = true;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1];
        });
        var ben = s.AddClient(Ben);
        var ann = s.AddPlayer("Ann");
        s.AddSurvivor(ann, SurvivorId.MARA);
        s.AddSurvivor(ann, SurvivorId.THEA);
        s.AddSurvivor(s.AddPlayer("Ben", ben), SurvivorId.NESSA);
        s.On(s.Host, () => Game.instance!.handOutStartingCards = true);
        s.StartGame();
        s.ShowApp(nav => nav.gameView, on: ben);
        s.ShowApp(nav => nav.gameView);
        // the first turn's banner passes, then the host's app offers the hand-out
        s.Table.Advance(Lastlight.Ui.Screens.GameView.Billboard.ClipLength + 0.5);
        if (s.State == Handing)
            foreach (var id in new[] { SurvivorId.MARA, SurvivorId.NESSA })
                s.On(s.Host, () =>
                {
                    var screen = (StartingCardsViewController)NavController.instance!.startingCardsView!;
                    screen.Survivor = Game.instance!.survivors.Single(x => x.id == id);
                    var card = screen.startingCardsPile.cards[0];
                    screen.leftHandSlot.AddCard(card, true);
                });
        s.Present(s.State == Waiting ? ben : s.Host);
    }
}
