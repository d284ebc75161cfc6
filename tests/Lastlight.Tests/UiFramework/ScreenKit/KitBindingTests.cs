/*
 * Follows a value both ways between a model and its bound widgets. A BindingSet reads the model on
 * Refresh, updates the widgets whose value differs and returns how many did; a widget's own change
 * goes to the write delegate, after which the model is read again. The first test does this over a
 * replicated game with one screen per device, the others over a plain Model on a KitFixture.
 * Changing the model shows nothing by itself: a Refresh, a write, a notification or a view's
 * periodic refresh has to come after it.
 */
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Tests.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>Bound widgets show the replicated state, write through the game's own operation, and touch only what changed.</summary>
public sealed class KitBindingTests
{
    /// <summary>
    /// Plain fields that raise nothing when set, so a bound widget can only learn of a change by
    /// reading them again.
    /// </summary>
    private sealed class Model
    {
        public int danger;
        public string name = "Mara";
        public bool ready;
        /// <summary>
        /// Counts attempted writes, refused ones included, which tells a refused write from one
        /// that was never made.
        /// </summary>
        public int writes;
    }

    [Fact]
    public void AToggleClickedOnTheHostSetsTheGameEverywhereAndTheClientsBoundToggleFollows()
    {
        using var world = CoreWorld.Create(clients: 1);
        var client = world[1];
        using var hostUi = new BoundScreen(world.Host.Runtime, g => g.useZombieDeck, (g, v) => g.UseZombieDeck = v);
        using var clientUi = new BoundScreen(client.Runtime, g => g.useZombieDeck, (g, v) => g.UseZombieDeck = v);
        Assert.False(clientUi.Toggle.IsOn);

        // Each step on a device runs through world.On because the screens left their runtime scope
        // when construction ended. Settle then has to run before the client's game is checked.
        world.On(world.Host, () => hostUi.Driver.Click("ToggleZombieDeck"));
        world.Settle();

        Assert.True(world.GameOf(world.Host).useZombieDeck);
        Assert.True(world.GameOf(client).useZombieDeck);
        Assert.False(clientUi.Toggle.IsOn);           // nothing told the client's screen yet
        world.On(client, () => Assert.Equal(1, clientUi.Bindings.Refresh()));
        Assert.True(clientUi.Toggle.IsOn);
        // The toggle already shows what the game holds, so a second refresh finds no difference
        // and returns 0.
        world.On(client, () => Assert.Equal(0, clientUi.Bindings.Refresh()));
    }

    /// <summary>One bound toggle on a device's own screen.</summary>
    private sealed class BoundScreen : IDisposable
    {
        public readonly UiRoot Ui;
        public readonly UiTestDriver Driver;
        public readonly BindingSet Bindings = new();
        public readonly Toggle Toggle;
        private readonly IDisposable _scope;

        /// <summary>
        /// Everything is built while the device's runtime is entered, so that Game.instance gives
        /// this device's game. The two lambdas keep that game and don't look it up again. The scope
        /// is left at the end, so the next screen can be built for another device.
        /// </summary>
        public BoundScreen(DeviceRuntime runtime, Func<Game, bool> read, Action<Game, bool> write)
        {
            _scope = runtime.Enter();
            Ui = new UiRoot(runtime);
            Driver = new UiTestDriver(Ui);
            var col = Kit.Column(new Node("Screen", Ui.CreateLayer("Main", 0)).Stretch(), "Col");
            col.Stretch();
            var game = Game.instance!;
            Toggle = Kit.Toggle(col, "ToggleZombieDeck", "Draw zombie cards").Bind(Bindings, () => read(game), v => write(game, v));
            Ui.Update();
            _scope.Dispose();
        }

        public void Dispose() { }
    }

    [Fact]
    public void ARefreshTouchesOnlyTheWidgetsWhoseValueChanged()
    {
        using var f = new KitFixture();
        var m = new Model();
        var set = new BindingSet();
        var col = Kit.Column(f.Screen, "Col").Region(new(0, 0), new(1, 1));
        var danger = Kit.Label(col, "Danger", "").Bind(set, () => $"Danger {m.danger}");
        var name = Kit.Label(col, "Name", "").Bind(set, () => m.name);
        var ready = Kit.Toggle(col, "Ready", "Ready").Bind(set, () => m.ready);
        f.Frame();
        Assert.Equal("Danger 0", danger.Value);

        // Bind has already put the first values in the widgets, as "Danger 0" above shows, so this
        // refresh has nothing to change and the next frame rebuilds no mesh.
        Assert.Equal(0, set.Refresh());
        f.Frame();
        Assert.Equal(0, f.Ui.Stats.MeshesRebuilt);

        m.danger = 7;
        // Three bindings are read but only one gives a new value, "Danger 7" in place of "Danger
        // 0", hence 1.
        Assert.Equal(1, set.Refresh());
        f.Frame();
        Assert.Equal("Danger 7", danger.Value);
        Assert.Equal("Mara", name.Value);
        Assert.Equal(1, f.Ui.Stats.MeshesRebuilt); // the one label, nothing else
        Assert.False(ready.IsOn);
    }

