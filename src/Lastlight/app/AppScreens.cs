using Lastlight.Platform.Runtime;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.DiceRoll;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Instructions;
using Lastlight.Ui.Screens.Join;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.Reconnection;
using Lastlight.Ui.Screens.Search;
using Lastlight.Ui.Screens.StartingEquipment;
using Lastlight.Ui.Screens.SurvivorSelection;
using Lastlight.Ui.Screens.TradeView;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.App;

/// <summary>
/// Every screen of the main scene, made once when the scene loads and handed to the navigation. A
/// screen is one line: its slot on the navigation and its Create(SceneContext), which builds its
/// interface under the main layer and adds it hidden under the scene. A slot left empty is simply not
/// offered (the configuration screen continues to the lobby only when there is one).
/// </summary>
public static class AppScreens
{
    public static void Make(SceneContext c, NavController nav)
    {
        nav.mainMenuView = MainMenuViewController.Create(c);
        nav.gameConfigView = GameConfigViewController.Create(c);
        nav.instructionsView = InstructionsViewController.Create(c);

        // lobby, survivor selection and join screens
        nav.gameLobbyView = LobbyViewController.Create(c);
        nav.survivorSelectionView = SurvivorSelectionViewController.Create(c);
        nav.joinGameView = JoinGameViewController.Create(c);

        // game screen and its pickers, trade, reconnection and starting equipment
        nav.gameView = GameViewController.Create(c);
        nav.cardPickerView = CardPickerViewController.Create(c);
        nav.tradeView = TradeViewController.Create(c);
        nav.playerReconnectionView = PlayerReconnectionViewController.Create(c);
        nav.zombiePickerView = ZombieCardPicker.Create(c);
        nav.startingCardsView = StartingCardsViewController.Create(c);
        Lastlight.Ui.Screens.History.HistoryViewController.Create(c);

        // dice roll screen
        nav.diceRollView = OwnedByScene(c, DiceRollViewController.Make(c.MainLayer, c.ContentDir));
    }

    /// <summary>A screen whose own maker adds it outside the scene goes with the scene all the same.</summary>
    private static T OwnedByScene<T>(SceneContext c, T screen) where T : SceneObject
    {
        c.Runtime.Add(new SceneTie(screen), parent: c.Scene);
        return screen;
    }

    private sealed class SceneTie(SceneObject tied) : SceneObject
    {
        protected override void OnDestroy()
        {
            if (!tied.IsDestroyed) Runtime.Destroy(tied);
        }
    }
}
