using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The game screen's keys on a desktop: End ends the activation, the arrows walk through the survivors, E and Z
/// open the decks, Space looks closer at the card under the pointer. The buttons' tooltips name them. Keys do
/// nothing while a dialog or another screen covers the game, or while a text field has the keyboard.
/// </summary>
public sealed class GameShortcuts : Component
{
    public GameViewController? screen;

    protected override bool WantsUpdate => true;

    protected override void OnEnable() => RequestUpdate();

    protected override void Update(float deltaTime)
    {
        var s = screen;
        var es = Root?.EventSystem;
        if (s is null || es is null || !s.IsVisible) return;
        if (s.navController is not null && !s.IsTopViewController) return;
        if (es.CurrentSelected?.GetComponent<TextField>() is not null) return;
        if (es.GetKeyDown(Key.End) && s.btEndTurn.Node.ActiveInHierarchy && s.btEndTurn.IsInteractable()) s.EndTurn();
        if (es.GetKeyDown(Key.Left)) s.ShowIndex(s.model.Step(-1));
        if (es.GetKeyDown(Key.Right)) s.ShowIndex(s.model.Step(1));
        if (es.GetKeyDown(Key.E) && s.decksSidebar.btEquipDeck.Node.ActiveInHierarchy) s.EquipDeckClicked();
        if (es.GetKeyDown(Key.Z) && !es.GetKey(Key.Control) && !es.GetKeyDown(Key.Control) && s.decksSidebar.btZombieDeck.Node.ActiveInHierarchy) s.ZombieDeckClicked();
        if (es.GetKeyDown(Key.Space)) s.ZoomCardUnderPointer();
    }
}
