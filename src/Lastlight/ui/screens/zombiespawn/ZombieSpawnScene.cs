using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.ZombieSpawn;

/// <summary>
/// The zombies' turn at a table of two computers: Ann plays Mara on the host, Ben plays Nessa on his laptop, the
/// game at the yellow danger level. Ann ends the players' turn and her app opens the spawn screen; Ben's follows.
/// "drawn" shows three cards drawn on the host, the last one enlarged; "watching" shows Ben's laptop, whose
/// screen was opened late; "reshuffle" the question when the deck has run out.
/// </summary>
public sealed class ZombieSpawnScene() : ScreenScene(SceneName, Drawn, Watching, Reshuffle, AtTable)
{
    public const string SceneName = "zombiespawn";
    public const string Drawn = "drawn", Watching = "watching", Reshuffle = "reshuffle", AtTable = "table";
    public const string Ben = "Ben's laptop";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_3;
            StoredOptions.useEquipDeck.Value = true;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
        });
        var ben = s.AddClient(Ben);
        var mara = s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.MARA);
        s.AddSurvivor(s.AddPlayer("Ben", ben), SurvivorId.NESSA);
        s.StartGame();
        s.On(s.Host, () => Game.instance!.survivors.Single(x => x.ViewId == mara.ViewId).DangerLevel = 9);
        s.ShowApp(nav => nav.gameView);
        s.ShowApp(nav => nav.gameView, on: ben);
        s.Present(s.Host);
        if (s.State == AtTable) return;
        if (s.State == Watching)
        {
            // Ben steps away to look at Nessa's card: his screen is not up when the host opens the deck
            s.On(ben, () => NavController.instance!.PushViewController(NavController.instance.instructionsView!));
        }
        s.On(s.Host, () => GameScreen().ZombieDeckClicked());
        if (s.State == Reshuffle)
            s.On(s.Host, () =>
            {
                var deck = Game.instance!.zombieDeck!;
                while (deck.drawPile.Count > 2) deck.Trash(deck.Draw()!);
            });
        int draws = s.State == Reshuffle ? 3 : 3;
        for (int i = 0; i < draws; i++) s.On(s.Host, () => Picker().DrawZombie());
        if (s.State == Watching)
        {
            s.On(ben, () => NavController.instance!.PopViewController());
            s.On(ben, () => GameScreen().ZombieDeckClicked());
            s.Present(ben);
        }
    }

    private static GameViewController GameScreen() => (GameViewController)NavController.instance!.gameView!;
    private static ZombieCardPicker Picker() => (ZombieCardPicker)NavController.instance!.zombiePickerView!;
}
