using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

/// <summary>
/// The game scene's three computers with the game screen up on each, driven through their own interfaces. After
/// every step the table lets the network settle and holds every device to one replicated state.
/// </summary>
internal sealed class GameTable : IDisposable, IEventListener
{
    public SceneTable T { get; }
    public SceneDevice Host => T.Host;
    public SceneDevice Ben => T.Device(GameScene.Ben);
    public SceneDevice Cleo => T.Device(GameScene.Cleo);
    /// <summary>The notifications each device heard, by device name.</summary>
    public Dictionary<string, List<Notification>> Heard { get; } = new();

    private readonly Dictionary<Lastlight.Platform.Runtime.DeviceRuntime, string> _names = new();

    public GameTable(string state = GameScene.Start)
    {
        T = ScreenScenes.Open(GameScene.SceneName + ":" + state, seed: 1);
        foreach (var d in T.Devices)
        {
            Heard[d.Name] = new();
            _names[d.Runtime] = d.Name;
            d.Run(() =>
            {
                foreach (var n in Enum.GetValues<Notification>()) NotificationCenter.RegisterListener(this, n);
            });
        }
        Step("the table sits down");
    }

    public void Notify(Notification n, object? data)
    {
        var rt = Lastlight.Platform.Runtime.DeviceRuntime.Current;
        if (_names.TryGetValue(rt, out var name)) Heard[name].Add(n);
    }

    public UiTestDriver Driver(SceneDevice d) => d.Driver();

    public GameViewController Screen(SceneDevice d) => d.Run(() => (GameViewController)NavController.instance!.gameView!);

    public Survivor SurvivorOn(SceneDevice d, SurvivorId id) => d.Run(() => Game.instance!.survivors.Single(s => s.id == id));

    public Survivor Shown(SceneDevice d) => Screen(d).Survivor!;

    /// <summary>Lets the network and the screens' timed work run, then every device must hold the same state and have logged no error.</summary>
    public void Step(string what, double seconds = 0.6)
    {
        T.Settle();
        T.Advance(seconds);
        T.Settle();
        var reference = Host.Run(() => Host.Runtime.Network.Digest());
        foreach (var d in T.Clients)
        {
            var other = d.Run(() => d.Runtime.Network.Digest());
            if (other == reference) continue;
            var a = reference.Split('\n');
            var b = other.Split('\n');
            Assert.Fail($"after \"{what}\" {d.Name} holds another state than the host.\n--- only on the host:\n{string.Join("\n", a.Except(b).Take(12))}\n--- only on {d.Name}:\n{string.Join("\n", b.Except(a).Take(12))}");
        }
        T.AssertNoErrors();
    }

    /// <summary>The view of <paramref name="c"/>'s copy on <paramref name="d"/>.</summary>
    public CardView ViewOn(SceneDevice d, EquipCard c) => d.Run(() =>
        (CardView)(Game.instance!.equipDeck!.GetCardById(c.ViewId)!.view ?? throw new InvalidOperationException($"{c} has no view on {d}")));

    public static Node DialogButton(SceneDevice d, string which) =>
        d.Ui.FindNode(which) ?? throw new InvalidOperationException($"no dialog button {which} on {d}");

    public string? DialogText(SceneDevice d) => d.Run(() =>
        NavController.instance?.TopViewController is DialogBox box ? box.Text : null);

    public void Dispose() => T.Dispose();
}
