using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Join;

/// <summary>
/// The join screen of a computer that hosts nothing, in the real main scene: listening, with the
/// address field holding an address it refuses (and why).
/// </summary>
public sealed class JoinGameScene() : ScreenScene("join", "listening", "bad-address", "bad-port")
{
    public override void Build(SceneBuilder s)
    {
        var view = (JoinGameViewController)s.ShowApp(nav => nav.joinGameView);
        var typed = s.State switch { "bad-address" => "192.168.1.300", "bad-port" => "192.168.1.20:99999", _ => "" };
        if (typed.Length > 0) s.On(null, () => view.TypeAddress(typed));
        s.Table.Advance(0.3);
    }
}
