using System.Globalization;
using System.Text;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.SurvivorSelection;
using Microsoft.Extensions.Logging;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.Lobby;

public sealed partial class LobbyViewController
{
    // ---- actions ------------------------------------------------------------------------------

    public void AddPlayer()
    {
        var p = model.AddPlayer();
        if (p == null) return;
        if (p.IsMine) _playerToEdit = p;
        RefreshView();
    }

    public void AddSurvivor(Player player)
    {
        if (model.AddSurvivor(player) != null) RefreshView();
    }

    /// <summary>Opens the survivor choice for one of this device's rows.</summary>
    public void SelectSurvivor(Survivor s)
    {
        if (!s.IsMine) return;
        if (navController?.survivorSelectionView is SurvivorSelectionViewController chooser) chooser.Show(s, ReplaceSurvivor, null);
        else Runtime.Log(ViewName).LogWarning("No survivor selection screen to choose with");
    }

    public void ReplaceSurvivor(Survivor s, SurvivorDefinition? withTemplate)
    {
        // only a real change of survivor counts as a choice; the same one chosen again changes nothing
        if (model.ReplaceSurvivor(s, withTemplate) != null && withTemplate != null) AnalyticsManager.SurvivorSelected(withTemplate.id);
        RefreshView();
    }

    /// <summary>The host starts the game: no more announcements as a lobby, the game screen, the stored defaults.</summary>
    public void Continue()
    {
        var game = Game.instance;
        if (game == null || !model.IsHost || !model.CanStart) return;
        Runtime.Log(ViewName).LogInformation(StartLog);
        NetworkManager.StopBroadcasting();
        ShowGame(navController ?? NavController.instance);
        game.StartGame(false);
        StoredOptions.StoreFrom(game);
        AnalyticsManager.GameStart(game);
    }

    /// <summary>Back: the host returns to the configuration; a client leaves the game.</summary>
    public void CancelLobby()
    {
        bool host = model.IsHost;
        Dismiss();
        if (!host) NetworkManager.DisconnectFromServer();
    }

    /// <summary>Enters the lobby (from the join screen); while the host configures, the wait notice covers it.</summary>
    public void GoTo(bool inConfig)
    {
        (navController ?? NavController.instance)?.PushViewController(this);
        if (inConfig) ShowWaitDialog();
    }

    public void ShowWaitDialog()
    {
        if (dialogBox is { IsDestroyed: false }) return;
        dialogBox = DialogBox.ShowDialogBox(LobbyModel.WaitText, "", "", "");
        ScreenParts.FollowDialogs(this, _modal);
    }

    private void CloseWaitDialog()
    {
        if (dialogBox is { IsDestroyed: false } box) box.Dismiss();
        dialogBox = null;
    }

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.GAME_CONFIG_STARTED: ShowWaitDialog(); break;
            case Notification.GAME_CONFIG_ENDED: CloseWaitDialog(); break;
            case Notification.GAME_STARTED:
                CloseWaitDialog();
                ShowGame(navController ?? NavController.instance);
                break;
        }
    }

    /// <summary>Back to the main menu, then the game screen on top of it.</summary>
    public static void ShowGame(NavController? nav)
    {
        if (nav == null) return;
        nav.PopToRootViewController();
        if (nav.gameView is { } game) nav.PushViewController(game);
    }
}
