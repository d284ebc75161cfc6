using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Lobby;

namespace Lastlight.Ui.Screens.SurvivorSelection;

/// <summary>
/// Choosing for a new row of the lobby while another player already has Mara (shown taken): nothing
/// chosen yet; a survivor chosen with its story and skills; the same survivor as its zombivor.
/// </summary>
public sealed class SurvivorSelectionScene() : ScreenScene("survivorselection", "placeholder", "chosen", "zombivor")
{
    public override void Build(SceneBuilder s)
    {
        s.NewGame();
        var ann = s.AddPlayer("Ann");
        s.AddSurvivor(ann, SurvivorId.MARA);
        var ben = s.AddPlayer("Ben");
        var view = s.ShowApp(nav => nav.gameLobbyView);
        s.On(null, () =>
        {
            var lobby = (LobbyViewController)view;
            var player = Game.instance!.players.First(p => p.ViewId == ben.ViewId);
            var placeholder = Game.instance.AddDummySurvivor(player)!;
            lobby.SelectSurvivor(placeholder);
            var chooser = (SurvivorSelectionViewController)lobby.navController!.survivorSelectionView!;
            if (s.State is "chosen" or "zombivor") chooser.SetSelectedSurvivor(Survivor.FindDefinition(SurvivorId.TOBIAS));
            if (s.State == "zombivor") chooser.OnToggleStartAsZombieChanged(true);
        });
        s.Table.Advance(0.3);
    }
}
