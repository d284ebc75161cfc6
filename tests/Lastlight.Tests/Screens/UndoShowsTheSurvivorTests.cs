/*
 * Sets up a game through the menu, configuration and lobby screens with two survivors for the
 * first player, ends the first activation and takes that back with Ctrl+Z. The test checks the
 * game's current survivor and the one the screen shows separately, since undo could restore one
 * without the other.
 */
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.SurvivorSelection;

namespace Lastlight.Tests.Screens;

/// <summary>An activation's end taken back on the host brings back the survivor whose activation runs again.</summary>
public class UndoShowsTheSurvivorTests
{
    [Fact]
    public void UndoingAnActivationsEndShowsTheSurvivorItGivesBackTheActivationTo()
    {
        using var t = new AppTable();
        var host = StartedApp.Start(t, "host");
        host.Click(MainMenuViewController.BtNewGame);
        host.Click(GameConfigViewController.BtStartGame);
        // PlayerAddSurvivor(0) below needs a player at index 0, so one is added only when the
        // lobby starts with none.
        if (host.Run(() => Game.instance!.players.Count) == 0) host.Click(LobbyViewController.BtAddPlayer);
        for (int i = 0; i < 2; i++)
        {
            host.Click(LobbyViewController.PlayerAddSurvivor(0));
            host.Click(LobbyViewController.SurvivorRow(0, i));
            host.Click(SurvivorSelectionViewController.BtRandom);
            host.Click(SurvivorSelectionViewController.BtChoose);
        }
        host.Click(LobbyViewController.BtStart);
        host.Frames(1);
        var screen = Assert.IsType<GameViewController>(host.Top);
        // Both references are taken before the turn ends, so Assert.Same later proves that undo
        // gives back the same object and not an equal copy.
        var (first, second) = host.Run(() => (Game.instance!.survivors[0], Game.instance.survivors[1]));
        Assert.Same(first, host.Run(() => screen.model.Shown));

        host.Click(GameNodes.EndTurn);
        host.Frames(1);
        Assert.Same(second, host.Run(() => screen.model.Shown));

        host.Run(() => host.Driver.PressKey(Key.Z, Key.Control));
        host.Frames(0.5);
        Assert.Same(first, host.Run(() => Game.instance!.CurrentSurvivor));
        Assert.Same(first, host.Run(() => screen.model.Shown));
        Assert.True(host.Run(() => screen.btEndTurn.Node.ActiveInHierarchy), "the activation that runs again can be ended");
    }
}
