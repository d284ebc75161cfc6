/*
 * Carries out what the player asks for: ending, activating or delaying a turn, changing a
 * survivor's status, opening decks, quitting, trading and rolling dice. A handler first checks
 * that the model allows the act, then changes the game through the model or pushes a screen on the
 * navigation controller. Where that screen is missing the request is dropped, except for a trade,
 * which can go through TradeRequest. The deck handlers share their open flags with Notify, and
 * announce an opening so that other devices set theirs.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.DiceRoll;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.GameView;

public sealed partial class GameViewController
{
    // ---------------------------------------------------------------- turn controls

    public void EndTurn()
    {
        // Checked here because the KILLED choice in the status box calls this too, not only the
        // button.
        if (!model.IsMine) return;
        model.EndTurn();
    }

    public void ActivateSurvivor()
    {
        if (!model.IsMine) return;
        model.ActivateSurvivor();
    }

    public void DelayTurn()
    {
        if (!model.ShowDelay) return;
        model.DelayTurn();
    }

    public void ZombivorClicked()
    {
        var s = model.Shown;
        if (s is null || !model.IsMine) return;
        // The switch below takes the first label as CENTER, the second as RIGHT and the third as
        // LEFT, and QuitGame reads its second label as RIGHT as well. Keep labels and cases in
        // step when changing either.
        var box = DialogBox.ShowDialogBox(StatusText, s.zombieVersionTemplate is not null ? "ZOMBIVOR" : "", "KILLED", "SURVIVOR");
        box.Click += (b, button) =>
        {
            b.Dismiss();
            switch (button)
            {
                case DIALOG_BUTTON_CLICKED.LEFT: SwitchSurvivor(false); break;
                case DIALOG_BUTTON_CLICKED.CENTER: SwitchSurvivor(true); break;
                case DIALOG_BUTTON_CLICKED.RIGHT:
                    // The death is set before the turn ends, and the refresh comes last so that
                    // the veil and the buttons show both.
                    s.IsDead = true;
                    EndTurn();
                    RefreshView();
                    break;
            }
        };
    }

    public void SwitchSurvivor(bool zombivor)
    {
        // The model returns the survivor that now stands in this place; Show binds the piles,
        // skills and colours to it.
        var now = model.SwitchSurvivor(zombivor);
        Show(now);
    }

    public void EquipDeckClicked()
    {
        if (!model.IsMine || navController?.cardPickerView is not { } picker) return;
        decksSidebar.Close(false);
        if (cardPickerOpened)
        {
            var box = DialogBox.ShowDialogBox(DeckBusyText, "OK", "", "");
            box.Click += (b, _) => b.Dismiss();
            return;
        }
        cardPickerOpened = true;
        // While the picker is open, pile changes don't run OnPileChanged. With the flag cleared,
        // the next EnableInteractivity attaches the handler again.
        if (_pileHandler is not null) slots.RemoveEvent(_pileHandler);
        _pilesSubscribed = false;
        navController.PushViewController(picker);
        (picker as ISurvivorScreen)?.SetSurvivor(model.Shown);
        // Sent to the others only, as this device has set its own flag above. The Device goes
        // along so that the host can tell whose picker to close if that peer drops.
        NotificationCenter.NetAnnounce(Notification.CARD_PICKER_OPENED, Device.instance, Delivery.OTHERS);
    }

    public void ZombieDeckClicked()
    {
        if (navController?.zombiePickerView is not { } picker) return;
        decksSidebar.Close(false);
        navController.PushViewController(picker);
        var client = picker as IZombieDeckScreen;
        // Another device has the deck open already, or this one does: the screen opens in client
        // mode and nothing is announced.
        if (zombiePickerOpened)
        {
            client?.SetClientMode(true);
            client?.RequestUpdate();
            return;
        }
        zombiePickerOpened = true;
        client?.SetClientMode(false);
        NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_OPENED, Device.instance, Delivery.OTHERS);
    }

    public void QuitGame()
    {
        bool host = Device.instance?.isServer ?? Runtime.Network.IsHost;
        var box = DialogBox.ShowDialogBox(QuitText + (host ? QuitHostText : QuitClientText), "", StringEx.Upper("Quit"), StringEx.Upper("Cancel"));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            // Any button but RIGHT leaves the game running.
            if (button != DIALOG_BUTTON_CLICKED.RIGHT) return;
            Game.instance?.EndGame(true);
            // A failure to disconnect is logged and not passed on, so the scene restarts in any
            // case.
            try { Lastlight.Net.NetworkManager.DisconnectFromServer(); }
            catch (Exception e) { _log.LogError(e, "Leaving the network game failed"); }
            navController?.restartScene?.Invoke();
        };
    }

    public override void Back() => QuitGame();

    // ---------------------------------------------------------------- trades

    public void StartTrade(Survivor trader, Survivor tradee, EquipCard? initialOffer)
    {
        if (ReferenceEquals(trader, tradee)) return;
        if (navController?.tradeView is ITradeScreen screen)
        {
            // The screen is pushed first and given the trade afterwards, the same order as when an
            // offer is received.
            navController.PushViewController(navController.tradeView);
            screen.StartTrade(trader, tradee, initialOffer);
            return;
        }
        // without a trade screen on this device the offer is still made through the trade object, so the
        // other device hears of it and answers
        if (trader.playerOwner?.device is { } a && tradee.playerOwner?.device is { } b && a != b)
            TradeRequest.Open(trader, tradee);
    }

    /// <summary>Opens the dice roll screen on a roll of the survivor shown (an attack, a door, a defense).</summary>
    public void OpenDiceRoll(IDiceRollCtx ctx)
    {
        if (navController?.diceRollView is DiceRollViewController dice) dice.OpenRoll(ctx);
    }

    public bool HasDiceScreen => navController?.diceRollView is DiceRollViewController;

    /// <summary>The armour the survivor shown defends with: the one that saves on the lowest roll.</summary>
    public static EquipCard? BestArmor(Survivor s) =>
        new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>()
            .Where(c => c.CanDefend(s)).OrderBy(c => c.Armor).FirstOrDefault();

    /// <summary>The defend button: a roll of the best armour against the wounds the player types on the dice screen.</summary>
    public void DefendClicked()
    {
        // BestArmor sorts by Armor upwards, so of 5 and 4 it takes 4, and that number is passed on
        // to the roll. Without usable armour the click does nothing.
        if (!model.IsMine || model.Shown is not { } s || BestArmor(s) is not { } armor) return;
        OpenDiceRoll(FixedDiceRoll.Defense(s, armor, armor.Armor));
    }

    /// <summary>A door forced with a weapon that opens doors: one die, <see cref="DoorRoll"/> or more opens it.</summary>
    public void OpenDoor(WeaponCard weapon)
    {
        if (weapon.owner is not { IsMine: true } owner || !weapon.opensDoors) return;
        // The weapon was zoomed to reach its OPEN DOOR button, so the zoom is closed before the
        // dice come up.
        CardView.ZoomOut();
        OpenDiceRoll(FixedDiceRoll.OpenDoor(owner, weapon, DoorRoll));
    }

    public const int DoorRoll = 4;
    /// <summary>
    /// Also the key by which StartGame finds and removes the zoom action of an earlier start.
    /// </summary>
    public const string OpenDoorButton = "BtOpenDoor";
}
