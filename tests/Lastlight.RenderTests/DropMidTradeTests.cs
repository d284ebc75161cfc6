using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// The three computers of the gathering, then a crash: Ben's laptop finds a card, offers it to Ann's Mara and is
/// killed (SIGKILL) in the middle of the trade. The host tells Ann, takes Ben's players over, and when the laptop
/// starts again on the same data folder and joins, Ann hands Ben's players back through the reconnection screen;
/// the game goes on with one state on all three. Only pointer and key events of the window system reach the apps.
/// </summary>
public sealed class DropMidTradeTests
{
    private const string Game = "GameView", Search = "CardPicker", Trade = "Trade", Reconnection = "PlayerReconnection";
    private const string Cancelled = "Trade cancelled by the other party.";

    /// <summary>The card shown inside the pile node <paramref name="pile"/>, or none.</summary>
    private static string? CardIn(AppReportView r, string pile)
    {
        if (r.Node(pile) is not { } p) return null;
        return r.NodesStartingWith("CardView_").Where(n => !n.Name.Contains('/'))
            .LastOrDefault(n => n.X + n.W / 2 >= p.X && n.X + n.W / 2 <= p.X + p.W && n.Y + n.H / 2 >= p.Y && n.Y + n.H / 2 <= p.Y + p.H)?.Name;
    }

    private static void CloseDialogs(AppWindow w)
    {
        while (w.Report.Dialogs.Count > 0)
        {
            int before = w.Report.Dialogs.Count;
            w.Click("ButtonCenter");
            w.WaitFor(r => r.Dialogs.Count < before, "the dialog to close");
        }
    }

    private static AppReportView AllAgree(AppFleet fleet, AppWindow host, string what) =>
        host.WaitFor(r => fleet.Windows.All(w => w.Report is var o && o.Digest == r.Digest && o.Digest.Length > 0), what);

    [SkippableFact]
    public void AComputerKilledMidTradeHandsItsPlayersToTheHostAndGetsThemBackWhenItReturns()
    {
        using var fleet = AppFleet.Create();
        var (host, ben, cy, _) = GatheringTests.Gather(fleet);
        string address = "127.0.0.1:" + host.Report.Port;

        // Ben takes a card from the deck's list (this table keeps its deck on the table) into Tobias's left hand
        ben.Click("SurvivorButton_TOBIAS");
        ben.Click("BtEquipDeck");
        ben.WaitForScreen(Search);
        var found = ben.WaitFor(r => CardIn(r, "DrawnCardsPile") != null, "the deck's cards");
        ben.Drag(CardIn(found, "DrawnCardsPile")!, "SearchLeftHand");
        string card = CardIn(ben.WaitFor(r => CardIn(r, "SearchLeftHand") != null, "a card in Tobias's left hand"), "SearchLeftHand")!;
        ben.Click("BtBack");
        ben.WaitForScreen(Game);

        // he drops it on Mara: both windows open the trade, the card on Ben's offer
        ben.WaitFor(r => CardIn(r, "LeftHandSlot") == card, "the card on the game screen");
        ben.Drag(card, "SurvivorButton_MARA");
        host.WaitFor(r => r.Screen == Trade && r.Dialogs.Count == 0, "the trade offered to Ann");
        ben.WaitFor(r => r.Screen == Trade && r.Dialogs.Count == 0 && CardIn(r, "TraderOffer") == card, "Ben's offer on his trade screen");
        host.WaitFor(r => CardIn(r, "TraderOffer") == card, "Ben's offer on Ann's trade screen");
        host.Click("TradeeBtAgree");
        AllAgree(fleet, host, "Ann's agreement everywhere");

        // the laptop dies: Ann is told twice, her trade ends, Ben's card is Tobias's again, now played from the host
        ben.App.Kill();
        var told = host.WaitFor(r => r.Dialogs.Contains(Cancelled)
                                     && r.Dialogs.Any(d => d.StartsWith("Device ", StringComparison.Ordinal) && d.EndsWith(" disconnected! Its survivors can now be controlled from this device.", StringComparison.Ordinal)),
            "the host to tell Ann that Ben's laptop left mid-trade");
        Assert.Equal(2, told.Dialogs.Count);
        CloseDialogs(host);
        host.WaitForScreen(Game);
        host.WaitFor(r => r.Digest == cy.Report.Digest, "the host and Cy to agree without Ben");
        host.Click("SurvivorButton_TOBIAS");
        host.WaitFor(r => CardIn(r, "LeftHandSlot") == card, "Ben's card back in Tobias's hand on the host");

        // the laptop starts again on its data folder and joins by address: Ann gives Ben his players back
        var back = fleet.Restart(ben, "list-again");
        back.WaitForScreen(GatheringTests.MainMenu);
        back.Click("BtJoinGame");
        back.WaitForScreen(GatheringTests.Join);
        back.ClickAndType("HostAddressField", address, enter: true);
        // the host gives a returning device its players by itself (its option) and shows so a moment; where it asks,
        // Ben's player is the one chosen already and Ann confirms
        var offered = host.WaitFor(r => r.Screen == Reconnection && r.Nodes.Any(n => n.Text?.Contains("Ben: Tobias", StringComparison.Ordinal) == true),
            "the host's reconnection screen with Ben's player");
        // the screen may close by itself between one report and the press: then there is nothing to confirm
        if (offered.Node("BtTransferPlayers") is { Enabled: true })
            host.ClickUnless("BtTransferPlayers", r => r.Screen == Game && r.Dialogs.Count == 0, "the host's transfer confirmed or done by itself");
        foreach (var w in new[] { host, cy, back }) w.WaitForScreen(Game);
        AllAgree(fleet, host, "all three to hold one game after the handover");
        back.WaitFor(r => r.Nodes.Any(n => n.Name == "SurvivorButton_TOBIAS") && r.Nodes.Any(n => n.Text == "Tobias"), "Tobias on the returned laptop");

        // the game goes on from the returned laptop: Ben plays Tobias again, taking another card into his right hand
        back.Click("SurvivorButton_TOBIAS");
        back.Click("BtEquipDeck");
        back.WaitForScreen(Search);
        var listed = back.WaitFor(r => CardIn(r, "DrawnCardsPile") != null && CardIn(r, "SearchLeftHand") == card, "the deck's cards beside Tobias's hands");
        back.Drag(CardIn(listed, "DrawnCardsPile")!, "SearchRightHand");
        back.WaitFor(r => CardIn(r, "SearchRightHand") != null, "a second card in Tobias's hands");
        back.Click("BtBack");
        back.WaitForScreen(Game);
        var after = AllAgree(fleet, host, "all three to follow Ben's move");
        Assert.Equal(["MARA", "TOBIAS", "ABEL"], after.Survivors);
    }
}
