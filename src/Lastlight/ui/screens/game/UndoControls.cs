using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The host's way back on the game screen: UNDO (Ctrl+Z) and REDO (Ctrl+Y), usable while the history
/// has a step and nothing under way forbids it, with a line saying what the next undo takes back or
/// why it waits. On every device it puts what was undone or redone on the billboard.
/// </summary>
public sealed class UndoControls : Component
{
    public const string RowNode = "UndoRow";
    public const string UndoNode = "BtUndo";
    public const string RedoNode = "BtRedo";
    public const string StatusNode = "UndoStatus";

    public GameViewController screen = null!;
    public TextButton btUndo = null!, btRedo = null!;
    public Text status = null!;
    private Game? _heard;

    protected override bool WantsUpdate => true;

    public static UndoControls Build(Node page, GameViewController screen, float x, float y, float width)
    {
        var row = Kit.Row(page, RowNode, Theme.Space.M);
        Widgets.PlaceTopLeft(row, x, y, width, Theme.ControlHeight);
        var c = row.AddComponent<UndoControls>();
        c.screen = screen;
        c.btUndo = Kit.Button(row, UndoNode, StringEx.Upper("Undo"), () => c.Undo(), ButtonStyle.Secondary);
        DecksSidebar.Tip(c.btUndo.Node, "Take back the last action on every device (Ctrl+Z)");
        c.btRedo = Kit.Button(row, RedoNode, StringEx.Upper("Redo"), () => c.Redo(), ButtonStyle.Secondary);
        DecksSidebar.Tip(c.btRedo.Node, "Make the undone action again (Ctrl+Y)");
        c.status = Kit.Label(row, StatusNode, "", TextStyle.Caption, Theme.InkMuted);
        c.status.Node.GrowX();
        foreach (var n in new[] { c.btUndo.Node, c.btRedo.Node, c.status.Node }) n.SetActive(false);
        return c;
    }

    protected override void OnEnable() => RequestUpdate();

    public bool Undo() => History() is { } h && h.Undo();
    public bool Redo() => History() is { } h && h.Redo();

    private static UndoHistory? History() => Game.instance?.undo;

    protected override void Update(float deltaTime)
    {
        var game = Game.instance;
        if (!ReferenceEquals(game, _heard))
        {
            if (_heard is not null) _heard.Restored -= OnRestored;
            _heard = game;
            if (game is not null) game.Restored += OnRestored;
            // The dice screen is this device's own: the history asks the screen whether it is up.
            if (game?.undo is { } h) h.DiceRolling = () => (screen.navController ?? NavController.instance)?.diceRollView is { IsVisible: true };
        }
        var history = game?.undo;
        bool show = history is not null && screen.IsVisible;
        // The row lives on the page, which updates it; only the buttons come and go.
        foreach (var n in new[] { btUndo.Node, btRedo.Node, status.Node }) n.SetActive(show);
        if (!show) return;
        var why = history!.Unavailable();
        btUndo.Interactable = history.CanUndo;
        btRedo.Interactable = history.CanRedo;
        status.Value = why ?? (history.NextUndo is { } next ? "Undo takes back " + next : "");

        var es = Root?.EventSystem;
        if (es is null || (screen.navController is not null && !screen.IsTopViewController)) return;
        if (!es.GetKey(Key.Control) && !es.GetKeyDown(Key.Control)) return;
        if (es.GetKeyDown(Key.Z)) Undo();
        else if (es.GetKeyDown(Key.Y)) Redo();
    }

    private void OnRestored(string what)
    {
        screen.billboard?.Enqueue(what);
        // As at the start of an activation: the survivor whose activation runs again is the one on show
        // where it is played (an activation's end taken back would leave the next survivor on screen).
        if (Game.instance is { CurrentSurvivor: { IsMine: true } current } game) screen.ShowIndex(game.survivors.IndexOf(current));
    }

    protected override void OnDestroy()
    {
        if (_heard is not null) _heard.Restored -= OnRestored;
        _heard = null;
    }
}
