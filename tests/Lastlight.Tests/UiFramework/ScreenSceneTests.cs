using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

/// <summary>Scenes build a seeded table of devices the way the app does, show a screen on one of them and open by "name:state".</summary>
public sealed class ScreenSceneTests
{
    /// <summary>A small screen: the current survivor's name and a button that ends the activation.</summary>
    private sealed class TurnView : ViewController
    {
        public const string LblSurvivor = "LblSurvivor", BtEndTurn = "BtEndTurn";
        public Text label = null!;

        public static TurnView Make(SceneDevice d)
        {
            var v = new TurnView { Name = "Turn", view = new Node("Turn", d.MainLayer).Stretch() };
            v.navBarProperties.navBarTitle = "TURN";
            v.label = Widgets.Label(LblSurvivor, v.view, "", Theme.TitleSize, Theme.Ink);
            Widgets.PlaceTopLeft(v.label.Node, 100, 200, 800, 60);
            var bt = Widgets.PillButton(BtEndTurn, v.view, "END TURN", new(300, 84));
            Widgets.PlaceTopLeft(bt.Node, 100, 300, 300, 84);
            bt.OnClick.AddListener(() => Game.instance!.EndSurvivorRound());
            return v;
        }

        public override void RefreshView() => label.Value = Game.instance?.CurrentSurvivor?.Name ?? "";
    }

    /// <summary>Two devices, a player on each, the game started; "armed" gives the first survivor a second weapon in hand.</summary>
    private sealed class TurnScene() : ScreenScene("test-turn", "start", "armed", "laptop")
    {
        public override void Build(SceneBuilder s)
        {
            s.NewGame(() => Lastlight.Persistence.Options.useEquipDeck.Value = true);
            var laptop = s.AddClient("laptop");
            var ann = s.AddPlayer("Ann");
            var ben = s.AddPlayer("Ben", laptop);
            var mara = s.AddSurvivor(ann, SurvivorId.MARA);
            s.AddSurvivor(ben, SurvivorId.NESSA);
            s.StartGame();
            if (s.State == "armed") s.Give(mara, CardId.CROWBAR, position: Survivor.RIGHT_HAND);
            if (s.State == "laptop")
            {
                // the host runs its view too, but the scene is about the laptop's
                s.Show(TurnView.Make);
                s.Show(TurnView.Make, on: laptop);
                s.Present(laptop);
            }
            else s.Show(TurnView.Make);
        }
    }

    private sealed class SingleScene() : ScreenScene("test-single")
    {
        public override void Build(SceneBuilder s) => s.Show(TurnView.Make);
    }

    /// <summary>The app's own main scene on a host with a joined laptop, the lobby pushed over the main menu.</summary>
    private sealed class AppLobbyScene() : ScreenScene("test-app-lobby")
    {
        public override void Build(SceneBuilder s)
        {
            s.NewGame();
            var laptop = s.AddClient("laptop");
            s.AddSurvivor(s.AddPlayer("Ben", laptop), SurvivorId.NESSA);
            s.ShowApp(nav => nav.gameLobbyView);
            s.ShowApp(on: laptop);
        }
    }

    public ScreenSceneTests()
    {
        ScreenScenes.Register(new TurnScene());
        ScreenScenes.Register(new SingleScene());
        ScreenScenes.Register(new AppLobbyScene());
    }

    [Fact]
    public void ASceneBuildsTheSameGameOnEveryDeviceAndShowsItsScreenOnTheHost()
    {
        using var t = ScreenScenes.Open("test-turn:armed", seed: 7);
        Assert.Equal("test-turn:armed", t.Id);
        Assert.Equal(["host", "laptop"], t.Devices.Select(d => d.Name));
        var digests = t.Devices.Select(d => d.Run(() => d.Runtime.Network.Digest())).Distinct().ToList();
        Assert.Single(digests);
        var game = t.Host.Game!;
        Assert.Equal(["Ann", "Ben"], game.players.Select(p => p.playerName));
        Assert.Same(t.Host, t.Shown);
        Assert.Equal([SurvivorId.MARA, SurvivorId.NESSA], game.survivors.Select(s => s.id));
        // the client holds the card too, in the same hand
        Assert.Equal(CardId.CROWBAR, t.Device("laptop").Game!.survivors[0].rightHand?.id);

        // the screen is up on the host and works through the real input path, over the network
        var driver = t.Host.Driver();
        Assert.Equal("TURN", t.Host.Nav!.navBar!.labelTitle.Value);
        Assert.Equal(game.CurrentSurvivor!.Name, driver.Find(TurnView.LblSurvivor).GetComponent<Text>()!.Value);
        driver.Click(TurnView.BtEndTurn);
        t.Settle();
        Assert.Equal(1, t.Device("laptop").Game!.currentSurvivor);
        t.AssertNoErrors();
        t.AssertAudit();
    }

