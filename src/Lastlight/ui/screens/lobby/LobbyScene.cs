using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Lobby;

/// <summary>
/// The host's lobby in the real main scene, with a second computer at the table: still gathering (a
/// placeholder and a player without survivor, so the start is refused with its reasons); everyone
/// ready; teams of the third core box that do not match; the same table seen from the second computer;
/// the second computer waiting while the host is back in the configuration.
/// </summary>
public sealed class LobbyScene() : ScreenScene("lobby", "gathering", "ready", "teams", "client", "waiting")
{
    public override void Build(SceneBuilder s)
    {
        var game = s.NewGame();
        var ben = s.AddClient("Ben's laptop");
        if (s.State == "teams") s.On(null, () => game.CoreSet = ExpansionId.CORE_3);
        var ann = s.AddPlayer("Ann");
        s.AddSurvivor(ann, SurvivorId.MARA);
        var bea = s.AddPlayer("Bea", ben);
        switch (s.State)
        {
            case "gathering":
                s.On(ben, () => Game.instance!.AddDummySurvivor(Game.instance.players.First(p => p.ViewId == bea.ViewId)));
                s.AddPlayer("Cy", ben);
                break;
            case "ready" or "client" or "waiting":
                s.AddSurvivor(bea, SurvivorId.TOBIAS);
                s.AddSurvivor(bea, SurvivorId.ABEL);
                break;
            case "teams":
                s.AddSurvivor(ann, SurvivorId.ABEL);
                s.AddSurvivor(bea, SurvivorId.TOBIAS);
                s.On(ben, () => Game.instance!.players.First(p => p.ViewId == bea.ViewId).Team = 1);
                break;
        }
        if (s.State is "client" or "waiting")
        {
            var lobby = (LobbyViewController)s.ShowApp(nav => nav.gameLobbyView, on: ben);
            if (s.State == "waiting") s.On(ben, lobby.ShowWaitDialog);
        }
        else s.ShowApp(nav => nav.gameLobbyView);
        s.Table.Advance(0.3);
    }
}
