/*
 * Compares the remote calls declared in the game's assemblies with a hand-written table of what
 * they should be. Expected takes the Catalogue rows, rewrites those named in Departures and
 * appends Additions; Declared collects the real calls by reflection. Both sides become text
 * through Row.Signature, and the first test compares the two sets in both directions. The second
 * test starts a game with a host and a client and checks that the handlers registered on live
 * objects use exactly those declarations. Adding or changing a remote call therefore means editing
 * one of the three tables here.
 */
using System.Reflection;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Trade;
using static Lastlight.Platform.Replication.Delivery;

namespace Lastlight.Tests.Authority;

/// <summary>
/// The one wire list: every remote call the game declares, held against the catalogue of calls
/// (name, arguments, delivery, who may send it). A call the catalogue lists must be declared as it
/// says; where the code departs from it, or adds a call of its own, the departure is written here with
/// its reason. And a game in play registers every handler with one of these declarations, none by a
/// bare name.
/// </summary>
public class RemoteCallCatalogueTests
{
    // The rules' own descriptions (the host logs them when it refuses a call).
    private const string Any = "any device";
    /// <summary>
    /// Rule texts are compared character by character with the Description of the declared call's
    /// sender rule, so rewording one in the game fails the first test until the same words stand
    /// here. Rules that fit only a few calls are written out in their rows.
    /// </summary>
    private const string Host = "only the host sends it";
    private const string Owner = "only the object's owner sends it";
    private const string PlayersDevice = "only the player's device sends it";

    private static readonly Type V = typeof(ViewId), I = typeof(int), B = typeof(bool), S = typeof(string), P = typeof(Peer), Bytes = typeof(byte[]);

    /// <summary>A call as the catalogue lists it. <paramref name="Delivery"/> null: sent to one device.</summary>
    private sealed record Row(string Channel, string Name, Type[] Args, Delivery? Delivery, string SentBy, string Rule, Delivery[]? Also = null)
    {
        /// <summary>
        /// The text by which calls are compared. SetExpansionData, for example, gives
        /// "SetExpansionData(String) ALL_BUFFERED or ALL | only the host sends it". Channel and
        /// SentBy are left out, so they inform the reader but no test checks them. Extra deliveries
        /// are sorted, so their order in a row does not matter, and an empty array reads the same
        /// as null, which SignatureOf relies on because it passes an array each time.
        /// </summary>
        public string Signature =>
            $"{Name}({string.Join(", ", Args.Select(a => a.Name))}) {Delivery?.ToString() ?? "one device"}"
            + (Also is { Length: > 0 } ? " or " + string.Join(", ", Also.Order()) : "") + $" | {Rule}";
    }

