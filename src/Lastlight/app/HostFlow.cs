using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.App;

/// <summary>
/// What the main menu does when this device becomes the host: open a new game, or resume the saved
/// one; and how any device leaves a game. Each runs on the current device and reports a failure as
/// a <see cref="FlowResult"/> for the screen to show; a failed start leaves no network game behind,
/// so the screen only has to show the text and return to the main menu.
/// </summary>
public static class HostFlow
{
    public const string LogCategory = "HostFlow";
    public const string CreateErrorText = "There was an error creating the game.\nPlease, try again.";
    public const string LoadErrorText = "There was an error loading the game.\nPlease, try again.";

    /// <summary>
    /// A new game in the lobby: opens the network game, creates the game and then the notification
    /// center, copies the stored options into the game and announces it as "Lobby".
    /// </summary>
    public static FlowResult NewGame()
    {
        var runtime = DeviceRuntime.Current;
        var log = runtime.Log(LogCategory);
        try
        {
            var game = OpenGame(runtime, log, out var problem);
            if (game is null) return Fail(log, CreateErrorText, problem!);
            StoredOptions.CopyInto(game);
            NetworkManager.StartBroadcasting(NetworkManager.StatusLobby);
            log.LogInformation("New game opened on port {Port}", NetworkManager.ServerPort);
            return FlowResult.Success(game);
        }
        catch (Exception e)
        {
            log.LogError(e, "Creating the game failed");
            return Fail(log, CreateErrorText, e.Message);
        }
    }

    /// <summary>
    /// Resumes the saved game as host: opens the network game, creates the game and notification
    /// center, loads the save into the game, lets <paramref name="showGame"/> bring up the game
    /// screen, then starts play as a loaded game (which saves and announces "In Game"). A missing or
    /// damaged save is reported and the file is left as it was.
    /// </summary>
    public static FlowResult Resume(Action<Game>? showGame = null)
    {
        var runtime = DeviceRuntime.Current;
        var log = runtime.Log(LogCategory);
        try
        {
            var game = OpenGame(runtime, log, out var problem);
            if (game is null) return Fail(log, LoadErrorText, problem!);
            var read = game.LoadGame();
            StoredOptions.CopyHostChoicesInto(game);
            showGame?.Invoke(game);
            game.StartGame(true);
            log.LogInformation("Saved game resumed from {File} on port {Port}", read.Path, NetworkManager.ServerPort);
            return FlowResult.Success(game) with { Notice = read.BackupNotice };
        }
        catch (Exception e)
        {
            // A bad file is an expected failure with a message of its own; anything else is a fault worth its stack.
            if (e is Persistence.SaveLoadException) log.LogError("Error loading the saved game: {Problem}", e.Message);
            else log.LogError(e, "Error loading the saved game: {Problem}", e.Message);
            return Fail(log, LoadErrorText, e.Message);
        }
    }

    /// <summary>
    /// Whether a saved game waits, so the main menu offers to resume it. A saves folder that cannot
    /// be reached counts as no save (and is logged) rather than failing the menu.
    /// </summary>
    public static bool SaveExists()
    {
        try
        {
            return Game.SaveExists();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DeviceRuntime.Current.Log(LogCategory).LogError("Cannot look for a saved game: {Problem}", e.Message);
            return false;
        }
    }

    /// <summary>Removes the saved game (the user chose a new game over it); false, and logged, when the file cannot be removed.</summary>
    public static bool DeleteSave()
    {
        try
        {
            Game.DeleteSave();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DeviceRuntime.Current.Log(LogCategory).LogError("Cannot delete the saved game: {Problem}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// Leaves the network game on any device. On the host a game under way is saved first and
    /// ended everywhere (its buffered calls removed); then the announcements stop and the
    /// connection closes, which takes every replicated object on this device with it.
    /// </summary>
    public static void Quit()
    {
        var runtime = DeviceRuntime.Current;
        var log = runtime.Log(LogCategory);
        try
        {
            if (runtime.Network.IsHost && Game.instance is { } game) game.EndGame(save: true);
        }
        catch (Exception e)
        {
            log.LogError(e, "Ending the game failed; leaving the network game anyway");
        }
        LeaveNetworkGame(runtime, log);
    }

    /// <summary>Opens the network game and creates the game object and notification center, or says why not.</summary>
    private static Game? OpenGame(DeviceRuntime runtime, ILogger log, out string? problem)
    {
        problem = null;
        if (NetworkManager.instance is null)
        {
            problem = "this device is not set up (DeviceSetup.Configure)";
            return null;
        }
        // A device still in a game (a client, or a host whose game was never closed) leaves it first:
        // hosting needs a device that is in no game.
        LeaveNetworkGame(runtime, log);
        NetworkManager.StartServer();
        if (!NetworkManager.serverStarted)
        {
            problem = "the network game could not be opened (see the error above)";
            return null;
        }

        var network = runtime.Network;
        var game = network.Instantiate<Game>(Game.TEMPLATE);
        network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        if (game is null)
        {
            log.LogError("Instantiated object is null");
            problem = "the game object was not created";
            return null;
        }
        if (Game.instance is null)
        {
            log.LogError("Game.instance is Null");
            runtime.Set(game);
        }
        return game;
    }

    private static FlowResult Fail(ILogger log, string text, string detail)
    {
        LeaveNetworkGame(DeviceRuntime.Current, log);
        return FlowResult.Failure(text, detail);
    }

    private static void LeaveNetworkGame(DeviceRuntime runtime, ILogger log)
    {
        try
        {
            if (NetworkManager.instance is not null) NetworkManager.DisconnectFromServer();
            else runtime.Network.Disconnect();
        }
        catch (Exception e)
        {
            log.LogError(e, "Leaving the network game failed");
        }
    }
}
