using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Handover;

/// <summary>
/// A game on a host, devices that join it (also mid-game), drop and come back; each device has a
/// NetworkManager (which passes devices coming and going to the game), a note of the notifications
/// it saw and of the dialogs it showed.
/// </summary>
internal sealed class HandoverTable : IDisposable
{
    private readonly TestTable _t;
    public MultiDeviceHarness H => _t.H;
    public TestDevice Host => _t.Host;
    public Dictionary<TestDevice, Seen> Watch { get; } = [];

    public sealed class Seen : IEventListener, IDialogService
    {
        public List<Notification> Notifications { get; } = [];
        public List<string> Dialogs { get; } = [];
        public StateCodec Codec { get; } = new();
        public void Notify(Notification n, object? data) => Notifications.Add(n);
        public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText, EquipCard? card, Action<DialogChoice> clicked)
        {
            Dialogs.Add($"{text} [{centerButtonText}]");
            clicked(DialogChoice.CENTER);
        }
    }

    /// <summary>
    /// The real game-state message, noting what went through it: how many the host encoded and the
    /// turn each receiving device had once it loaded one.
    /// </summary>
    public sealed class StateCodec : IGameStateCodec
    {
        private readonly GameStateCodec real = new();
        public int Encoded { get; private set; }
        public int LastLength { get; private set; }
        public List<string> Loaded { get; } = [];
        public byte[] GetBytes(Game game)
        {
            Encoded++;
            var bytes = real.GetBytes(game);
            LastLength = bytes.Length;
            return bytes;
        }
        public void Load(Game game, byte[] message)
        {
            real.Load(game, message);
            Loaded.Add($"state:{game.currentPlayer}:{game.currentSurvivor}");
        }
    }

    public HandoverTable(MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory) =>
        _t = new TestTable(new TableOptions { Transport = kind, EquipDeck = ExpansionId.CORE_1, NetworkManager = true, Prepare = Prepare });

    public Game GameOn(TestDevice d) => d.Run(() => Game.instance!);

    /// <summary>A device joins (under the name, hence the guid, it had before when given again).</summary>
    public TestDevice Join(string name) => _t.Join(name, mustConnect: false);

    // what the table watches on each device; the network manager comes after (it hands devices coming and going to the game)
    private void Prepare(TestDevice d)
    {
        var seen = Watch[d] = new Seen();
        d.Run(() =>
        {
            d.Runtime.Set(new DeviceInfo(d.Name, "Test"));
            d.Runtime.Set<IDialogService>(seen);
            d.Runtime.Set<IGameStateCodec>(seen.Codec);
            foreach (var n in Enum.GetValues<Notification>()) NotificationCenter.RegisterListener(seen, n);
        });
    }

    /// <summary>A player of device <paramref name="d"/> with <paramref name="survivors"/> survivors.</summary>
    public Player AddPlayer(TestDevice d, string name, int survivors = 1) => _t.AddPlayer(d, name, survivors);

    public void StartGame()
    {
        Host.Run(() => GameOn(Host).started = true);
        H.Settle();
    }

    public T On<T>(TestDevice d, T obj) where T : ReplicatedObject => 
        d.Run(() => (T)d.Network.Find(obj.ViewId)!);

    public Player PlayerNamed(TestDevice d, string name) => GameOn(d).players.Single(p => p.playerName == name);

    /// <summary>
    /// The state a hand-over touches, as one device holds it: which devices are in the game, players
    /// and survivors with their owners, and (<paramref name="full"/>) everything the buffered calls do
    /// not bring to a device that joins mid-game: the cards, what survivors carry, the trade. (That
    /// reaches it with the game-state message.)
    /// </summary>
    public static string StateOf(TestDevice d, bool full = true) => d.Run(() =>
    {
        var g = Game.instance!;
        var w = new DigestWriter();
        w.Add("devices", g.devices.Select(x => x.guid).Order(StringComparer.Ordinal));
        w.Add("players", g.players.Select(p => p.ViewId));
        w.Add("survivors", g.survivors.Select(s => s.ViewId));
        foreach (var o in d.Network.Objects.Where(o => o is Player or Survivor || full && o is Card or TradeObject)
                     .OrderBy(o => o.ViewId.A).ThenBy(o => o.ViewId.B))
        {
            w.Add("object", o.ViewId);
            if (o is Player p) w.Add("name", p.playerName).Add("team", p.team).Add("guid", p.guid).Add("device", p.device?.guid).Add("of", p.survivors.Select(s => s.ViewId));
            else if (o is Survivor s && !full) w.Add("player", s.playerOwner?.ViewId).Add("ownerDevice", s.owner?.guid);
            else
            {
                o.WriteDigest(w);
                if (o is Survivor s2) w.Add("ownerDevice", s2.owner?.guid);
            }
        }
        return w.ToString();
    });

    /// <summary>Every device still in the game holds the same state; devices that joined mid-game are compared on what they can know.</summary>
    public void AssertSameEverywhere(params TestDevice[] joinedMidGame)
    {
        var inGame = H.Devices.Where(d => !d.IsGone && d.Network.IsConnected).ToList();
        var reference = StateOf(inGame[0]);
        foreach (var d in inGame.Skip(1).Where(d => !joinedMidGame.Contains(d))) Assert.Equal(reference, StateOf(d));
        var narrow = StateOf(inGame[0], full: false);
        foreach (var d in joinedMidGame) Assert.Equal(narrow, StateOf(d, full: false));
    }

    public void Dispose() => _t.Dispose();
}