    // Transcribed channel by channel. "SentBy" is the catalogue's word for who sends it; the rule is
    // what that means for a device that is not the host (a setting of the host's configuration screen
    // is the host's; a setter any device's screen uses is anyone's).
    private static readonly Row[] Catalogue =
    [
        new("game", "SetCoreSet", [I], ALL_BUFFERED, "Game.CoreSet setter (configuration screen)", Host),
        new("game", "SetUseEquipDeck", [B], ALL_BUFFERED, "Game.UseEquipDeck setter (new game, configuration screen)", Host),
        new("game", "SetUseZombieDeck", [B], ALL_BUFFERED, "Game.UseZombieDeck setter", Host),
        new("game", "SetCompetitiveMode", [B], ALL_BUFFERED, "Game.CompetitiveMode setter", Host),
        new("game", "SetExpansionData", [S], ALL_BUFFERED, "Game (host, when its game is created), Game.Load", Host, Also: [ALL]),
        new("game", "SortSurvivors", [], ALL, "Game.StartGame (new game)", Host),
        new("game", "SetCurrentPlayer", [I], ALL, "Game.EndSurvivorRound", Any),
        new("game", "SetCurrentSurvivorIndex", [I], ALL, "Game.SetCurrentSurvivor", Any),
        new("game", "ResetTurnData", [I, I], ALL, "Game.EndPlayersTurn", Any),
        new("game", "ActivateDelayedSurvivor", [], ALL, "Game.EndPlayersTurn", Any),
        new("game", "DelaySurvivorTurn", [V], ALL, "Game.DelayTurn", Any),
        new("game", "RPC_SetPlayerIndex", [V, I], ALL_BUFFERED, "Game.SetPlayerIndex (lobby)", Host),
        new("game", "RPC_ReplaceSurvivor", [V, V, I], ALL_BUFFERED, "Game.ReplaceSurvivor", "only the device that plays the old survivor replaces it"),
        new("game", "RPC_DestroyObject", [V], ALL_BUFFERED, "Game.DestroyNetworkObject",
            "only the device that plays or owns the object destroys it (a player only while another stays)"),
        new("game", "HandleDisconnect", [P], ALL, "the host, when a device disconnects", Host),
        new("game", "RPC_SetGameState", [Bytes], null, "the host, when a device connects to a started game", Host),
        new("game", "RPC_ClaimPlayer", [V], null, "Game.TransferPlayers", Host),
        new("game", "RPC_SetPlayerViewId", [V, V], ALL_BUFFERED, "Game.RPC_ClaimPlayer", "only a device the host handed the player to takes it over"),
        new("game", "RPC_SetSurvivorViewId", [V, V], ALL_BUFFERED, "Game.RPC_ClaimPlayer", "only the device that now plays the survivor's player takes it over"),

        // Chosen by the announcer; one device is SendTo, which every call offers.
        new("notification center", "RPCAnnounce", [I, V], ALL, "NotificationCenter.NetAnnounce", Any, Also: [OTHERS, ALL_BUFFERED]),
        new("device", "SetDeviceData", [S, S, B, P], ALL_BUFFERED, "a device's own Device, when created", Owner),
        new("player", "SetPlayerName", [S], ALL_BUFFERED, "Player.Name setter", PlayersDevice),
        new("player", "SetPlayerTeam", [I], ALL_BUFFERED, "Player.Team setter", PlayersDevice),

        new("survivor", "InitSurvivor", [P], ALL_BUFFERED, "the survivor, on its creating device", Owner),
        new("survivor", "SetOwner", [V], ALL_BUFFERED, "Survivor.Owner setter", Any),
        new("survivor", "SetTurnEnded", [B], ALL, "Survivor.TurnEnded setter (turn flow)", Any),
        new("survivor", "SetDangerLevel", [I], ALL, "Survivor.DangerLevel setter", Any),
        new("survivor", "SetUltraredLevel", [I], ALL, "Survivor.UltraredLevel setter", Any),
        new("survivor", "SetIsDead", [B], ALL, "Survivor.IsDead setter", Any),
        new("survivor", "SetLeftHand", [V], ALL, "Survivor.LeftHand setter", Any),
        new("survivor", "SetRightHand", [V], ALL, "Survivor.RightHand setter", Any),
        new("survivor", "SetReserveCard", [V, I], ALL, "Survivor.SetReserveCard, Survivor.AddReserveCard", Any),
        new("survivor", "RPC_SwitchCards", [V, I, V, I], ALL, "Survivor.SwitchCards (inventory piles)", Any),
        new("survivor", "RPC_SetReserveSlots", [I], ALL, "Survivor.SetReserveSlots", Any),
        new("survivor", "NetSetActionState", [I, B], ALL, "Survivor.SetActionState", Any),
        new("survivor", "NetLearnSkill", [I, I], ALL, "Survivor.LearnSkill (buffered for the blue skills it starts with)",
            "only the survivor's device teaches it a new skill", Also: [ALL_BUFFERED]),
        new("survivor", "NetRemoveSkill", [I, I], ALL, "Survivor.RemoveSkill", "only the survivor's device sends it"),

        new("equipment deck", "InsertCard", [V, I, I], ALL, "EquipDeck building, shuffling, trashing, re-inserting", Any),
        new("equipment deck", "RemoveCard", [V, I], ALL, "EquipDeck drawing, trashing, re-inserting", Any),
        new("equipment deck", "ClearPile", [I], ALL, "EquipDeck reshuffling", Any),
        new("equipment deck", "AddSpecialCardResource", [S], ALL_BUFFERED, "EquipDeck adding an expansion (the host builds the deck)", Host),
        new("equipment card", "AddAccessory_RPC", [V, B, B], ALL, "EquipCard.AddAccessory", Any),
        new("equipment card", "RemoveAccessory", [], ALL, "EquipCard dismantling, deck trashing and re-inserting", Any),
        new("equipment card", "RPC_SetDamaged", [B], ALL, "EquipCard.Damaged setter", Any),
        new("zombie deck", "InsertCard", [V, I, I], ALL, "ZombieDeck building, reshuffling, trashing", Any),
        new("zombie deck", "RemoveCard", [V, I], ALL, "ZombieDeck.Draw", Any),
        new("zombie deck", "ClearPile", [I], ALL, "ZombieDeck building, reshuffling", Any),

        new("trade", "SetTrader", [V], ALL, "Trade.Trader setter", "only the device that opened the trade names its parties"),
        new("trade", "SetTradee", [V], ALL, "Trade.Tradee setter", "only the device that opened the trade names its parties"),
        new("trade", "NetAddTraderOffer", [V], ALL, "Trade.AddTraderOffer", "only the trader's device changes the trader's offer"),
        new("trade", "NetAddTradeeOffer", [V], ALL, "Trade.AddTradeeOffer", "only the tradee's device changes the tradee's offer"),
        new("trade", "NetRemoveTraderOffer", [V], ALL, "Trade.RemoveTraderOffer", "only the trader's device changes the trader's offer"),
        new("trade", "NetRemoveTradeeOffer", [V], ALL, "Trade.RemoveTradeeOffer", "only the tradee's device changes the tradee's offer"),
        new("trade", "SetTraderAgreed", [B], ALL, "Trade.TraderAgreed setter", "only the trader's device agrees for the trader; either party withdraws"),
        new("trade", "SetTradeeAgreed", [B], ALL, "Trade.TradeeAgreed setter", "only the tradee's device agrees for the tradee; either party withdraws"),
    ];

