/*
 * Clicks through the new-game configuration screen and checks, after a click, both what the
 * running game holds and what the panels show. Nearly every test enters through OpenConfig, which
 * starts the app on that test's AppTable, lets the caller prepare it, and then clicks New Game.
 * Panel composes a node name, Find turns it into the live panel or null, and GameOf reads the game
 * inside the app's Run. Stored options and a replacement lobby have to be set in the beforeNewGame
 * step, since the screen is already open once OpenConfig returns.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Tests.Screens;

/// <summary>The configuration of a new game, clicked through on the host as the app starts it.</summary>
public class GameConfigTests
{
    /// <summary>
    /// The callback runs between the app's start and the New Game click, the one moment when a test
    /// can still influence what the screen opens with. The closing type check makes a failed
    /// opening show up here instead of as a missing node in a later click.
    /// </summary>
    private static StartedApp OpenConfig(AppTable t, string name = "host", string? folder = null, Action<StartedApp>? beforeNewGame = null)
    {
        var app = StartedApp.Start(t, name, folder);
        beforeNewGame?.Invoke(app);
        app.Click(MainMenuViewController.BtNewGame);
        Assert.IsType<GameConfigViewController>(app.Top);
        return app;
    }

    /// <summary>
    /// Only the id, the list and the extra flag tell panels apart here, so the box's two texts are
    /// left blank. The extra flag matters for a core set, which can have two panels in the
    /// Equipment list, one for the whole set and one for its extra cards.
    /// </summary>
    private static string Panel(ConfigList list, ExpansionId id, bool extra = false) =>
        GameConfigPanel.NodeName(new ConfigBox(id, "", "", extra), list);

    /// <summary>
    /// Game.instance is read inside Run so that the lookup happens in this app's context. The tests
    /// ask again after clicks instead of assuming the same object is still current.
    /// </summary>
    private static Game GameOf(StartedApp app) => app.Run(() => Game.instance!);

    /// <summary>
    /// Null comes back when no node has that name, and also when the node lacks a GameConfigPanel,
    /// so Assert.Null on the result reads as "this choice is not offered". Looking the panel up
    /// afresh each time avoids holding one that a change of core set has replaced.
    /// </summary>
    private static GameConfigPanel? Find(StartedApp app, ConfigList list, ExpansionId id, bool extra = false) =>
        app.Run(() => app.Ui.FindNode(Panel(list, id, extra))?.GetComponent<GameConfigPanel>());

    [Fact]
    public void ANewCoreSetClearsTheEquipmentChoicesAndTradesPlacesInTheEquipmentList()
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        Assert.Equal(ExpansionId.CORE_1, GameOf(app).coreSet);
        // The set in use as core is not offered a second time as an equipment choice.
        Assert.Null(Find(app, ConfigList.Equipment, ExpansionId.CORE_1));
        app.Click(Panel(ConfigList.Equipment, ExpansionId.CORE_2));
        app.Click(Panel(ConfigList.Equipment, ExpansionId.EXPANSION_1));
        Assert.Equal([ExpansionId.CORE_2, ExpansionId.EXPANSION_1], GameOf(app).fullDecks);

        app.Click(Panel(ConfigList.Core, ExpansionId.CORE_2));

        var game = GameOf(app);
        Assert.Equal(ExpansionId.CORE_2, game.coreSet);
        Assert.Empty(game.fullDecks);
        Assert.Empty(game.extraDecks);
        // The two sets have traded places: CORE_2 leaves the equipment list because it is now the
        // core, and CORE_1 returns with both its whole panel and its extra-cards panel.
        Assert.Null(Find(app, ConfigList.Equipment, ExpansionId.CORE_2));
        Assert.NotNull(Find(app, ConfigList.Equipment, ExpansionId.CORE_1));
        Assert.NotNull(Find(app, ConfigList.Equipment, ExpansionId.CORE_1, extra: true));
        Assert.Equal([false, true, false], new[] { ExpansionId.CORE_1, ExpansionId.CORE_2, ExpansionId.CORE_3 }.Select(id => Find(app, ConfigList.Core, id)!.Selected));
        // EXPANSION_1 stays on offer after the change, so its panel must also have dropped the
        // selection made earlier, in step with the emptied fullDecks.
        Assert.False(Find(app, ConfigList.Equipment, ExpansionId.EXPANSION_1)!.Selected);
    }

    [Fact]
    public void ACoreSetGoesInWholeOrAsItsExtraCardsNeverBoth()
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        // The rows build on one another, each click starting from the state the row before left.
        // Whole selects CORE_3, extra moves it from fullDecks to extraDecks, whole moves it back,
        // and whole once more takes it out of both.
        var steps = new (bool Extra, ExpansionId[] Full, ExpansionId[] ExtraDecks)[]
        {
            (false, [ExpansionId.CORE_3], []),
            (true, [], [ExpansionId.CORE_3]),
            (false, [ExpansionId.CORE_3], []),
            (false, [], []),
        };
        foreach (var (extra, full, extras) in steps)
        {
            app.Click(Panel(ConfigList.Equipment, ExpansionId.CORE_3, extra));
            var g = GameOf(app);
            Assert.Equal(full, g.fullDecks);
            Assert.Equal(extras, g.extraDecks);
            // Both panels are checked after each click, which proves that the one not clicked let
            // go of its selection.
            Assert.Equal(full.Length > 0, Find(app, ConfigList.Equipment, ExpansionId.CORE_3)!.Selected);
            Assert.Equal(extras.Length > 0, Find(app, ConfigList.Equipment, ExpansionId.CORE_3, extra: true)!.Selected);
        }
    }

    [Fact]
    public void TheZombieDeckSwitchPicksTheCoreSetsDeckAndSwitchedOffEmptiesTheChoice()
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        var zombie = Find(app, ConfigList.Zombie, ExpansionId.EXPANSION_2)!;
        // While the switch is off the zombie panels exist but take no input, hence a non-null
        // panel that is not interactable.
        Assert.False(zombie.interactable);

        app.Click(GameConfigViewController.ToggleInAppZombie);
        Assert.True(GameOf(app).useZombieDeck);
        // CORE_1 is selected by the switch itself, because it is the core set at this point. The
        // click on EXPANSION_2 then adds to that choice and does not replace it.
        Assert.Equal([ExpansionId.CORE_1], GameOf(app).zombieDecks);
        Assert.True(Find(app, ConfigList.Zombie, ExpansionId.CORE_1)!.Selected);
        app.Click(Panel(ConfigList.Zombie, ExpansionId.EXPANSION_2));
        Assert.Equal([ExpansionId.CORE_1, ExpansionId.EXPANSION_2], GameOf(app).zombieDecks);

        app.Click(GameConfigViewController.ToggleInAppZombie);
        Assert.False(GameOf(app).useZombieDeck);
        Assert.Empty(GameOf(app).zombieDecks);
        // The list is copied inside Run and examined outside it. Each panel must be both locked
        // and deselected, as either flag alone makes the condition true.
        Assert.All(app.Run(() => app.Config.zombiePanels.ToList()), p => Assert.False(p.interactable || p.Selected));
    }

    [Fact]
    public void CompetitiveModeIsOfferedOnlyWithTheCoreSetThatHasIt()
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        var toggle = app.Config.toggleCompetitiveMode;
        Assert.False(toggle.Interactable);

        app.Click(Panel(ConfigList.Core, ExpansionId.CORE_3));
        Assert.True(toggle.Interactable);
        app.Click(GameConfigViewController.ToggleCompetitiveMode);
        Assert.True(GameOf(app).competitiveMode);

        app.Click(Panel(ConfigList.Core, ExpansionId.CORE_1));
        // The toggle was left on and is not clicked again: going back to CORE_1 alone must clear
        // the game's flag, lock the toggle and show it off.
        Assert.False(GameOf(app).competitiveMode);
        Assert.False(toggle.Interactable || toggle.IsOn);
    }

    /// <summary>
    /// With the equipment deck on, these rows turn on whether a core set is chosen. With the zombie
    /// deck alone, an empty choice or just ZOMBIE_PACK_1 keeps Continue shut even under CORE_1,
    /// while CORE_2 opens it without any core set. The same pack is enough once the equipment deck
    /// and CORE_1 are both in.
    /// </summary>
    [Theory]
    // equipment deck, zombie deck, core set, zombie decks chosen -> continue allowed
    [InlineData(false, false, ExpansionId.NONE, new ExpansionId[0], true)]
    [InlineData(true, false, ExpansionId.CORE_1, new ExpansionId[0], true)]
    [InlineData(true, false, ExpansionId.NONE, new ExpansionId[0], false)]
    [InlineData(false, true, ExpansionId.CORE_1, new ExpansionId[0], false)]
    [InlineData(false, true, ExpansionId.CORE_1, new[] { ExpansionId.ZOMBIE_PACK_1 }, false)]
    [InlineData(false, true, ExpansionId.NONE, new[] { ExpansionId.CORE_2 }, true)]
    [InlineData(true, true, ExpansionId.CORE_1, new[] { ExpansionId.ZOMBIE_PACK_1 }, true)]
    [InlineData(true, true, ExpansionId.NONE, new[] { ExpansionId.ZOMBIE_PACK_1 }, false)]
    public void ContinueIsOpenOnlyForAGameTheDecksCanBeBuiltFor(bool equip, bool zombie, ExpansionId core, ExpansionId[] zombieDecks, bool open)
    {
        using var t = new AppTable();
        // the last run's choices are this game's
        var app = OpenConfig(t, beforeNewGame: a => a.Run(() =>
        {
            StoredOptions.useEquipDeck.Value = equip;
            StoredOptions.useZombieDeck.Value = zombie;
            StoredOptions.coreSet.Value = core;
            StoredOptions.zombieDecks.Value = [.. zombieDecks];
        }));
        // Time passes before the button is read, so the assertion sees the state the screen
        // settles into.
        app.Frames(0.6);
        Assert.Equal(open, app.Config.btStartGame.Interactable);
    }

    [Theory]
    [InlineData(GameConfigViewController.BtInAppEquipHelp, GameConfigViewController.InAppEquipHelpText)]
    [InlineData(GameConfigViewController.BtInAppZombieHelp, GameConfigViewController.InAppZombieHelpText)]
    [InlineData(GameConfigViewController.BtBaseSetHelp, GameConfigViewController.BaseSetHelpText)]
    [InlineData(GameConfigViewController.BtExtraDecksHelp, GameConfigViewController.ExtraDecksHelpText)]
    [InlineData(GameConfigViewController.BtZombieDeckHelp, GameConfigViewController.ZombieDeckHelpText)]
    public void EachHelpButtonExplainsItsChoiceUntilOk(string button, string text)
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        app.Click(button);
        var box = Assert.IsType<DialogBox>(app.Top);
        Assert.Equal((text, "OK"), (box.Text, box.buttonCenter.Label));
        app.Answer(DIALOG_BUTTON_CLICKED.CENTER);
        Assert.IsType<GameConfigViewController>(app.Top);
    }

    [Fact]
    public void TheChoicesOfOneRunOpenTheNextRunsConfiguration()
    {
        using var t = new AppTable();
        // The two runs have different names but share the folder "host", which is how the second
        // finds the choices of the first.
        var first = OpenConfig(t, "first", "host");
        // The core set has to come first, because changing it clears the equipment choices. It
        // also brings up the extra-cards panel of CORE_1 that is clicked below.
        first.Click(Panel(ConfigList.Core, ExpansionId.CORE_2));
        first.Click(GameConfigViewController.ToggleInAppEquip);
        first.Click(Panel(ConfigList.Equipment, ExpansionId.CORE_1, extra: true));
        first.Click(Panel(ConfigList.Equipment, ExpansionId.EXPANSION_3));
        first.Click(GameConfigViewController.ToggleInAppZombie);
        // the zombie packs lie at the end of the list: scrolled to, as the user would
        first.Run(() => first.Driver.Scroll(GameConfigViewController.PanelZombieDeck, -20));
        first.Frames(0.5);
        first.Click(Panel(ConfigList.Zombie, ExpansionId.ZOMBIE_PACK_2));
        // Continue is not clicked in this run, so the choices must have been stored without a game
        // being started from them.
        first.Kill();

        var next = OpenConfig(t, "next", "host");
        var g = GameOf(next);
        Assert.Equal((ExpansionId.CORE_2, true, true), (g.coreSet, g.useEquipDeck, g.useZombieDeck));
        Assert.Equal([ExpansionId.EXPANSION_3], g.fullDecks);
        Assert.Equal([ExpansionId.CORE_1], g.extraDecks);
        // Only the pack was clicked; CORE_2 is here because switching the zombie deck on picked
        // the core set's own deck.
        Assert.Equal([ExpansionId.CORE_2, ExpansionId.ZOMBIE_PACK_2], g.zombieDecks);
        Assert.True(next.Config.toggleInAppEquip.IsOn && next.Config.toggleInAppZombie.IsOn);
        foreach (var (list, id, extra) in new[] { (ConfigList.Core, ExpansionId.CORE_2, false), (ConfigList.Equipment, ExpansionId.CORE_1, true),
                     (ConfigList.Equipment, ExpansionId.EXPANSION_3, false), (ConfigList.Zombie, ExpansionId.ZOMBIE_PACK_2, false) })
            Assert.True(Find(next, list, id, extra)!.Selected, $"{list} {id} {extra}");
    }

    [Fact]
    public void ContinueHandsTheGameToTheLobbyWhichSeatsAFirstPlayer()
    {
        using var t = new AppTable();
        // Assigned inside the callback, which OpenConfig runs before it returns, and therefore
        // declared nullable.
        FakeLobby? lobby = null;
        var app = OpenConfig(t, beforeNewGame: a => a.Run(() =>
        {
            // Added inactive and handed to the navigation before New Game, so that Continue pushes
            // this double in place of the app's lobby.
            lobby = a.Device.Runtime.Add(new FakeLobby { view = new Lastlight.Platform.Ui.Node("FakeLobby", a.Ui.GetLayer("Main")!).Stretch() }, active: false);
            a.Nav.gameLobbyView = lobby;
        }));
        Assert.True(app.Config.btStartGame.Node.ActiveInHierarchy);

        app.Click(GameConfigViewController.BtStartGame);

        Assert.Same(lobby, app.Top);
        Assert.Equal(1, lobby!.PlayersAdded);
        // The stack is listed from the bottom up: the menu and the configuration stay beneath the
        // lobby, though the configuration has let go of its core panels.
        Assert.Equal([app.Nav.mainMenuView, app.Nav.gameConfigView, lobby], app.Nav.viewStack);
        Assert.Empty(app.Config.corePanels);
    }

    [Fact]
    public void ContinueReachesTheAppsLobbyWithTheHostsFirstPlayer()
    {
        using var t = new AppTable();
        var app = OpenConfig(t);
        app.Frames(0.6);
        Assert.True(app.Config.btStartGame.Node.ActiveInHierarchy && app.Config.btStartGame.Interactable);

        app.Click(GameConfigViewController.BtStartGame);
        app.Frames(0.2);

        Assert.Same(app.Nav.gameLobbyView, app.Top);
        Assert.Single(app.Run(() => Game.instance!.players));
    }

    [Fact]
    public void AConfigurationThatCannotBePreparedSaysSoReportsItAndStartsOver()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        // reached without a game (nothing hosts one): the screen cannot be prepared
        app.Run(() => app.Nav.PushViewController(app.Nav.gameConfigView!));
        app.Frames(0.1);

        var box = Assert.IsType<DialogBox>(app.Top);
        Assert.Equal((HostFlow.CreateErrorText, "OK"), (box.Text, box.buttonCenter.Label));
        var log = File.ReadAllLines(Path.Combine(t.FoldersOf("host").LogsFolder, AnalyticsLog.FileName));
        // Both fragments must stand in the same log line, which ties the exception to the
        // ErrorConfig event.
        Assert.Contains(log, l => l.Contains("\"event\":\"ErrorConfig\"", StringComparison.Ordinal) && l.Contains("\"Exception: \":", StringComparison.Ordinal));

        app.Answer(DIALOG_BUTTON_CLICKED.CENTER);
        app.Frames(0.2);
        Assert.IsType<MainMenuViewController>(app.Top);
        // One load is the app's start, the second follows the OK that sends the user back to the
        // menu.
        Assert.Equal(2, app.Scene.Loads);
    }

    /// <summary>
    /// Stands in for the lobby and only counts the players it is asked to add, so the test can tell
    /// one request from none or several.
    /// </summary>
    private sealed class FakeLobby : ViewController, ILobbyScreen
    {
        public int PlayersAdded;
        public void AddPlayer() => PlayersAdded++;
    }
}
