/*
 * Starts the app on an AppTable and follows what the main menu's buttons lead to, checking the
 * screen on top together with the network, the game and the files on disk. LeaveASave prepares the
 * tests that need an earlier game: it plays one under the same folder name that the app under test
 * is then started with. Dialog buttons are answered by position, and their labels change from one
 * dialog to the next, so the order of answers matters. Scene.Loads tells a real restart of the
 * menu, which raises it to 2, from merely returning to it.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.Tests.Screens;

/// <summary>The main menu of the app as it starts: hosting, resuming, the saved-game and damaged-save dialogs, the web buttons, quitting.</summary>
public class MainMenuTests
{
    /// <summary>A first run on <paramref name="folder"/> plays a game and quits, leaving its save (and the save before it) behind.</summary>
    private static string LeaveASave(AppTable t, string folder)
    {
        // The device gets a name of its own but uses the given folder, so a later app started on
        // that folder finds the save.
        var first = StartedApp.Start(t, folder + "-first", folder);
        first.Click(MainMenuViewController.BtNewGame);
        t.Seat(first.Device, "Ann", SurvivorId.MARA);
        first.Run(() => Game.instance!.StartGame(false));
        // The order matters: quitting comes first, time then passes for it to finish, and only
        // then is the app killed, before another one opens the same folder.
        first.Run(HostFlow.Quit);
        t.H.Advance(0.5);
        first.Kill();
        return Path.Combine(t.FoldersOf(folder).SavesFolder, GameSaveFile.FileName);
    }

    [Fact]
    public void TheStartReachesTheMainMenuAndANewGameGoesToTheConfigurationAndBack()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        Assert.IsType<MainMenuViewController>(app.Top);

        app.Click(MainMenuViewController.BtNewGame);
        Assert.IsType<GameConfigViewController>(app.Top);
        Assert.True(app.Device.Network.IsHost);
        Assert.NotNull(app.Run(() => Game.instance));

        app.PressKey(Key.Escape);
        app.Frames(0.2);
        Assert.IsType<MainMenuViewController>(app.Top);
        Assert.False(app.Device.Network.IsHost);
        Assert.Null(app.Run(() => Game.instance));
        // The second load shows that Escape started the menu over instead of just popping the
        // configuration screen.
        Assert.Equal(2, app.Scene.Loads);
    }

    [Theory]
    [InlineData(DIALOG_BUTTON_CLICKED.RIGHT, true)]   // LOAD
    [InlineData(DIALOG_BUTTON_CLICKED.LEFT, false)]   // NEW GAME
    public void WithASaveNewGameAsksAndOnlyANewGameDeletesIt(DIALOG_BUTTON_CLICKED answer, bool resumed)
    {
        using var t = new AppTable();
        var save = LeaveASave(t, "host");
        var app = StartedApp.Start(t, "host", "host");

        app.Click(MainMenuViewController.BtNewGame);
        var box = Assert.IsType<DialogBox>(app.Top);
        Assert.Equal(MainMenuViewController.SaveDialogText, box.Text);
        // The third value is the centre button's visibility: this dialog offers two choices only.
        Assert.Equal(("LOAD", "NEW GAME", false), (box.buttonRight.Label, box.buttonLeft.Label, box.buttonCenter.Node.ActiveSelf));
        app.Answer(answer);

        var game = app.Run(() => Game.instance);
        Assert.NotNull(game);
        Assert.True(app.Device.Network.IsHost);
        // One flag decides the rest: LOAD gives a started game with Ann in it and leaves the save,
        // NEW GAME gives an unstarted game with no players and removes the save.
        Assert.Equal(resumed, game!.started);
        Assert.Equal(resumed ? new[] { "Ann" } : [], game.players.Select(p => p.playerName));
        Assert.Equal(resumed, File.Exists(save));
        // The backup must share the fate of the save; if it were left after NEW GAME, the old game
        // could still be resumed from it.
        Assert.Equal(resumed, File.Exists(save + AtomicFileBackup));
        if (resumed) Assert.Same(app.Nav.gameView, app.Top);
        else Assert.IsType<GameConfigViewController>(app.Top);
        t.H.AssertNoErrors();
    }

    private static string AtomicFileBackup => Lastlight.Platform.Storage.AtomicFile.BackupSuffix;

    [Fact]
    public void ADamagedSaveIsExplainedAndKeptUnlessTheUserStartsANewGame()
    {
        using var t = new AppTable();
        var save = LeaveASave(t, "host");
        // The two files get different contents, so reading them back later also shows that neither
        // was copied over the other.
        byte[] damaged = [0x93, 0x01, 0x02], damagedBackup = "half a save"u8.ToArray();
        File.WriteAllBytes(save, damaged);
        File.WriteAllBytes(save + AtomicFileBackup, damagedBackup);
        var app = StartedApp.Start(t, "host", "host");

        app.Click(MainMenuViewController.BtNewGame);
        app.Answer(DIALOG_BUTTON_CLICKED.RIGHT);  // LOAD
        var box = Assert.IsType<DialogBox>(app.Top);
        Assert.Contains(save, box.Text);
        Assert.Contains("Problem: ", box.Text);
        Assert.Contains("backup", box.Text);
        Assert.Contains("Nothing was deleted", box.Text);
        // RIGHT now means NEW GAME, whereas it meant LOAD in the dialog before.
        Assert.Equal(("NEW GAME", "BACK"), (box.buttonRight.Label, box.buttonLeft.Label));
        // A failed load must leave nothing half started: the device is not hosting and there is no
        // game.
        Assert.False(app.Device.Network.IsHost);
        Assert.Null(app.Run(() => Game.instance));

        // BACK keeps both files and starts the menu over
        app.Answer(DIALOG_BUTTON_CLICKED.LEFT);
        app.Frames(0.2);
        Assert.IsType<MainMenuViewController>(app.Top);
        Assert.Equal(damaged, File.ReadAllBytes(save));
        Assert.Equal(damagedBackup, File.ReadAllBytes(save + AtomicFileBackup));

        // asked again, NEW GAME replaces them with a game in its configuration
        app.Click(MainMenuViewController.BtNewGame);
        app.Answer(DIALOG_BUTTON_CLICKED.RIGHT);
        // The first RIGHT chose LOAD and failed again on the damaged files; this second one
        // answers the explanation with NEW GAME, and only that deletes them.
        app.Answer(DIALOG_BUTTON_CLICKED.RIGHT);
        Assert.IsType<GameConfigViewController>(app.Top);
        Assert.False(File.Exists(save));
        Assert.False(File.Exists(save + AtomicFileBackup));
    }

    [Fact]
    public void ASaveWhoseFileIsDamagedResumesFromItsBackupAndSaysSo()
    {
        using var t = new AppTable();
        var save = LeaveASave(t, "host");
        // Only the save itself is overwritten. The backup left by the first run stays intact, and
        // the game is resumed from it.
        File.WriteAllBytes(save, [1, 2, 3]);
        var app = StartedApp.Start(t, "host", "host");

        app.Click(MainMenuViewController.BtNewGame);
        app.Answer(DIALOG_BUTTON_CLICKED.RIGHT);

        Assert.True(app.Run(() => Game.instance)?.started);
        // The notice lies on top of a game that is already running, so the user learns of the
        // switch without having to decide anything.
        var notice = Assert.IsType<DialogBox>(app.Top);
        Assert.Contains("resumed instead", notice.Text);
    }

    [Fact]
    public void ANewGameThatCannotStartIsReportedAndLeavesNoNetworkGame()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        // another program holds every port the game would try
        for (int p = NetworkManager.PORT_NUMBER; p < NetworkManager.PORT_NUMBER + NetworkManager.MaxPortAttempts; p++)
            Assert.True(t.H.Network.CreateTransport(AppTable.AddressOf(app.Device)).Listen(p));

        // The ports from PORT_NUMBER to PORT_NUMBER + MaxPortAttempts - 1 are now taken on this
        // device's own address, so hosting runs out of attempts. One free port in that range would
        // let the game start.
        app.Click(MainMenuViewController.BtNewGame);

        var box = Assert.IsType<DialogBox>(app.Top);
        Assert.Equal(HostFlow.CreateErrorText, box.Text);
        Assert.Null(app.Run(() => Game.instance));
        Assert.False(app.Device.Network.IsHost);
        // The failed game must not be announced either, or other devices would be offered
        // something they cannot join.
        Assert.Empty(t.Announcements(app.Device));
        app.Answer(DIALOG_BUTTON_CLICKED.CENTER);
        app.Frames(0.2);
        Assert.IsType<MainMenuViewController>(app.Top);
        Assert.Equal(2, app.Scene.Loads);
        Assert.Empty(app.Device.Network.Objects);
    }

    [Theory]
    [InlineData(MainMenuViewController.BtPublisherSite, "publisher.html")]
    [InlineData(MainMenuViewController.BtGameSite, "index.html")]
    public void TheWebButtonsOpenOurOwnPagesOrShowTheAddressToCopy(string button, string page)
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");

        app.Click(button);
        var opened = Assert.Single(app.Opener.Opened);
        // The address must be a local file that exists, so a page missing from the build output
        // fails here.
        Assert.True(opened.IsFile && File.Exists(opened.LocalPath) && opened.LocalPath.EndsWith(page, StringComparison.Ordinal), opened.ToString());
        Assert.IsType<MainMenuViewController>(app.Top);

        // With the opener failing, the same click has to show the address in a field instead. It
        // is read-only, and its text must equal the address that was opened before.
        app.Opener.Works = false;
        app.Click(button);
        var box = Assert.IsType<DialogBox>(app.Top);
        var field = app.Run(() => app.Driver.Find(MainMenuViewController.AddressFieldNode)).GetComponent<TextField>()!;
        Assert.Equal(opened.AbsoluteUri, field.Text);
        Assert.True(field.ReadOnly);
        app.Answer(DIALOG_BUTTON_CLICKED.LEFT);
        Assert.IsType<MainMenuViewController>(app.Top);
    }

    /// <summary>
    /// A dialog is provoked by making the web page fail to open, then Escape is pressed twice: once
    /// with the dialog open and once after it is answered.
    /// </summary>
    [Fact]
    public void EscapeOnTheMainMenuQuitsAndNotWhileADialogIsOpen()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        app.Opener.Works = false;
        app.Click(MainMenuViewController.BtGameSite);

        app.PressKey(Key.Escape);
        Assert.Empty(app.Quits);

        app.Answer(DIALOG_BUTTON_CLICKED.LEFT);
        app.PressKey(Key.Escape);
        // Exactly one quit is recorded, so the earlier Escape was not merely postponed until the
        // dialog closed.
        Assert.Equal([false], app.Quits);
    }
}
