using Lastlight.Net;
using Lastlight.Platform.Replication;

namespace Lastlight.Core;

/// <summary>Registers the replica templates of the game core on one device (<see cref="App.DeviceSetup"/> does it for every device it sets up).</summary>
public static class CoreTemplates
{
    public static void Register(ReplicaTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.RegisterOnce(Game.TEMPLATE, () => new Game());
        templates.RegisterOnce(NotificationCenter.TEMPLATE, () => new NotificationCenter());
        templates.RegisterOnce(Device.TEMPLATE, () => new Device(), CreationRules.Device);
        templates.RegisterOnce(Player.TEMPLATE, () => new Player(), CreationRules.Player);
        templates.RegisterOnce(Survivor.DUMMY_TEMPLATE, () => new Survivor(), CreationRules.Survivor);
    }
}
