using Lastlight.Net;
using Lastlight.Platform.Replication;

namespace Lastlight.Core;

/// <summary>Registers the replica templates of the game core. Every device calls it once at start-up (tests: before creating runtimes).</summary>
public static class CoreTemplates
{
    private static readonly object Gate = new();

    public static void Register()
    {
        lock (Gate)
        {
            RegisterOnce(Game.TEMPLATE, () => new Game());
            RegisterOnce(NotificationCenter.TEMPLATE, () => new NotificationCenter());
            RegisterOnce(Device.TEMPLATE, () => new Device(), CreationRules.Device);
            RegisterOnce(Player.TEMPLATE, () => new Player(), CreationRules.Player);
            RegisterOnce(Survivor.DUMMY_TEMPLATE, () => new Survivor(), CreationRules.Survivor);
        }
    }

    private static void RegisterOnce(string name, Func<ReplicatedObject> factory, CreationRule? clients = null)
    {
        if (!ReplicaTemplates.IsRegistered(name)) ReplicaTemplates.Register(name, factory, clients ?? CreationRule.HostOnly);
    }
}