    [Fact]
    public void TheSameSeedBuildsTheSameStateAndTheStateNameChoosesTheMode()
    {
        string Deck(string id, int seed)
        {
            using var t = ScreenScenes.Open(id, seed);
            return string.Join(",", t.Host.Game!.equipDeck!.drawPile.Select(c => c.id));
        }
        Assert.Equal(Deck("test-turn", 3), Deck("test-turn", 3));
        Assert.NotEqual(Deck("test-turn", 3), Deck("test-turn", 4));

        using var start = ScreenScenes.Open("test-turn");
        Assert.Equal("test-turn:start", start.Id);
        Assert.NotEqual(CardId.CROWBAR, start.Host.Game!.survivors[0].rightHand?.id);
    }

    [Fact]
    public void NamesAndStatesAreListedAndUnknownOnesAreRefusedWithTheChoices()
    {
        Assert.Contains("test-turn", ScreenScenes.Ids);
        Assert.Contains("test-turn:armed", ScreenScenes.Ids);
        Assert.Contains("test-single", ScreenScenes.Ids);
        Assert.DoesNotContain("test-single:", ScreenScenes.Ids);

        var noState = Assert.Throws<ArgumentException>(() => ScreenScenes.Open("test-turn:dead"));
        Assert.Contains("states: start, armed", noState.Message);
        var noScene = Assert.Throws<ArgumentException>(() => ScreenScenes.Open("no-such-screen"));
        Assert.Contains("test-turn:armed", noScene.Message);
        Assert.Throws<ArgumentException>(() => new BadName());
    }

    private sealed class BadName() : ScreenScene("two words") { public override void Build(SceneBuilder s) { } }

    [Fact]
    public void ASceneKeepsItsFilesInAFolderOfItsOwnAndRemovesIt()
    {
        string root;
        using (var t = ScreenScenes.Open("test-turn"))
        {
            root = t.Root;
            Assert.StartsWith(Path.GetTempPath(), root);
            // the host saved the started game there, not in the user's folders
            Assert.True(File.Exists(Path.Combine(root, "host", "Saves", "Game.xgame")));
        }
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void ShowingTheAppBringsUpTheMainSceneAsTheAppMakesItWithTheChosenScreenOnTop()
    {
        using var t = ScreenScenes.Open("test-app-lobby");
        var nav = t.Host.Nav!;
        Assert.NotNull(t.Host.App);
        Assert.Same(nav.gameLobbyView, nav.TopViewController);
        Assert.Same(nav.mainMenuView, nav.viewStack[0]);
        Assert.True(nav.gameLobbyView!.IsVisible);
        // the laptop shows its own main menu, a scene of its own
        Assert.Same(t.Device("laptop").Nav!.mainMenuView, t.Device("laptop").Nav!.TopViewController);
        Assert.NotSame(t.Host.App, t.Device("laptop").App);
        t.AssertNoErrors();
    }

    [Fact]
    public void ASceneAboutAClientsViewShowsThatDevice()
    {
        using var t = ScreenScenes.Open("test-turn:laptop");
        var laptop = t.Device("laptop");
        Assert.Same(laptop, t.Shown);
        var label = laptop.Driver().Find(TurnView.LblSurvivor).GetComponent<Text>()!;
        Assert.Equal(laptop.Game!.CurrentSurvivor!.Name, label.Value);
        t.AssertAudit();
    }
}
