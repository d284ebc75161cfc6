using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.MainMenu;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.Configuration;

/// <summary>
/// The configuration of a new game, reached from the main menu of the real main scene: with the stored
/// defaults; with both in-app decks and several boxes chosen last time; with a help text open.
/// </summary>
public sealed class GameConfigScene() : ScreenScene("configuration", "default", "decks", "help")
{
    public override void Build(SceneBuilder s)
    {
        if (s.State is "decks" or "help")
            s.On(null, () =>
            {
                StoredOptions.coreSet.Value = ExpansionId.CORE_2;
                StoredOptions.useEquipDeck.Value = true;
                StoredOptions.useZombieDeck.Value = true;
                StoredOptions.fullDecks.Value = [ExpansionId.EXPANSION_1, ExpansionId.CORE_1];
                StoredOptions.extraDecks.Value = [ExpansionId.CORE_3];
                StoredOptions.zombieDecks.Value = [ExpansionId.CORE_2, ExpansionId.EXPANSION_2];
            });
        var menu = (MainMenuViewController)s.ShowApp();
        s.On(null, menu.StartNewGame);
        if (s.State == "help")
            s.On(null, () => ((GameConfigViewController)NavController.instance!.gameConfigView!).ShowExtraDecksHelp());
        s.Table.Advance(0.6);
    }
}
