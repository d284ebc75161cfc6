using System.Globalization;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// One attempt of this device to join a host. Once connected, a game that is under way sends its
/// state, which ends the attempt in the game; a game still in the lobby sends none, so the attempt
/// gives it <see cref="LobbyDelay"/> and then ends in the lobby (with <see cref="InConfig"/> telling
/// whether the host is still configuring). A new game announced its start in the replayed history,
/// so then the attempt waits for the state however long it takes; a resumed game announces nothing,
/// which is why the lobby is only decided after the delay. A refusal, a failed connection, a host
/// lost on the way or a game state that never arrives (or cannot be loaded) within
/// <see cref="GameStateTimeout"/> ends the attempt with <see cref="Error"/> set and this device out
/// of the game, instead of leaving the user before "Connecting..." for good.
/// </summary>
public sealed class JoinAttempt : IEventListener
{
    private static readonly Notification[] Heard =
        [Notification.GAME_CONFIG_STARTED, Notification.GAME_CONFIG_ENDED, Notification.GAME_STARTED, Notification.RECIEVED_GAME_STATE];

    /// <summary>Seconds after connecting without news of a game under way after which the device is in the lobby.</summary>
    public const double LobbyDelay = 0.5;
    /// <summary>Seconds after connecting to a game under way within which its state must be loaded.</summary>
    public const double GameStateTimeout = 30.0;
    private const string LobbyRoutine = "JoinAttempt.Lobby";

    private readonly DeviceRuntime _runtime;
    private readonly ILogger _log;
    private bool _gameStarted;
    private bool _listening;

    internal JoinAttempt(DeviceRuntime runtime, string address, int port)
    {
        _runtime = runtime;
        _log = runtime.Log(ClientFlow.LogCategory);
        Address = address;
        Port = port;
    }

    public string Address { get; }
    public int Port { get; }
    public JoinState State { get; private set; } = JoinState.CONNECTING;
    /// <summary>The text to show when the attempt failed ("Error connecting to server (...)"), else null.</summary>
    public string? Error { get; private set; }
    /// <summary>The host is in its configuration screen (only meaningful in the lobby).</summary>
    public bool InConfig { get; private set; }
    public bool IsDone => State != JoinState.CONNECTING;

    /// <summary>Raised once, on this device's frame, when the attempt is done.</summary>
    public event Action<JoinAttempt>? Finished;

    /// <summary>Gives up while still connecting: leaves the network game (the user closed the notice).</summary>
    public void Cancel()
    {
        if (IsDone) return;
        _runtime.Run(() =>
        {
            StopListening();
            NetworkManager.DisconnectFromServer();
            Error = string.Format(CultureInfo.InvariantCulture, ClientFlow.ConnectErrorFormat, "Cancelled");
            Finish(JoinState.FAILED);
        });
    }

    internal void Start()
    {
        _runtime.Run(() =>
        {
            if (NetworkManager.instance is null)
            {
                Fail("NotSetUp");
                return;
            }
            NetworkManager.StopPolling();
            // A device still in a game (a host back at the menu, a client of another game) leaves it:
            // connecting needs a device that is in no game.
            NetworkManager.DisconnectFromServer();
            foreach (var n in Heard) NotificationCenter.RegisterListener(this, n);
            var network = _runtime.Network;
            network.Connected += OnConnected;
            network.ConnectFailed += OnConnectFailed;
            network.HostLost += OnHostLost;
            _listening = true;

            ServerConnectionResult result;
            try
            {
                result = NetworkManager.ConnectToServer(Address, Port);
            }
            catch (Exception e)
            {
                _log.LogError(e, "Connecting to {Address}:{Port} failed", Address, Port);
                result = new ServerConnectionResult(e.GetType().Name.Replace("Exception", "", StringComparison.Ordinal));
            }
            if (result.IsError) Fail(result.Error);
            else _log.LogInformation("Connecting to {Address}:{Port}", Address, Port);
        });
    }

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.GAME_CONFIG_STARTED: InConfig = true; break;
            case Notification.GAME_CONFIG_ENDED: InConfig = false; break;
            case Notification.GAME_STARTED: _gameStarted = true; break;
            case Notification.RECIEVED_GAME_STATE:
                if (!IsDone) Finish(JoinState.IN_GAME);
                break;
        }
    }

    private void OnConnected() => _runtime.Scheduler.Start(DecideLobby(), LobbyRoutine, this);

    private IEnumerable<Wait?> DecideLobby()
    {
        yield return Wait.Seconds(LobbyDelay);
        if (IsDone) yield break;
        // Everything the host kept has arrived by now; without a game in it there is no lobby to show.
        if (Game.instance is null)
        {
            Fail("NoGame");
            NetworkManager.DisconnectFromServer();
            yield break;
        }
        if (!_gameStarted)
        {
            Finish(JoinState.LOBBY);
            yield break;
        }
        _log.LogInformation("The game is under way; waiting for its state");
        yield return Wait.Seconds(GameStateTimeout - LobbyDelay);
        if (IsDone) yield break;
        Fail("NoGameState");
        NetworkManager.DisconnectFromServer();
    }

    // The error text names the cause the way the networking layer does (Timeout, InvalidConnectKey,
    // ...); the endpoint's sentence for it goes to the log beside it.
    private void OnConnectFailed(string text) => FailWith(text);

    private void OnHostLost(string text)
    {
        if (!IsDone) FailWith(text);
    }

    private void FailWith(string text)
    {
        _log.LogWarning("Joining {Address}:{Port} ended: {Reason}", Address, Port, text);
        Fail(_runtime.Network.LastError ?? "ConnectionFailed");
    }

    private void Fail(string reason)
    {
        Error = string.Format(CultureInfo.InvariantCulture, ClientFlow.ConnectErrorFormat, reason);
        _log.LogError("{Error}", Error);
        Finish(JoinState.FAILED);
    }

    private void Finish(JoinState state)
    {
        StopListening();
        State = state;
        if (state != JoinState.FAILED) _log.LogInformation("Joined {Address}:{Port}: {State}", Address, Port, state);
        try { Finished?.Invoke(this); }
        catch (Exception e) { _log.LogError(e, "A handler of the finished join failed"); }
    }

    private void StopListening()
    {
        _runtime.Scheduler.StopAll(this);
        if (!_listening) return;
        _listening = false;
        var network = _runtime.Network;
        network.Connected -= OnConnected;
        network.ConnectFailed -= OnConnectFailed;
        network.HostLost -= OnHostLost;
        _runtime.Run(() =>
        {
            foreach (var n in Heard) NotificationCenter.UnregisterListener(this, n);
        });
    }
}
