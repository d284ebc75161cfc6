using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Bench;

/// <summary>
/// One screen of 203 nodes (two columns of 25 rows, each row a name and a pill button) built twice in the same run: from the
/// screen kit (layout builders, themed widgets, every name bound to a table) and by hand the way screens were built
/// before it (absolute placement, components set one by one). Measured: building it up to its first drawn frame, and a
/// frame after one shown value changed (the kit refreshes all 50 bindings, of which one touches its label; by hand the
/// one label is set directly).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScreenKitBench
{
    public const int Rows = 50, PerColumn = Rows / 2;
    private const float Margin = 32, Gap = 4, RowHeight = 36, ButtonWidth = 140;
    private readonly string[] _names = new string[Rows];
    private VirtualClock _clock = null!;
    private UiRoot _kitRoot = null!, _handRoot = null!;
    private BindingSet _bindings = null!;
    private Text _handLabel = null!;
    private int _kitTick, _handTick;
    private IDisposable _scope = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        // The kit's widgets take their skin from the device they are made on, as in the app.
        _scope = new DeviceRuntime("kit-bench", _clock, seed: 1).Enter();
        for (int i = 0; i < Rows; i++) _names[i] = "Survivor " + i;
        _kitRoot = BuildWithKit(_clock, _names, out _bindings);
        _handRoot = BuildByHand(_clock, _names, out _handLabel);
        int kit = CountNodes(_kitRoot.Layers[0]), hand = CountNodes(_handRoot.Layers[0]);
        if (kit != hand) throw new InvalidOperationException($"the two screens differ: {kit} nodes from the kit, {hand} by hand");
        Console.WriteLine($"// screen: {kit} nodes on the layer; kit draw items {_kitRoot.Stats.DrawItems}, hand {_handRoot.Stats.DrawItems}");
        KitFrameAfterOneBoundValueChanged();
        Console.WriteLine($"// kit frame after one change: {_kitRoot.Stats}");
        HandFrameAfterOneValueChanged();
        Console.WriteLine($"// hand frame after one change: {_handRoot.Stats}");
    }

    [GlobalCleanup]
    public void Cleanup() => _scope.Dispose();

    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    public static UiRoot BuildWithKit(VirtualClock clock, string[] names, out BindingSet bindings)
    {
        var root = new UiRoot(clock, 1920, 1080);
        var columns = Kit.Row(root.CreateLayer("Main", 0), "Columns", Margin, Kit.Pad(Margin), stretch: true).Region(Vector2.Zero, Vector2.One);
        var set = new BindingSet();
        for (int c = 0; c < 2; c++)
        {
            var col = Kit.Column(columns, "Column" + c, Gap).GrowX();
            for (int i = c * PerColumn; i < (c + 1) * PerColumn; i++)
            {
                int k = i;
                var row = Kit.Row(col, "Row" + i).Height(RowHeight);
                Kit.Label(row, "Name", "", TextStyle.Caption).Bind(set, () => names[k]).Node.GrowX();
                Kit.Button(row, "BtPick", "Pick").Node.Size(ButtonWidth, RowHeight);
            }
        }
        bindings = set;
        root.Update();
        return root;
    }

    public static UiRoot BuildByHand(VirtualClock clock, string[] names, out Text first)
    {
        var root = new UiRoot(clock, 1920, 1080);
        var columns = new Node("Columns", root.CreateLayer("Main", 0)).Stretch();
        Text? label0 = null;
        float width = (1920 - 3 * Margin) / 2;
        for (int c = 0; c < 2; c++)
        {
            var col = Widgets.PlaceTopLeft(new Node("Column" + c, columns), Margin + c * (width + Margin), Margin, width, 1080 - 2 * Margin);
            for (int i = c * PerColumn; i < (c + 1) * PerColumn; i++)
            {
                var row = Widgets.PlaceTopLeft(new Node("Row" + i, col), 0, (i - c * PerColumn) * (RowHeight + Gap), width, RowHeight);
                var name = Widgets.Label("Name", row, names[i], Theme.CaptionSize, Theme.InkMuted);
                Widgets.PlaceTopLeft(name.Node, 0, 0, width - ButtonWidth - Theme.Space.M, RowHeight);
                var bt = Widgets.PillButton("BtPick", row, "PICK", new Vector2(ButtonWidth, RowHeight));
                Widgets.PlaceTopLeft(bt.Node, width - ButtonWidth, 0, ButtonWidth, RowHeight);
                label0 ??= name;
            }
        }
        first = label0!;
        root.Update();
        return root;
    }

    [Benchmark(Baseline = true)]
    public int BuildByHand() => BuildByHand(_clock, _names, out _).Stats.DrawItems;

    [Benchmark]
    public int BuildWithKit() => BuildWithKit(_clock, _names, out _).Stats.DrawItems;

    [Benchmark]
    public int HandFrameAfterOneValueChanged()
    {
        _handLabel.Value = (++_handTick & 1) == 0 ? "Survivor 0" : "Survivor 0 (hurt)";
        _clock.Advance(1 / 60.0);
        _handRoot.Update();
        return _handRoot.Stats.MeshesRebuilt;
    }

    /// <summary>The 50 bindings read and compared with nothing changed, and the idle frame after: what the kit adds to every refresh.</summary>
    [Benchmark]
    public int KitRefreshNothingChanged()
    {
        int changed = _bindings.Refresh();
        _clock.Advance(1 / 60.0);
        _kitRoot.Update();
        return changed;
    }

    [Benchmark]
    public int KitFrameAfterOneBoundValueChanged()
    {
        _names[0] = (++_kitTick & 1) == 0 ? "Survivor 0" : "Survivor 0 (hurt)";
        _bindings.Refresh();
        _clock.Advance(1 / 60.0);
        _kitRoot.Update();
        return _kitRoot.Stats.MeshesRebuilt;
    }
}
