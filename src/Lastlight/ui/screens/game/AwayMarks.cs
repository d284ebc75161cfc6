using Lastlight.Core;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// Keeps the sidebar's AWAY marks counting every frame, also while a message covers the game screen
/// (the host reads "Device ... disconnected!" just when a device has gone).
/// </summary>
public sealed class AwayMarks : Component
{
    public SurvivorSidebar sidebar = null!;

    protected override bool WantsUpdate => true;

    protected override void OnEnable() => RequestUpdate();

    protected override void Update(float deltaTime)
    {
        var game = Game.instance;
        foreach (var b in sidebar.survivorButtons)
            if (!b.Node.IsDestroyed && b.Survivor is not null) b.RefreshAway(game);
    }
}
