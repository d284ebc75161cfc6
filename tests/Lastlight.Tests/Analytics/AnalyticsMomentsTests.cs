using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Screens;
using Lastlight.Tests.Screens.ZombieSpawn;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Reconnection;
using L = Lastlight.Ui.Screens.Lobby.LobbyViewController;
using S = Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController;

namespace Lastlight.Tests.Analytics;

/// <summary>
/// The usage events the screens raise, each at the moment it stands for and on the device it belongs to: a
/// survivor chosen and the game started in the lobby, a players' turn ended and the game's danger colour
/// changing on the host's game screen, the zombie cards drawn when the spawn screen closes, a device back.
/// </summary>
public class AnalyticsMomentsTests
{
    private sealed class RecordingSink : IAnalyticsSink
    {
        private readonly List<string> _events = new();
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData) =>
            _events.Add(eventName + (eventData.Count == 0 ? "" : " " + string.Join(" ", eventData.Select(kv => $"{kv.Key}={kv.Value}"))));

        /// <summary>What arrived since the last call, views changing left out (those come with every push and pop).</summary>
        public List<string> Take()
        {
            var now = _events.Where(e => !e.StartsWith("ChangeView", StringComparison.Ordinal)).ToList();
            _events.Clear();
            return now;
        }
    }

    private static RecordingSink Record(DeviceRuntime runtime)
    {
        var sink = new RecordingSink();
        runtime.Run(() => runtime.Set<IAnalyticsSink>(sink));
        return sink;
    }

    [Fact]
    public void TheLobbyReportsEachSurvivorChosenOnItsOwnDeviceAndTheHostReportsTheStart()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var guest = t.Start("guest");
        guest.Open(guest.Join);
        guest.TypeInto(Lastlight.Ui.Screens.Join.JoinGameViewController.AddressField, host.Address + ":" + host.Port);
        Assert.True(t.Until(() => guest.Top == guest.Lobby));
        var onHost = Record(host.Device.Runtime);
        var onGuest = Record(guest.Device.Runtime);

        host.Click(L.BtAddPlayer);
        guest.Click(L.BtAddPlayer);
        t.Frames();
        host.Click(L.PlayerAddSurvivor(0));
        guest.Click(L.PlayerAddSurvivor(1));
        t.Frames();
        Assert.Empty(onHost.Take());

        foreach (var (d, player, id) in new[] { (host, 0, SurvivorId.MARA), (guest, 1, SurvivorId.TOBIAS) })
        {
            d.Click(L.SurvivorRow(player, 0));
            t.Frames(1);
            d.TypeInto(S.NameFilter, d.Run(() => Survivor.FindDefinition(id)!.survivorName), enter: false);
            t.Frames(1);
            d.Click(S.SurvivorButton(id));
            d.Click(S.BtChoose);
            t.Frames();
        }
        Assert.Equal(["SurvivorSelected survivor=MARA"], onHost.Take());
        Assert.Equal(["SurvivorSelected survivor=TOBIAS"], onGuest.Take());

        // choosing the survivor a row already has is no choice
        host.Click(L.SurvivorRow(0, 0));
        t.Frames(1);
        host.TypeInto(S.NameFilter, "Mara", enter: false);
        t.Frames(1);
        host.Click(S.SurvivorButton(SurvivorId.MARA));
        host.Click(S.BtChoose);
        t.Frames();
        Assert.Empty(onHost.Take());

        host.Click(L.BtStart);
        t.Frames(4);
        Assert.True(host.Game!.started);
        var started = onHost.Take();
        var game = host.Game!;
        string main = $"{AnalyticsManager.GameStartEvent} playerCount=2 survivorCount=2 deviceCount=2 coreSet={game.coreSet} "
                      + $"inAppEquipDeck={game.useEquipDeck} inAppZombieDeck={game.useZombieDeck} competitiveMode={game.competitiveMode}";
        Assert.Equal(main, started.FirstOrDefault());
        // then the boxes of the decks, one event each
        Assert.Equal(game.fullDecks.Count + game.extraDecks.Count + (game.useZombieDeck ? game.zombieDecks.Count : 0), started.Count - 1);
        Assert.DoesNotContain(onGuest.Take(), e => e.StartsWith(AnalyticsManager.GameStartEvent, StringComparison.Ordinal));
    }

    [Fact]
    public void TheHostsGameScreenReportsTurnsAndDangerColoursAndTheDrivingSpawnScreenItsCards()
    {
        using var t = new ZombieTable();
        var onHost = Record(t.Host.Runtime);
        var onBen = Record(t.Ben.Runtime);

        // Mara reaches yellow on the host during the first players' turn
        t.Host.Run(() => Game.instance!.survivors.First(s => s.IsMine).DangerLevel = 7);
        t.Step("Mara gains danger");
        Assert.Equal(["DangerLevelChanged dangerLevel=YELLOW turn=0"], onHost.Take());
        // another level of the same colour is no change of colour
        t.Host.Run(() => Game.instance!.survivors.First(s => s.IsMine).DangerLevel = 8);
        t.Step("Mara gains more danger");
        Assert.Empty(onHost.Take());

        t.Host.Driver().Click(GameNodes.EndTurn);
        t.Step("Ann ends Mara's activation");
        Assert.Empty(onHost.Take());
        t.Ben.Driver().Click(GameNodes.EndTurn);
        t.Step("Ben ends Nessa's activation");
        Assert.Equal(["PlayersTurnFinished turn=0 dangerLevel=YELLOW"], onHost.Take());
        Assert.True(t.Open(t.Host) && t.Open(t.Ben));

        t.Draw(t.Host);
        t.Draw(t.Host);
        Assert.Empty(onHost.Take());
        t.Close(t.Host);
        Assert.Equal(["ZombieDraw zombieCardCount=2"], onHost.Take());
        // the watching device reports nothing of the host's turn, danger or draws
        Assert.Empty(onBen.Take());

        // the second players' turn (Ben plays first now) is counted as such
        t.Ben.Driver().Click(GameNodes.EndTurn);
        t.Step("Ben ends Nessa's second activation");
        t.Host.Driver().Click(GameNodes.EndTurn);
        t.Step("Ann ends Mara's second activation");
        Assert.Contains("PlayersTurnFinished turn=1 dangerLevel=YELLOW", onHost.Take());
        t.Host.Run(() => Game.instance!.survivors.First(s => s.IsMine).DangerLevel = 19);
        t.Step("Mara reaches orange");
        Assert.Contains("DangerLevelChanged dangerLevel=ORANGE turn=2", onHost.Take());
    }

    [Fact]
    public void TheReconnectionScreenReportsEachShowing()
    {
        using var t = ScreenScenes.Open(ReconnectionScene.SceneName + ":" + ReconnectionScene.Play, seed: 1);
        t.Settle();
        t.Advance(0.6);
        var host = t.Host;
        var ben = t.Device(ReconnectionScene.Ben);
        var onHost = Record(host.Runtime);

        t.Network.Cut(ben.Transport);
        t.Advance(t.Network.Timeout + 1);
        t.Settle();
        host.Run(() =>
        {
            foreach (var box in NavController.instance!.viewStack.OfType<DialogBox>().ToList()) box.Dismiss();
        });
        t.Advance(0.6);
        Assert.Empty(onHost.Take());

        var back = t.Builder!.Rejoin(ben, ReconnectionScene.BenAgain);
        t.Builder!.ShowApp(nav => nav.gameView, on: back);
        t.Settle();
        t.Advance(0.6);
        t.Settle();
        Assert.True(host.Run(() => NavController.instance!.playerReconnectionView!.IsVisible));
        Assert.Equal(["PlayerReconnected"], onHost.Take());
    }
}
