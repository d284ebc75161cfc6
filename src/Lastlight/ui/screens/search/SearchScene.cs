using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// The equipment search at a table of two computers: Ann plays Rufus (who can send a drawn card back once a
/// turn) on the host, Ben plays Magnolia (who finds twins of dual weapons) and Lorcan (who searches better
/// beside a friend) on his laptop. The host's app is up on the game screen and Ann opens the deck from it.
/// "open" is the screen before the search; "found" after a search with the questions answered; "destiny"
/// with Rufus's questions still open; "listing" in a game whose deck stays on the table; "table" is the game
/// screen before anyone opens the deck.
/// </summary>
public sealed class SearchScene() : ScreenScene(SceneName, Open, Found, DestinyState, Listing, AtTable)
{
    public const string SceneName = "search";
    public const string Open = "open", Found = "found", DestinyState = "destiny", Listing = "listing", AtTable = "table";
    public const string Ben = "Ben's laptop";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_2;
            StoredOptions.useEquipDeck.Value = s.State != Listing;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1];
        });
        var ben = s.AddClient(Ben);
        s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.RUFUS);
        var benPlayer = s.AddPlayer("Ben", ben);
        s.AddSurvivor(benPlayer, SurvivorId.MAGNOLIA);
        s.AddSurvivor(benPlayer, SurvivorId.LORCAN);
        s.StartGame();
        s.ShowApp(nav => nav.gameView);
        s.ShowApp(nav => nav.gameView, on: ben);
        s.Present(s.Host);
        if (s.State == AtTable) return;
        s.On(s.Host, () => ((GameViewController)NavController.instance!.gameView!).EquipDeckClicked());
        if (s.State is Found or DestinyState)
        {
            s.On(s.Host, () => Picker().Draw());
            // Lorcan is not beside Rufus
            s.On(s.Host, () => Picker().openBoxes.Single().ClickedLeft());
        }
        if (s.State == Found)
            s.On(s.Host, () =>
            {
                foreach (var box in Picker().destinyBoxes.ToList()) box.ClickedLeft();
            });
    }

    private static CardPickerViewController Picker() => (CardPickerViewController)NavController.instance!.cardPickerView!;
}