    /// <summary>Where the code travels differently from the catalogue, and why (wire and saves stay as they are).</summary>
    private sealed record Departure(string Name, string Why, Type[]? Args = null, Delivery? Delivery = null, Delivery[]? Also = null)
    {
        /// <summary>
        /// A null field keeps the catalogue's value, so a departure cannot turn a call into one
        /// sent to a single device, nor change its rule. SetTraderAgreed, for example, goes from
        /// (Boolean) ALL to (Boolean, Int32) ALL_BUFFERED and keeps its rule.
        /// </summary>
        public Row Apply(Row r) => r with { Args = Args ?? r.Args, Delivery = Delivery ?? r.Delivery, Also = Also ?? r.Also };
    }

    /// <summary>
    /// Shared by the eight trade calls below. No assertion reads the reasons; they are for whoever
    /// edits the table.
    /// </summary>
    private const string TradeBuffered = "buffered: a device that joins during a trade holds the same trade, in case it is handed one of its players";

    /// <summary>
    /// Names must be unique, since Expected builds a dictionary from them and a duplicate would
    /// throw. Each must also name a catalogue row and change its signature, which the first test
    /// checks.
    /// </summary>
    private static readonly Departure[] Departures =
    [
        new("SortSurvivors", "the host also sorts after every seat change and replacement, buffered so later devices replay the latest order",
            Delivery: ALL_BUFFERED, Also: [ALL]),
        new("RPC_SetReserveSlots", "a skill's resize is buffered: later devices learn the skills from the replay without resizing themselves",
            Also: [ALL_BUFFERED]),
        new("SetTrader", TradeBuffered, Delivery: ALL_BUFFERED),
        new("SetTradee", TradeBuffered, Delivery: ALL_BUFFERED),
        new("NetAddTraderOffer", TradeBuffered, Delivery: ALL_BUFFERED),
        new("NetAddTradeeOffer", TradeBuffered, Delivery: ALL_BUFFERED),
        new("NetRemoveTraderOffer", TradeBuffered, Delivery: ALL_BUFFERED),
        new("NetRemoveTradeeOffer", TradeBuffered, Delivery: ALL_BUFFERED),
        new("SetTraderAgreed", TradeBuffered + "; the offer revision follows the flag, so an agreement holds only for the offers it saw",
            Args: [B, I], Delivery: ALL_BUFFERED),
        new("SetTradeeAgreed", TradeBuffered + "; the offer revision follows the flag, so an agreement holds only for the offers it saw",
            Args: [B, I], Delivery: ALL_BUFFERED),
    ];

