using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Ui;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Framework;

/// <summary>
/// What a <see cref="ScreenScene"/> builds its state with. Every step goes through the game's own
/// operations on the device that would do it (a client's player is added on the client, a host opens
/// the game through the main menu's flow), then lets the network settle, so a scene holds the same
/// replicated state on every device, just as a real table would.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(SceneTable table, string state)
    {
        Table = table;
        State = state;
        Random = new Random(table.Seed);
        table.Builder = this;
        // the host is there from the start: every scene has one, and it is the device the window shows
        table.AddDevice("host");
    }

    public SceneTable Table { get; }
    /// <summary>The state asked for ("" when the scene has none).</summary>
    public string State { get; }
    public int Seed => Table.Seed;
    /// <summary>Randomness for the scene's own choices (which cards, which names), fixed by the seed.</summary>
    public Random Random { get; }
    public SceneDevice Host => Table.Host;

    /// <summary>The host opens a new game as the main menu does (stored options first, when given), and it is in its lobby.</summary>
    public Game NewGame(Action? storedOptions = null)
    {
        FlowResult result = null!;
        Host.Run(() =>
        {
            storedOptions?.Invoke();
            result = HostFlow.NewGame();
        });
        if (!result.Ok) throw new InvalidOperationException($"the scene's host could not open a game: {result}");
        Table.Settle();
        return Host.Game!;
    }

    /// <summary>
    /// A device that starts the app and joins the host's game through the join flow (the host must have
    /// opened one). Returns once it is in the lobby or in the game under way.
    /// </summary>
    public SceneDevice AddClient(string name) => Join(name, name);

    /// <summary>
    /// The installation of <paramref name="gone"/> (its data folder, so its device id) started again as a new device
    /// named <paramref name="name"/> and joined to the host's game, as a laptop that crashed and comes back does.
    /// </summary>
    public SceneDevice Rejoin(SceneDevice gone, string name) => Join(name, gone.Folder);

    private SceneDevice Join(string name, string folder)
    {
        if (Host.Game is null) throw new InvalidOperationException("open the game (NewGame) before clients join it");
        var d = Table.AddDevice(name, folder);
        var port = Host.Run(() => NetworkManager.ServerPort);
        var attempt = d.Run(() => ClientFlow.Join(Host.Transport.Address, port));
        Table.AdvanceUntil(() => attempt.IsDone, JoinAttempt.GameStateTimeout + 1);
        if (attempt.State is not (JoinState.LOBBY or JoinState.IN_GAME))
            throw new InvalidOperationException($"{name} could not join the scene's game: {attempt.State} {attempt.Error}");
        Table.Settle();
        return d;
    }

    /// <summary>A player added on <paramref name="on"/> (the host when not given), as the lobby's add button does.</summary>
    public Player AddPlayer(string name, SceneDevice? on = null)
    {
        var d = on ?? Host;
        var p = d.Run(() =>
        {
            var player = Player.InstantiatePlayer();
            player.Name = name;
            return player;
        });
        Table.Settle();
        return p;
    }

    /// <summary>A survivor for <paramref name="player"/>, chosen on the player's device as the survivor selection does.</summary>
    public Survivor AddSurvivor(Player player, SurvivorId id)
    {
        var d = DeviceOf(player);
        var s = d.Run(() =>
        {
            var game = Game.instance!;
            var placeholder = game.AddDummySurvivor(Mine(player))
                ?? throw new InvalidOperationException($"{player} cannot take another survivor");
            return game.ReplaceSurvivor(placeholder, Survivor.FindDefinition(id))
                ?? throw new InvalidOperationException($"no survivor {id} in the content");
        });
        Table.Settle();
        return s;
    }

    /// <summary>
    /// The host starts the game as the lobby's start button does: decks built and, when the app keeps
    /// the equipment deck, starting equipment dealt; the first survivor's activation begins.
    /// </summary>
    public Game StartGame()
    {
        Host.Run(() =>
        {
            var g = Game.instance!;
            if (!g.CanStart) throw new InvalidOperationException("the scene's game cannot start yet (a player without a survivor, or none at all)");
            NetworkManager.StopBroadcasting();
            StoredOptions.StoreFrom(g);
            g.StartGame(false);
        });
        Table.Settle();
        return Host.Game!;
    }

    /// <summary>
    /// Puts a card of kind <paramref name="card"/> from the draw pile into <paramref name="survivor"/>'s
    /// inventory at <paramref name="position"/> (0 left hand, 1 right hand, 3 + k reserve slot k; the first
    /// free place when not given), on the survivor's device.
    /// </summary>
    public EquipCard Give(Survivor survivor, CardId card, int? position = null)
    {
        var d = DeviceOf(survivor.playerOwner ?? throw new InvalidOperationException($"{survivor} has no player"));
        var given = d.Run(() =>
        {
            var s = Mine(survivor);
            var deck = Game.instance!.equipDeck ?? throw new InvalidOperationException("the game keeps no equipment deck (start it first)");
            var c = deck.Draw(card) ?? throw new InvalidOperationException($"no {card} left in the draw pile");
            bool placed = position is { } at ? s.SetCard(c, at) : s.AddCardAnyWhere(c);
            if (!placed) throw new InvalidOperationException($"{survivor} has no room for {card}{(position is null ? "" : " at " + position)}");
            return c;
        });
        Table.Settle();
        return given;
    }

    /// <summary>The state shows an error on purpose: errors containing <paramref name="fragment"/> are not faults (see <see cref="SceneTable.ExpectError"/>).</summary>
    public void ExpectError(string fragment) => Table.ExpectError(fragment);

    /// <summary>Runs <paramref name="action"/> on <paramref name="on"/> (the host when not given) and lets the network settle.</summary>
    public void On(SceneDevice? on, Action action)
    {
        (on ?? Host).Run(action);
        Table.Settle();
    }

    /// <summary>
    /// Shows the screen that <paramref name="make"/> builds on <paramref name="on"/> (the host when not
    /// given). The screen is pushed over an empty root view, so its back button works; pass
    /// <paramref name="asRoot"/> for a screen that is the bottom of the stack itself (the main menu).
    /// <paramref name="configure"/> fills in the navigation's named screens before it starts.
    /// </summary>
    public T Show<T>(Func<SceneDevice, T> make, SceneDevice? on = null, bool asRoot = false, Action<NavController>? configure = null)
        where T : ViewController
    {
        var d = on ?? Host;
        var view = d.Run(() =>
        {
            var backdrop = new Node("SceneBackdrop", d.MainLayer).Stretch();
            var shade = backdrop.AddComponent<Image>();
            shade.Color = Theme.Night;
            shade.RaycastTarget = false;
            backdrop.SetAsFirstSibling();
            var v = make(d);
            if (v.Runtime is null) d.Runtime.Add(v, active: false);
            ViewController root = v;
            if (!asRoot)
            {
                root = new ViewController { Name = "SceneRoot", view = new Node("SceneRoot", d.MainLayer).Stretch() };
                root.navBarProperties.showNavBar = false;
                d.Runtime.Add(root, active: false);
            }
            var nav = new NavController { mainMenuView = root, canvas = d.MainLayer, zoomCanvas = d.ZoomLayer, dialogCanvas = d.DialogLayer, ui = d.Ui };
            configure?.Invoke(nav);
            nav.navBar = new NavBar(nav, d.MainLayer);
            d.Runtime.Add(nav);
            if (!asRoot) nav.PushViewController(v);
            return v;
        });
        Table.Showed(d, present: false);
        Table.Settle();
        return view;
    }

    /// <summary>
    /// Brings up the app's main scene on <paramref name="on"/> (the host when not given), every screen made
    /// as the app makes them and the main menu at the bottom, then pushes the screen <paramref name="pick"/>
    /// names (none: the main menu stays). What the scene shows is exactly what the app would.
    /// </summary>
    public ViewController ShowApp(Func<NavController, ViewController?>? pick = null, SceneDevice? on = null)
    {
        var d = on ?? Host;
        var view = d.Run(() =>
        {
            var app = d.Runtime.Add(new AppScene(root => d.MakeContext(root)));
            var nav = app.Nav ?? throw new InvalidOperationException("the main scene came up without its navigation");
            var v = pick?.Invoke(nav);
            if (v is null) return nav.TopViewController!;
            if (!ReferenceEquals(nav.TopViewController, v)) nav.PushViewController(v);
            return v;
        });
        Table.Showed(d, present: false);
        Table.Settle();
        return view;
    }

    /// <summary>Makes <paramref name="device"/> the one the scene is about: the window shows its screen (a client's view
    /// of the game, say) and the audit looks at it. Without it, the device of the first Show or ShowApp is shown.</summary>
    public void Present(SceneDevice device)
    {
        if (!Table.Devices.Contains(device)) throw new ArgumentException($"{device} is not a device of this scene", nameof(device));
        Table.Showed(device, present: true);
    }

    /// <summary>The scene device that <paramref name="player"/> plays on.</summary>
    public SceneDevice DeviceOf(Player player)
    {
        foreach (var d in Table.Devices)
            if (d.Run(() => Game.instance?.players.Any(p => p.ViewId == player.ViewId && p.IsMine) ?? false)) return d;
        return Host;
    }

    /// <summary>This device's copy of a replicated object made elsewhere.</summary>
    private static T Mine<T>(T obj) where T : Platform.Replication.ReplicatedObject =>
        // the device running the step: its game is the one this step acts on
        Game.instance?.Runtime.Network.Find(obj.ViewId) as T
        ?? throw new InvalidOperationException($"{obj} is not on {Game.instance?.Runtime}");
}
