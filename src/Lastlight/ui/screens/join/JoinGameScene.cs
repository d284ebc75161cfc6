using Lastlight.App;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Join;

/// <summary>
/// The join screen of a computer that hosts nothing, in the real main scene: two games heard on the
/// network (one gathering, one under way), the first chosen; nothing heard yet; an address it refuses
/// and why (a part above 255, a port out of range).
/// </summary>
public sealed class JoinGameScene() : ScreenScene("join", "list", "listening", "bad-address", "bad-port")
{
    public override void Build(SceneBuilder s)
    {
        var view = (JoinGameViewController)s.ShowApp(nav => nav.joinGameView);
        if (s.State == "list")
        {
            var bea = s.Table.AddDevice("Bea's tablet");
            bea.Run(() => HostFlow.NewGame());
            var cy = s.Table.AddDevice("Cy's laptop");
            cy.Run(() =>
            {
                HostFlow.NewGame();
                var player = Player.InstantiatePlayer();
                player.Name = "Cy";
                var placeholder = Game.instance!.AddDummySurvivor(player)!;
                Game.instance.ReplaceSurvivor(placeholder, Survivor.FindDefinition(SurvivorId.TOBIAS));
            });
            s.Table.Settle();
            cy.Run(() => Game.instance!.StartGame(false));
            s.Table.Advance(2.6);
            s.On(null, () =>
            {
                if (view.model.Games.FirstOrDefault(g => g.DeviceName == "Bea's tablet") is { } row) view.SetSelectedPanel(row);
            });
        }
        var typed = s.State switch { "bad-address" => "192.168.1.300", "bad-port" => "192.168.1.20:99999", _ => "" };
        if (typed.Length > 0) s.On(null, () => view.TypeAddress(typed));
        s.Table.Advance(0.3);
    }
}