    /// <summary>The system's own calls beyond the catalogue, each with the reason it exists.</summary>
    private static readonly (Row Call, string Why)[] Additions =
    [
        (new("game", "RPC_RestoreGameState", [Bytes, S], ALL, "the host, undoing or redoing", Host),
            "undo and redo: the host puts every device back to an earlier record and says what changed"),
        (new("game", "RPC_AddHistoryEntry", [Bytes], ALL, "the host", Host),
            "the game's history: the host numbers each line and every device appends it"),
        (new("game", "RPC_ReportHistory", [V, Bytes], null, "a survivor's device, to the host", "only the device that plays the survivor reports what it did"),
            "the game's history: a device tells the host what its survivor did, for the host to write down"),
        (new("trade", "NetCompleteTrade", [I, Bytes, Bytes], ALL_BUFFERED, "the host, when both sides agreed", "only the host completes a trade"),
            "a trade completes in the host's order, with the offers it saw, so every device exchanges the same cards"),
    ];

    /// <summary>
    /// Finds calls by field type, private fields included, so a new static RemoteCall field in
    /// either assembly is picked up without being registered here. DeclaredOnly keeps a base
    /// class's field from turning up again under each subclass. If both types share an assembly,
    /// each call is returned twice, which the callers absorb by using sets or Distinct. Every such
    /// field must hold a value once its type is initialized, because callers read the result
    /// without a null check.
    /// </summary>
    private static IEnumerable<RemoteCall> Declared() =>
        new[] { typeof(Game).Assembly, typeof(RemoteCall).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => typeof(RemoteCall).IsAssignableFrom(f.FieldType))
            .Select(f => (RemoteCall)f.GetValue(null)!);

    /// <summary>
    /// Goes through Row so that declared and expected calls are formatted by the same code. The
    /// empty channel and sender do no harm, as Signature does not use them.
    /// </summary>
    private static string SignatureOf(RemoteCall c) =>
        new Row("", c.Name, [.. c.ArgTypes], c.Delivery, "", c.Sender.Description, [.. c.AlsoSentAs]).Signature;

    /// <summary>
    /// The full list the code must match: 'catalogue with departures applied, then additions'.
    /// Departures are matched by name alone, so one written for a name that two channels share,
    /// such as InsertCard, would change both rows.
    /// </summary>
    private static IEnumerable<Row> Expected()
    {
        var departures = Departures.ToDictionary(d => d.Name);
        return Catalogue.Select(r => departures.TryGetValue(r.Name, out var d) ? d.Apply(r) : r).Concat(Additions.Select(a => a.Call));
    }

