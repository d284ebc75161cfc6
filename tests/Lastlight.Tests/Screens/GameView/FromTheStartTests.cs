/*
 * Walks the app from the main menu through configuration, lobby and survivor selection to the
 * game, using the same clicks as a user. The order is fixed by the screens: a player must exist
 * before a survivor slot can be added, and the slot must be filled before the lobby starts the
 * game. One test ends on the game screen itself, the other on the starting-cards screen that
 * covers it when cards are handed out by hand.
 */
using Lastlight.Core;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.SurvivorSelection;

namespace Lastlight.Tests.Screens.GameView;

/// <summary>The game screen reached from the app's normal start, by clicking only.</summary>
public class FromTheStartTests
{
    [Fact]
    public void A_new_game_started_from_the_lobby_opens_the_game_screen_on_its_first_survivor()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        app.Click(MainMenuViewController.BtNewGame);
        app.Click(GameConfigViewController.BtStartGame);
        Assert.IsType<LobbyViewController>(app.Top);
        // The lobby may already have seated a player. One is added only when there is none, so
        // that index 0 below names an existing player without creating a second.
        if (app.Run(() => Game.instance!.players.Count) == 0) app.Click(LobbyViewController.BtAddPlayer);
        app.Click(LobbyViewController.PlayerAddSurvivor(0));
        app.Click(LobbyViewController.SurvivorRow(0, 0));
        Assert.IsType<SurvivorSelectionViewController>(app.Top);
        app.Click(SurvivorSelectionViewController.BtRandom);
        app.Click(SurvivorSelectionViewController.BtChoose);
        Assert.IsType<LobbyViewController>(app.Top);

        app.Click(LobbyViewController.BtStart);
        app.Frames(1);

        var screen = Assert.IsType<GameViewController>(app.Top);
        var first = app.Run(() => Game.instance!.CurrentSurvivor!);
        // The screen must hold the very survivor object the game calls current; an equal name
        // would not be enough.
        Assert.Same(first, screen.Survivor);
        Assert.True(screen.IsInteractive);
        Assert.True(app.Run(() => screen.btEndTurn.Node.ActiveInHierarchy));
        Assert.Equal(first.survivorName, screen.labelSurvivorName.Value);
    }

    [Fact]
    public void Starting_cards_chosen_to_be_handed_out_by_hand_bring_up_their_screen_once_the_lobby_starts_the_game()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        app.Click(MainMenuViewController.BtNewGame);
        // The in-app equipment deck is switched on before the by-hand option is clicked.
        foreach (var toggle in new[] { GameConfigViewController.ToggleInAppEquip, GameConfigViewController.ToggleStartingByHand }) app.Click(toggle);
        app.Click(GameConfigViewController.BtStartGame);
        if (app.Run(() => Game.instance!.players.Count) == 0) app.Click(LobbyViewController.BtAddPlayer);
        app.Click(LobbyViewController.PlayerAddSurvivor(0));
        app.Click(LobbyViewController.SurvivorRow(0, 0));
        app.Click(SurvivorSelectionViewController.BtRandom);
        app.Click(SurvivorSelectionViewController.BtChoose);

        app.Click(LobbyViewController.BtStart);
        app.Frames(3);

        // nothing dealt at random: the host hands the cards out on their screen, over the game screen
        Assert.Same(app.Run(() => NavController.instance!.startingCardsView), app.Top);
        // Empty hands for every survivor show that no card was dealt before the host's screen came
        // up.
        Assert.True(app.Run(() => Game.instance!.survivors.All(s => s.leftHand is null && s.rightHand is null)));
    }
}
