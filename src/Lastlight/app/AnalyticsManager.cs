using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// The one place the app reports usage events through: each operation forms its event's parameters
/// and hands the named event to this device's <see cref="IAnalyticsSink"/> (a runtime service). Without
/// a sink an event goes nowhere; no sink of ours sends anything off the machine.
/// </summary>
public static class AnalyticsManager
{
    public const string GameStartEvent = "GameStart";
    public const string DeckFullEvent = "Deck-Full";
    public const string DeckExtraEvent = "Deck-Extra";
    public const string DeckZombieEvent = "Deck-Zombie";
    /// <summary>The key an error's message is reported under (the trailing colon and space are part of it).</summary>
    public const string ExceptionKey = "Exception: ";

    public static void AttackInApp(int diceCount, bool dual, string weapon) =>
        CustomEvent("AttackInApp", new Dictionary<string, object> { ["diceCount"] = diceCount, ["dual"] = dual, ["weapon"] = weapon });

    public static void ChangeView(ViewController vc) => ChangeView(vc.Name);

    public static void ChangeView(string viewName) =>
        CustomEvent("ChangeView", new Dictionary<string, object> { ["viewName"] = viewName });

    public static void DangerLevelChanged(DangerLevelColor dangerLevel, int turnCount) =>
        CustomEvent("DangerLevelChanged", new Dictionary<string, object> { ["dangerLevel"] = dangerLevel.ToString(), ["turn"] = turnCount });

    public static void PlayersTurnFinished(int turnCount, DangerLevelColor dangerLevel) =>
        CustomEvent("PlayersTurnFinished", new Dictionary<string, object> { ["turn"] = turnCount, ["dangerLevel"] = dangerLevel.ToString() });

    public static void ErrorConfig(Exception ex) => ErrorConfig(ex.Message);
    public static void ErrorConfig(string message) =>
        CustomEvent("ErrorConfig", new Dictionary<string, object> { [ExceptionKey] = message });

    public static void ErrorLoading(Exception ex) => ErrorLoading(ex.Message);
    public static void ErrorLoading(string message) =>
        CustomEvent("ErrorLoading", new Dictionary<string, object> { [ExceptionKey] = message });

    /// <summary>The game's sizes and choices, then one event per box feeding each deck.</summary>
    public static void GameStart(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var data = new Dictionary<string, object>
        {
            ["playerCount"] = game.players.Count,
            ["survivorCount"] = game.survivors.Count,
            ["deviceCount"] = game.devices.Count,
            ["coreSet"] = game.coreSet.ToString(),
            ["inAppEquipDeck"] = game.useEquipDeck,
            ["inAppZombieDeck"] = game.useZombieDeck,
            ["competitiveMode"] = game.competitiveMode,
        };
        CustomEvent(GameStartEvent, data);
        // one map for every per-box event, emptied before each
        foreach (var id in game.fullDecks) BoxEvent(DeckFullEvent, id, data);
        foreach (var id in game.extraDecks) BoxEvent(DeckExtraEvent, id, data);
        if (game.useZombieDeck)
            foreach (var id in game.zombieDecks) BoxEvent(DeckZombieEvent, id, data);
    }

    private static void BoxEvent(string name, ExpansionId id, Dictionary<string, object> data)
    {
        data.Clear();
        data["expansion"] = id.ToString();
        CustomEvent(name, data);
    }

    public static void SurvivorSelected(SurvivorId survivor) =>
        CustomEvent("SurvivorSelected", new Dictionary<string, object> { ["survivor"] = survivor.ToString() });

    public static void NewGame() => CustomEvent("NewGame", Empty);
    public static void LoadGame() => CustomEvent("LoadGame", Empty);
    public static void PlayerReconnected() => CustomEvent("PlayerReconnected", Empty);

    public static void ZombieDraw(int cardCount) =>
        CustomEvent("ZombieDraw", new Dictionary<string, object> { ["zombieCardCount"] = cardCount });

    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    /// <summary>Hands the event to this device's sink; a sink that fails costs a log line, never the caller's work.</summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData)
    {
        var runtime = DeviceRuntime.Current;
        if (runtime.Service<IAnalyticsSink>() is not { } sink) return;
        try
        {
            sink.CustomEvent(eventName, eventData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            runtime.Log(nameof(AnalyticsManager)).LogWarning("Cannot record the event {Event}: {Problem}", eventName, e.Message);
        }
    }
}
