using System.Globalization;
using Lastlight.App;
using Lastlight.Net;

namespace Lastlight.Ui.Screens.Join;

/// <summary>
/// The join screen's state on this device: the games heard on the network (one row each, in the
/// order discovery found them), the chosen row, the typed address with what is wrong with it, and the
/// join under way. Joining goes through <see cref="ClientFlow"/>; the screen follows its outcome.
/// </summary>
public sealed class JoinGameModel
{
    public const string StatusFormat = "{0} v{1}";
    public const string UnsupportedFormat = "This game runs version {0}; this device runs {1}. Both need the same first two numbers to play together.";
    public const string NoGamesText = "Looking for games on this network...";
    public const string CancelledReason = "Cancelled";

    /// <summary>One game heard on the network.</summary>
    public sealed record GameRow(Server Server)
    {
        public string DeviceName => Server.deviceName;
        public string StatusText => string.Format(CultureInfo.InvariantCulture, StatusFormat, Server.gameStatus, Server.version);
        public bool IsSupported => Server.isSupportedVersion;
        public string Address => Server.ipAddress + ":" + Server.remotePort.ToString(CultureInfo.InvariantCulture);
    }

    private List<GameRow> _rows = new();
    private string? _selectedAddress;
    private bool _cancelled;

    public IReadOnlyList<GameRow> Games => _rows;
    public GameRow? Selected => _selectedAddress == null ? null : _rows.FirstOrDefault(r => r.Address == _selectedAddress);

    /// <summary>Why the chosen row cannot be joined (its version), else null.</summary>
    public string? SelectionProblem => Selected is { IsSupported: false } row
        ? string.Format(CultureInfo.InvariantCulture, UnsupportedFormat, row.Server.version, NetworkManager.version)
        : null;

    public string AddressText { get; private set; } = "";
    /// <summary>What is wrong with the typed address; null while it is fine or empty.</summary>
    public string? AddressProblem { get; private set; }
    public HostAddress? TypedAddress { get; private set; }

    public JoinAttempt? Attempt { get; private set; }
    public bool IsConnecting => Attempt is { IsDone: false };

    /// <summary>The join button works: a valid address in the field (a chosen row fills it) and no join under way.</summary>
    public bool CanJoin => !IsConnecting && TypedAddress != null;

    /// <summary>The text of the error dialog once a join failed (not when the user cancelled it); null otherwise.</summary>
    public string? FailureText => Attempt is { State: JoinState.FAILED } a && !_cancelled ? a.Error : null;

    /// <summary>Starts listening for games (the screen was shown).</summary>
    public void StartListening()
    {
        if (NetworkManager.instance == null) return;
        NetworkManager.StartPolling();
        Refresh();
    }

    public void StopListening()
    {
        if (NetworkManager.instance != null) NetworkManager.StopPolling();
    }

    /// <summary>Reads the games heard since the last refresh; a chosen game that went quiet is unchosen (and its address cleared).</summary>
    public void Refresh()
    {
        var heard = NetworkManager.instance != null ? NetworkManager.serversAvailable : [];
        _rows = heard.Select(s => new GameRow(s)).ToList();
        if (_selectedAddress != null && Selected == null)
        {
            if (TypedAddress?.ToString() == _selectedAddress) SetAddress("");
            _selectedAddress = null;
        }
    }

    /// <summary>Chooses a row: a supported game fills the address field; an unsupported one empties it (and says why).</summary>
    public void Select(GameRow? row)
    {
        _selectedAddress = row?.Address;
        if (row == null) return;
        SetAddress(row.IsSupported ? row.Address : "");
        // Setting the address unchooses a row whose address differs; keep the one just chosen.
        _selectedAddress = row.Address;
    }

    public void SetAddress(string text)
    {
        AddressText = text ?? "";
        TypedAddress = HostAddress.TryParse(AddressText, out var a, out var problem) ? a : null;
        AddressProblem = problem;
        if (_selectedAddress != null && TypedAddress?.ToString() != _selectedAddress) _selectedAddress = null;
    }

    /// <summary>Joins the address in the field (a chosen row put its own there); null when there is nothing valid to join.</summary>
    public JoinAttempt? Join()
    {
        if (!CanJoin) return null;
        var target = TypedAddress!.Value;
        _cancelled = false;
        StopListening();
        Attempt = ClientFlow.Join(target.Ip, target.Port);
        // A refusal on the spot leaves the user here: listen again, as before the attempt.
        if (Attempt.State == JoinState.FAILED) StartListening();
        return Attempt;
    }

    /// <summary>Gives up the join under way (the user pressed CANCEL on "Connecting...").</summary>
    public void Cancel()
    {
        if (!IsConnecting) return;
        _cancelled = true;
        Attempt!.Cancel();
        StartListening();
    }

    /// <summary>Called when the attempt ended in failure: listening again so the list is live behind the error.</summary>
    public void Failed()
    {
        if (NetworkManager.instance != null) StartListening();
    }

    /// <summary>The screen closed: stop listening, forget the choice and the rows.</summary>
    public void Reset()
    {
        StopListening();
        _rows = new();
        _selectedAddress = null;
    }
}
