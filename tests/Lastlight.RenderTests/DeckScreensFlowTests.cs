using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// The deck screens reached from the normal start by clicking only, in a real app window: the host opens a game
/// with both decks in the app and the starting cards handed out by hand, seats a survivor, starts, hands out a
/// card, searches the equipment deck and draws a zombie card. Each screen passes the audit in the window.
/// </summary>
public sealed class DeckScreensFlowTests
{
    [SkippableFact]
    public void A_host_reaches_the_starting_cards_the_search_and_the_zombie_spawn_by_clicking()
    {
        using var fleet = AppFleet.Create();
        fleet.AuditScreens = true;
        var host = fleet.Start("host");
        host.WaitForScreen("MainMenu");
        host.Click("BtNewGame");
        host.WaitForScreen("GameConfig");
        host.Click("ToggleInAppEquip");
        host.Click("ToggleInAppZombie");
        host.Click("ToggleStartingByHand");
        host.WaitFor(r => r.Node("BtStartGame")?.Enabled == true, "the configuration to be complete");
        host.Click("BtStartGame");
        host.WaitFor(r => r.Screen == "Lobby" && r.Port > 0, "the host's lobby");

        int Mine(AppReportView r) =>
            r.NodesStartingWith("Player").Where(n => n.Name.EndsWith("Device", StringComparison.Ordinal) && n.Text == "THIS DEVICE")
                .Select(n => int.Parse(n.Name["Player".Length..^"Device".Length], System.Globalization.CultureInfo.InvariantCulture))
                .DefaultIfEmpty(-1).First();
        int i = Mine(host.WaitFor(r => Mine(r) >= 0, "a player of this device"));
        host.Click($"Player{i}AddSurvivor");
        host.WaitForNode($"Player{i}Survivor0");
        host.Click($"Player{i}Survivor0");
        host.WaitForScreen("SurvivorSelection");
        host.ClickAndType("SurvivorNameFilter", "Mara");
        host.WaitFor(r => r.Node("Survivor_MARA") != null, "Mara in the list");
        host.Click("Survivor_MARA");
        host.Click("BtChooseSurvivor");
        host.WaitFor(r => r.Screen == "Lobby" && r.Node("BtStart")?.Enabled == true, "the start to be allowed");
        host.Click("BtStart");

        host.WaitForScreen("StartingCards");
        host.WaitFor(r => r.NodesStartingWith("CardView_").Any(), "the starting cards on the screen");
        host.AssertAudited("StartingCards");
        host.Click("BtContinue");
        host.WaitFor(r => r.GameScreen.Length > 0 && r.Screen == r.GameScreen && r.Dialogs.Count == 0, "the game screen");
        // the game screen announces whose turn it is across the window first
        var bannerGone = DateTime.UtcNow.AddSeconds(Lastlight.Ui.Screens.GameView.Billboard.ClipLength + 1);
        host.WaitFor(_ => DateTime.UtcNow > bannerGone, "the turn banner to pass");

        host.Click("BtEquipDeck");
        host.WaitForScreen("CardPicker");
        host.Click("BtSearch");
        host.WaitFor(r => r.Screen == "CardPicker" && (r.Dialogs.Count > 0 || r.NodesStartingWith("CardView_").Any()), "a card found");
        host.AssertAudited("CardPicker");

        host.Click("BtBack");
        host.WaitFor(r => r.Screen == r.GameScreen && r.Dialogs.Count == 0, "the game screen again");
        host.Click("BtZombieDeck");
        host.WaitForScreen("ZombieCardPicker");
        host.Click("BtDrawZombie");
        host.WaitFor(r => r.NodesStartingWith("CardView_").Any(), "a zombie card drawn");
        host.AssertAudited("ZombieCardPicker");
    }
}
