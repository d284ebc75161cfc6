using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Net;

/// <summary>
/// A device that loses its host in the middle of a game tries the same host again and again for
/// <see cref="ReconnectSeconds"/> instead of dropping its user at the main menu: when it gets
/// through, the host's game state brings it back into the running game (and the host gives it its
/// players back). Only a connection that really ended counts: a device that froze for less than the
/// network's timeout never lost its host. <see cref="Cancel"/> or the time running out gives up,
/// after which the lost-connection path takes over (its RETRY calls <see cref="Retry"/>).
/// </summary>
public sealed class Reconnector : SceneObject, IEventListener
{
    public const double DefaultReconnectSeconds = 60;
    /// <summary>Seconds between attempts; an attempt that is still connecting is left to finish.</summary>
    public const double RetryInterval = 2;
    private const string RetryRoutine = "Reconnector.Retry";

    public enum Phase { IDLE, RECONNECTING, REJOINED, GAVE_UP }

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private string _address = "";
    private int _port;
    private bool _inGame;
    private bool _attempting;
    private double _deadline;

    public Reconnector(double reconnectSeconds = DefaultReconnectSeconds)
    {
        Name = nameof(Reconnector);
        ReconnectSeconds = reconnectSeconds;
    }

    /// <summary>How long to keep trying (a setting); 0 turns reconnecting off.</summary>
    public double ReconnectSeconds { get; set; }

    public Phase State { get; private set; } = Phase.IDLE;
    public bool IsReconnecting => State == Phase.RECONNECTING;
    public double SecondsLeft => IsReconnecting ? Math.Max(0, _deadline - Runtime.Clock.Now) : 0;
    /// <summary>Attempts made since the host was lost.</summary>
    public int Attempts { get; private set; }

    /// <summary>The device is back in the running game.</summary>
    public event Action? Rejoined;
    /// <summary>Cancelled, or the time ran out: the device is in no game.</summary>
    public event Action? GaveUp;
    /// <summary>The phase changed (for the banner).</summary>
    public event Action? Changed;

    public static Reconnector? instance => DeviceRuntime.Current.Get<Reconnector>();

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(Reconnector));
        Runtime.Set(this);
        Runtime.Network.HostLost += OnHostLost;
        Runtime.Network.Connected += OnConnected;
        Runtime.Network.ConnectFailed += OnConnectFailed;
        NotificationCenter.RegisterListener(this, Notification.RECIEVED_GAME_STATE);
        NotificationCenter.RegisterListener(this, Notification.GAME_STARTED);
    }

    protected override void OnDestroy()
    {
        Runtime.Scheduler.StopAll(this);
        Runtime.Network.HostLost -= OnHostLost;
        Runtime.Network.Connected -= OnConnected;
        Runtime.Network.ConnectFailed -= OnConnectFailed;
        NotificationCenter.UnregisterListener(this);
        if (ReferenceEquals(Runtime.Get<Reconnector>(), this)) Runtime.Set<Reconnector>(null);
    }

    protected override void Update()
    {
        var network = Runtime.Network;
        if (!network.IsConnected || network.IsHost || IsReconnecting) return;
        // Noted while the game runs: by the time the host is lost every replicated object is gone.
        _address = network.HostAddress;
        _port = network.Port;
        // A client's copy of the game never says it started; the start or the game's state did.
        if (Game.instance is { started: true }) _inGame = true;
    }

    /// <summary>
    /// The host is gone: starts reconnecting when this device was in a game under way. True when it
    /// did (or already was), so the lost-connection notice waits.
    /// </summary>
    public bool Begin()
    {
        if (IsReconnecting) return true;
        if (!_inGame || ReconnectSeconds <= 0 || _address.Length == 0) return false;
        State = Phase.RECONNECTING;
        Attempts = 0;
        _deadline = Runtime.Clock.Now + ReconnectSeconds;
        _log.LogWarning("Lost the host {Address}:{Port}; reconnecting for {Seconds} s", _address, _port, ReconnectSeconds);
        StartRoutine(Retrying(), RetryRoutine);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The user gave up waiting.</summary>
    public void Cancel()
    {
        if (!IsReconnecting) return;
        _log.LogInformation("Reconnecting cancelled");
        Stop(Phase.GAVE_UP);
    }

    /// <summary>Tries again for another spell (RETRY on the lost-connection notice).</summary>
    public bool Retry()
    {
        if (IsReconnecting) return true;
        State = Phase.IDLE;
        return Begin();
    }

    private void Stop(Phase phase)
    {
        StopRoutine(RetryRoutine);
        if (phase == Phase.GAVE_UP && _attempting)
        {
            _attempting = false;
            Runtime.Network.Disconnect();
        }
        State = phase;
        Changed?.Invoke();
        try { (phase == Phase.REJOINED ? Rejoined : GaveUp)?.Invoke(); }
        catch (Exception e) { _log.LogError(e, "A handler of the reconnection failed"); }
    }

    private IEnumerable<Wait?> Retrying()
    {
        while (Runtime.Clock.Now < _deadline)
        {
            // A join the user started meanwhile has the network; it is not ours to interrupt.
            if (!_attempting && Runtime.Network.IsOffline)
            {
                _attempting = true;
                Attempts++;
                Runtime.Network.Connect(_address, _port);
            }
            yield return Wait.Seconds(Math.Min(RetryInterval, Math.Max(0.01, _deadline - Runtime.Clock.Now)));
        }
        _log.LogWarning("Could not reach the host again within {Seconds} s", ReconnectSeconds);
        Stop(Phase.GAVE_UP);
    }

    private void OnHostLost(string reason)
    {
        _attempting = false;
        // Lost again while rejoining: keep trying until the time is up.
        if (IsReconnecting) return;
        Begin();
    }

    private void OnConnected()
    {
        if (IsReconnecting) _log.LogInformation("Reached the host again; waiting for the game");
        else _inGame = false; // another game, or the lobby: nothing to come back to yet
    }

    private void OnConnectFailed(string reason) => _attempting = false;

    public void Notify(Notification n, object? data)
    {
        if (!IsReconnecting)
        {
            if (Runtime.Network.IsConnected && !Runtime.Network.IsHost) _inGame = true;
            return;
        }
        if (n != Notification.RECIEVED_GAME_STATE) return;
        _attempting = false;
        _log.LogInformation("Back in the game after {Attempts} attempt(s)", Attempts);
        Stop(Phase.REJOINED);
    }
}
