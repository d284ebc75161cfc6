using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Bench;

/// <summary>
/// The game screen at the largest table the game allows: 6 players on 3 devices, 24 survivors, every screen up,
/// in a real 1920x1080 MonoGame window with the interface's real font and the card and survivor art.
/// Frames of the host, each stepped, drawn as the app draws and presented: idle, switching the survivor shown,
/// a frame while a card is dragged, and the frame in which a change another device made to the survivor shown
/// arrives. The baseline is MonoGame alone showing the texts the screen shows, with the same font (see
/// <see cref="BenchDrawing"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn, BenchmarkCategory(BenchWindow.Category)]
public class GameScreenBench
{
    private SceneTable _table = null!;
    private SceneDevice _host = null!, _ben = null!;
    private GameViewController _screen = null!;
    private BenchDrawing _draw = null!;
    private (string, Microsoft.Xna.Framework.Vector2, int)[] _texts = [];
    private Survivor _benShown = null!;
    private int _index, _tick;
    private Vector2 _dragA, _dragB;

    /// <summary>Six players on three devices, four survivors each.</summary>
    public sealed class BigTableScene() : ScreenScene("game-bench")
    {
        public override void Build(SceneBuilder s)
        {
            s.NewGame(() => Lastlight.Persistence.Options.useEquipDeck.Value = true);
            var devices = new[] { s.Host, s.AddClient(GameScene.Ben), s.AddClient(GameScene.Cleo) };
            var ids = s.Host.Run(() => ExpansionCatalog.instance!.expansions.SelectMany(e => e.survivors).Select(d => d.id).Distinct().Take(Game.MAX_SURVIVORS).ToList());
            int next = 0;
            for (int p = 0; p < 6; p++)
            {
                var player = s.AddPlayer("Player " + (p + 1), devices[p % 3]);
                for (int k = 0; k < 4; k++) s.AddSurvivor(player, ids[next++]);
            }
            s.StartGame();
            foreach (var d in s.Table.Devices) GameScene.ShowOn(s, d);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _draw = new BenchDrawing();
        ScreenScenes.Register(new BigTableScene());
        _table = ScreenScenes.Open("game-bench", seed: 1, new SceneOptions
        {
            Font = _draw.Font,
            Width = BenchDrawing.Width,
            Height = BenchDrawing.Height,
            Warm = texture => _draw.Renderer.Textures.Resolve(texture),
        });
        _host = _table.Host;
        _ben = _table.Device(GameScene.Ben);
        _screen = _host.Run(() => (GameViewController)NavController.instance!.gameView!);
        _benShown = _host.Run(() => Game.instance!.survivors.First(s => !s.IsMine));
        if (_host.Run(() => Game.instance!.survivors.Count) != Game.MAX_SURVIVORS) throw new InvalidOperationException("the table is not full");
        _table.Advance(2);
        IdleFrame();
        _texts = BenchDrawing.TextsOf(_host.Ui);
        Console.WriteLine($"// {_draw.Describe()}; game screen: {_texts.Length} texts, {_host.Ui.Stats.DrawItems} draw items; " +
                          $"draw calls {_draw.Renderer.Stats.DrawCalls}, skipped {_draw.Renderer.Stats.ItemsSkipped}");
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        Setup();
        // Ann lifts the card in Mara's left hand and holds it over the screen
        var view = _host.Run(() => (CardView)Game.instance!.CurrentSurvivor!.leftHand!.view!);
        var driver = _host.Driver();
        var start = driver.Aim(view.Node);
        _dragA = start + new Vector2(200, 40);
        _dragB = start + new Vector2(260, 90);
        _host.Ui.Input.PointerMove(InputQueue.MousePointerId, start);
        _host.Ui.Input.PointerDown(InputQueue.MousePointerId, start);
        _host.Ui.Update();
        _host.Ui.Input.PointerMove(InputQueue.MousePointerId, _dragA);
        _host.Ui.Update();
        if (_host.Run(() => CardView.DraggedCard) is null) throw new InvalidOperationException("the card did not lift");
    }

    [GlobalSetup(Target = nameof(RemoteChangeFrame))]
    public void SetupRemote()
    {
        Setup();
        _host.Run(() => _screen.Survivor = _benShown);
        _table.Advance(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _table.Dispose();
        _draw.Dispose();
    }

    private void Frame(SceneDevice d)
    {
        _table.Clock.Advance(1.0 / 60);
        d.Runtime.Step();
        _draw.Draw(d.Ui);
    }

    [Benchmark(Baseline = true)]
    public int MonoGameTextOnly() => _draw.TextOnly(_texts);

    [Benchmark]
    public void IdleFrame() => Frame(_host);

    [Benchmark]
    public void SwitchShownSurvivor()
    {
        _index = (_index + 1) % Game.MAX_SURVIVORS;
        _host.Run(() => _screen.ShowIndex(_index));
        Frame(_host);
    }

    [Benchmark]
    public void DragFrame()
    {
        _tick ^= 1;
        _host.Ui.Input.PointerMove(InputQueue.MousePointerId, _tick == 0 ? _dragA : _dragB);
        Frame(_host);
    }

    /// <summary>Ben changes his survivor's danger level; the host's frame receives it, relays it and redraws the survivor it shows.</summary>
    [Benchmark]
    public void RemoteChangeFrame()
    {
        _tick ^= 1;
        int level = 3 + _tick;
        _ben.Run(() => _ben.Runtime.Network.Find(_benShown.ViewId) is Survivor s ? s.DangerLevel = level : 0);
        _table.Clock.Advance(0.004);
        _host.Runtime.Step();
        _draw.Draw(_host.Ui);
    }
}