    [Fact]
    public void EveryCallOfTheCatalogueIsDeclaredAsItSaysAndNothingElseIsDeclared()
    {
        var declared = Declared().ToList();
        // A name travels with one signature, also where two channels share it (the decks' piles).
        Assert.All(declared.GroupBy(c => c.Name), g => Assert.Single(g.Select(SignatureOf).Distinct()));
        // The table must keep the same rule as the code. InsertCard stands under both decks, and
        // if its two rows differed, the set below would ask for two signatures of one name.
        Assert.All(Catalogue.GroupBy(r => r.Name), g => Assert.Single(g.Select(r => r.Signature).Distinct()));

        // Sets, because a name shared by both decks yields the same signature twice. A changed
        // call shows up in both checks below: its expected text is missing from the code and its
        // actual text is unknown to the table.
        var expected = Expected().Select(r => r.Signature).ToHashSet();
        var actual = declared.Select(SignatureOf).ToHashSet();
        Assert.Empty(expected.Except(actual)); // in the catalogue, not declared so
        Assert.Empty(actual.Except(expected)); // declared, in neither the catalogue nor the additions

        // Every departure and addition is real: it names a call of the catalogue and changes it, or
        // names one the catalogue lacks.
        var names = Catalogue.Select(r => r.Name).ToHashSet();
        // A departure for a name the catalogue lacks makes First throw, and one that changes
        // nothing fails the comparison, so an entry that has become pointless cannot stay behind.
        Assert.All(Departures, d =>
        {
            // Taking the first row is enough, since rows of the same name were shown above to have
            // the same signature.
            var row = Catalogue.First(r => r.Name == d.Name);
            Assert.NotEqual(row.Signature, d.Apply(row).Signature);
        });
        // A call the catalogue already lists belongs in Departures. As an addition it would put a
        // second signature under the same name into the expected set.
        Assert.All(Additions, a => Assert.DoesNotContain(a.Call.Name, names));
    }

    [Fact]
    public void AGameInPlayRegistersEveryHandlerWithADeclarationAndEveryDeclarationIsUsed()
    {
        // One client is enough to check both sides: the host, which creates the objects below, and
        // a device that receives them by replication.
        using var t = new TradeTable(clients: 1);
        t.Host.Run(() =>
        {
            // These three are created by hand so that the notification center, zombie deck and
            // trade channels have a live object each; without one, its handlers would not be seen
            // and the final name comparison would fail.
            t.Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
            ZombieDeck.Initialize([ExpansionId.CORE_1]);
            Lastlight.Trading.Trade.Create(t.Survivors[0], t.Survivors[1]);
        });
        // The client must have received the new objects before its list is read, or the check for
        // every kind would fail on that device.
        t.H.Settle();

        var declared = Declared().ToHashSet();
        foreach (var d in t.All)
        {
            // Copied to a list inside Run, so all the checks below look at one snapshot taken in
            // that device's context. The superset check allows further kinds of object but
            // requires each listed one, by its exact class name.
            var objects = d.Run(() => d.Network.Objects.ToList());
            // Each kind of object the game replicates is here, so each channel is looked at.
            Assert.Superset(new HashSet<string> { nameof(Game), nameof(NotificationCenter), nameof(Device), nameof(Player), nameof(Survivor),
                                                  nameof(EquipDeck), nameof(ZombieDeck), nameof(Lastlight.Trading.Trade) },
                objects.Select(o => o.GetType().Name).ToHashSet());
            // Checked apart from the names above because this test also accepts a class derived
            // from EquipCard, which an exact name would miss.
            Assert.Contains(objects, o => o is EquipCard);

            // Each handler is kept with its object so that a failure can name both.
            var handlers = objects.SelectMany(o => o.Handlers.Select(h => (Object: o, Handler: h))).ToList();
            // Fails for a handler registered by a bare name, whose Call is null, and also for one
            // whose Call is not held in a static field that Declared can find.
            Assert.All(handlers, x => Assert.True(x.Handler.Call is { } c && declared.Contains(c),
                $"{x.Object} registers \"{x.Handler.Name}\" without a declaration"));
            // Checks the other direction: a declaration that no live object registers leaves a
            // name missing on the right. Only the handler names are reduced to distinct ones, so
            // two unequal declarations with one name would also fail; both decks have to share a
            // single declaration for InsertCard, RemoveCard and ClearPile.
            Assert.Equal(declared.Select(c => c.Name).Order(), handlers.Select(x => x.Handler.Name).Distinct().Order());
        }
    }
}