    [Fact]
    public void AWriteGoesThroughTheOperationAndAValueTheGameRefusesIsPutBack()
    {
        using var f = new KitFixture();
        var m = new Model();
        var set = new BindingSet();
        var col = Kit.Column(f.Screen, "Col").Region(new(0, 0), new(1, 1));
        // the operation refuses anything above 10, the way a game rule would
        var input = Kit.NumberInput(col, "Danger", 0, 43, 0).Bind(set, () => m.danger, v => { m.writes++; if (v <= 10) m.danger = v; });
        var shown = Kit.Label(col, "Shown", "").Bind(set, () => $"Danger {m.danger}");
        var ready = Kit.Toggle(col, "Ready", "Ready").Bind(set, () => m.ready, _ => m.writes++);
        f.Frame();

        f.Driver.Click("Danger_Plus");
        Assert.Equal((1, 1), (m.danger, m.writes));
        Assert.Equal("Danger 1", shown.Value); // dependent values follow at once, not at the next refresh

        // Backspace removes the "1" left by the plus button, so the field holds 25. That is inside
        // the input's own range of 0 to 43 and reaches the operation, which counts it as the
        // second write but leaves danger at 1.
        f.Driver.Click("Danger_Value");
        f.Driver.PressKey(Key.Backspace);
        f.Driver.Type("25");
        f.Driver.PressKey(Key.Enter);
        Assert.Equal(1, m.danger);
        Assert.Equal(1, input.Value);              // refused: the widget shows what the game holds
        Assert.Equal("1", input.Field.Text);

        // This write only counts and leaves m.ready false, so the toggle flips back; it is the
        // third write after the plus button and the typed 25.
        f.Driver.Click("Ready");
        Assert.False(ready.IsOn);
        Assert.Equal(3, m.writes);

        // an operation that throws leaves the game as it was, and the widget shows that too
        var locked = Kit.Toggle(col, "Locked", "Locked").Bind(set, () => m.ready, _ => throw new InvalidOperationException("only the host"));
        // The exception comes out through the click itself, yet the toggle is still put back to
        // what the model holds.
        Assert.Throws<InvalidOperationException>(() => f.Driver.Click("Locked"));
        Assert.False(locked.IsOn);
    }

    [Fact]
    public void AViewRefreshesItsBindingsOnItsNotificationsWhileVisibleAndPeriodicallyAsAFallback()
    {
        using var f = new KitFixture();
        var m = new Model();
        var view = new ViewController { view = new Node("View", f.Screen).Stretch() };
        // Added inactive, so the view starts hidden and the first announcement finds it not
        // listening.
        f.Runtime.Add(view, active: false);
        var label = Kit.Label(view.view, "Name", "").Bind(view.bindings, () => m.name);
        view.bindings.RefreshOn(Notification.SURVIVOR_LIST_CHANGED);
        view.refreshInterval = 0;                   // no fallback for the first part

        m.name = "Ivo";
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, null);
        Assert.Equal("Mara", label.Value);           // hidden: not listening

        view.Show();
        f.Frame();
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, null);
        Assert.Equal("Ivo", label.Value);
        m.name = "Tess";
        NotificationCenter.Announce(Notification.DANGER_LEVEL_CHANGED, null);
        Assert.Equal("Ivo", label.Value);            // not a notification it refreshes on

        // The name is still "Tess", which no refresh has shown yet. The label has it after a
        // single frame of 1/60 s, far less than the 0.5 s interval.
        view.Hide();
        view.refreshInterval = 0.5f;
        view.Show();
        f.Frame();
        Assert.Equal("Tess", label.Value);           // the periodic refresh runs at once when shown
        m.name = "Odo";
        // 0.6 s is more than the 0.5 s interval, so a periodic refresh falls due with no
        // notification sent.
        f.Frame(0.6);
        f.Frame();
        Assert.Equal("Odo", label.Value);
    }
}
