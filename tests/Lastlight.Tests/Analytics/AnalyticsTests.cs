/*
 * Checks the usage events at three levels: the calls on AnalyticsManager are caught by an
 * in-memory sink, AnalyticsLog is driven directly against a temporary folder, and a started app is
 * clicked to see what lands in its log file. At the first level Record installs the sink in a
 * fresh runtime, runs the given action inside it and returns what arrived, and Text flattens the
 * parameters so that keys, values and order are compared as one string. The other two levels read
 * the file back from disk and parse each line as JSON.
 */
using System.Text.Json;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Tests.App;
using Lastlight.Tests.Screens;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.Tests.Analytics;

/// <summary>Usage events: each formed with its parameter keys, handed to the device's one sink, kept as JSON lines beside the log.</summary>
public class AnalyticsTests
{
    private sealed class RecordingSink : IAnalyticsSink
    {
        public List<(string Name, Dictionary<string, object> Data)> Events { get; } = new();
        // the data map may be reused by the caller: keep a copy
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData) => Events.Add((eventName, new Dictionary<string, object>(eventData)));
    }

    private static List<(string Name, Dictionary<string, object> Data)> Record(Action raise)
    {
        // A new runtime for each call keeps the events of one case out of the next. The sink must
        // be set before Run, or the raised event would have nowhere to be recorded.
        var runtime = new DeviceRuntime("analytics", new VirtualClock());
        var sink = new RecordingSink();
        runtime.Set<IAnalyticsSink>(sink);
        runtime.Run(raise);
        return sink.Events;
    }

    /// <summary>
    /// Each row is the call, the event name and the parameters as Text writes them. Booleans and
    /// enum values appear in their ToString form (True, ORANGE). The key of the error events itself
    /// ends in a colon and a space, hence "Exception: =no boxes".
    /// </summary>
    public static TheoryData<Action, string, string> Events => new()
    {
        { () => AnalyticsManager.AttackInApp(3, true, "Twin Pistols"), "AttackInApp", "diceCount=3 dual=True weapon=Twin Pistols" },
        { () => AnalyticsManager.ChangeView("Lobby"), "ChangeView", "viewName=Lobby" },
        { () => AnalyticsManager.DangerLevelChanged(DangerLevelColor.ORANGE, 4), "DangerLevelChanged", "dangerLevel=ORANGE turn=4" },
        { () => AnalyticsManager.PlayersTurnFinished(5, DangerLevelColor.YELLOW), "PlayersTurnFinished", "turn=5 dangerLevel=YELLOW" },
        { () => AnalyticsManager.ErrorConfig(new InvalidOperationException("no boxes")), "ErrorConfig", "Exception: =no boxes" },
        { () => AnalyticsManager.ErrorLoading(new IOException("torn file")), "ErrorLoading", "Exception: =torn file" },
        { () => AnalyticsManager.SurvivorSelected(SurvivorId.MARA), "SurvivorSelected", "survivor=MARA" },
        { AnalyticsManager.NewGame, "NewGame", "" },
        { AnalyticsManager.LoadGame, "LoadGame", "" },
        { AnalyticsManager.PlayerReconnected, "PlayerReconnected", "" },
        { () => AnalyticsManager.ZombieDraw(2), "ZombieDraw", "zombieCardCount=2" },
    };

    /// <summary>
    /// Pairs come out in the order they were added, which the sink's copy keeps as well, so
    /// swapping two parameters fails the comparison. Example: diceCount 3 and dual true give
    /// "diceCount=3 dual=True"; an empty map gives an empty string.
    /// </summary>
    private static string Text(Dictionary<string, object> data) => string.Join(" ", data.Select(kv => $"{kv.Key}={kv.Value}"));

    [Theory]
    [MemberData(nameof(Events))]
    public void EachOperationSendsOneEventWithItsParameterKeysInOrder(Action raise, string name, string data)
    {
        // Single fails on no event as well as on two, so it also guards against an operation
        // reporting twice.
        var e = Assert.Single(Record(raise));
        Assert.Equal((name, data), (e.Name, Text(e.Data)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameStartReportsItsSizesThenEachBoxOfEachDeck(bool zombieDeck)
    {
        using var t = new AppTable();
        var host = t.Start("host");
        Assert.True(host.Run(HostFlow.NewGame).Ok);
        t.Seat(host, "Ann", SurvivorId.MARA);
        var game = AppTable.GameOn(host);
        host.Run(() =>
        {
            // The first full deck is EXPANSION_1 and the second CORE_1, which is not alphabetical,
            // so the expected list shows that the events follow the order of the deck list.
            game.CoreSet = ExpansionId.CORE_3;
            game.UseEquipDeck = true;
            game.UseZombieDeck = zombieDeck;
            game.CompetitiveMode = true;
            game.fullDecks = [ExpansionId.EXPANSION_1, ExpansionId.CORE_1];
            game.extraDecks = [ExpansionId.CORE_2];
            game.zombieDecks = [ExpansionId.CORE_3, ExpansionId.ZOMBIE_PACK_1];
        });

        // The game belongs to the host, but GameStart runs in Record's own runtime. Only the
        // events of this one call are counted, not those the host raised while the game was set
        // up.
        var events = Record(() => AnalyticsManager.GameStart(game));

        var expected = new List<string>
        {
            $"{AnalyticsManager.GameStartEvent}: playerCount=1 survivorCount=1 deviceCount=1 coreSet=CORE_3 inAppEquipDeck=True inAppZombieDeck={zombieDeck} competitiveMode=True",
            "Deck-Full: expansion=EXPANSION_1", "Deck-Full: expansion=CORE_1", "Deck-Extra: expansion=CORE_2",
        };
        // zombieDecks is filled in both cases, so it is the flag that decides: 4 events without
        // the zombie deck, 6 with it.
        if (zombieDeck) expected.AddRange(["Deck-Zombie: expansion=CORE_3", "Deck-Zombie: expansion=ZOMBIE_PACK_1"]);
        Assert.Equal(expected, events.Select(e => $"{e.Name}: {Text(e.Data)}"));
    }

    /// <summary>
    /// Two logs are opened one after the other on the same folder, as two runs of the program would
    /// do, and then the files are read back.
    /// </summary>
    [Fact]
    public void TheLogKeepsOneJsonLineAnEventAndThePreviousRunBesideIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastlight-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folders = DataFolders.InOneFolder(dir);
            var store = new MemoryKeyValueStore();
            var now = new DateTimeOffset(2026, 12, 24, 20, 15, 0, TimeSpan.Zero);
            // The first log must be disposed before the second opens the same path, since that
            // opening moves the earlier file to the ".1" name. The quotes in the weapon name check
            // that values are escaped and read back unchanged.
            using (var first = AnalyticsLog.Open(folders, store, () => now)!)
                first.CustomEvent("AttackInApp", new Dictionary<string, object> { ["diceCount"] = 2, ["dual"] = false, ["weapon"] = "Crowbar \"Bessie\"" });
            using (var second = AnalyticsLog.Open(folders, store, () => now.AddHours(1))!)
            {
                second.CustomEvent("NewGame", new Dictionary<string, object>());
                second.CustomEvent("ZombieDraw", new Dictionary<string, object> { ["zombieCardCount"] = 4 });
            }

            var path = Path.Combine(folders.LogsFolder, AnalyticsLog.FileName);
            // The previous run wrote one event, so its file holds exactly one line.
            var previous = Assert.Single(File.ReadAllLines(path + ".1"));
            using (var doc = JsonDocument.Parse(previous))
            {
                var root = doc.RootElement;
                // The time comes from the clock handed to Open, written in UTC with milliseconds.
                Assert.Equal(("2026-12-24T20:15:00.000Z", "AttackInApp"), (root.GetProperty("time").GetString(), root.GetProperty("event").GetString()));
                var data = root.GetProperty("data");
                Assert.Equal((2, false, "Crowbar \"Bessie\""), (data.GetProperty("diceCount").GetInt32(), data.GetProperty("dual").GetBoolean(), data.GetProperty("weapon").GetString()));
            }
            // Only the two events of the second run may be here; a line from the first would mean
            // that the log was appended to and not started anew.
            var lines = File.ReadAllLines(path);
            Assert.Equal(["NewGame", "ZombieDraw"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
            Assert.Equal(4, JsonDocument.Parse(lines[1]).RootElement.GetProperty("data").GetProperty("zombieCardCount").GetInt32());

            // the setting turns the log off: no file is opened, nothing is written
            store.SetInt(AnalyticsLog.SettingKey, 0);
            // The file from the second run has to go first, otherwise the last check could not
            // tell whether Open had created one.
            File.Delete(path);
            Assert.Null(AnalyticsLog.Open(folders, store));
            Assert.False(File.Exists(path));
        }
        finally
        {
            // A folder that cannot be removed must not hide the outcome of the test, so an
            // IOException is swallowed here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheAppKeepsItsScreenChangesAndNewGamesInItsLogFolder()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        app.Click(MainMenuViewController.BtNewGame);

        var path = Path.Combine(t.FoldersOf("host").LogsFolder, AnalyticsLog.FileName);
        // The file is read while the app is still running, so each event must have reached the
        // disk by then without waiting for the log to be closed. Only ChangeView carries a
        // viewName, which is added to its event name.
        var events = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + (e.GetProperty("data").TryGetProperty("viewName", out var v) ? " " + v.GetString() : "")).ToList();
        Assert.Equal(["ChangeView MainMenu", "ChangeView GameConfig", "NewGame"], events);
    }
}
