using System.Globalization;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;

namespace Lastlight.Ui.Screens.Lobby;

/// <summary>
/// What the lobby shows of the game on the current device, read fresh on every refresh, and the
/// changes it may ask for. Every change goes through the game's own replicated calls, so it is seen
/// on every device; the model holds no state of its own.
/// </summary>
public sealed class LobbyModel
{
    public const string ServerWord = "Server";
    public const string WaitText = "Please wait while the server configures the game.";
    public const string ChooseSurvivorText = "CHOOSE SURVIVOR";
    public const string NoPlayersReason = "Add at least one player.";
    public const string NoSurvivorReasonFormat = "{0} has no survivor yet.";
    public const string PlaceholderReasonFormat = "{0} has not chosen a survivor.";
    public const string TeamsReasonFormat = "Teams {0} and {1} need as many survivors each ({2} against {3}).";
    public const string UnnamedPlayerFormat = "Player {0}";

    /// <summary>One survivor row of a player.</summary>
    public sealed record SurvivorRow(Survivor Survivor, SurvivorId Id, string Name, bool IsPlaceholder, bool CanEdit, bool CanDelete)
    {
        public string Portrait => SurvivorIdEx.GetAvatar(SurvivorIdEx.GetHuman(Id));
    }

    /// <summary>One player row, with the controls this device may use on it.</summary>
    public sealed record PlayerRow(Player Player, string Name, string ShownName, int Team, bool IsMine, bool CanEdit, bool CanDelete,
        bool CanMove, IReadOnlyList<SurvivorRow> Survivors);

    private static Game? GameOrNull => Game.instance;

    public bool HasGame => GameOrNull != null;
    public bool IsHost => NetworkManager.isServer;

    /// <summary>One line per device, the host first: its name and, on the host's line, the word for server (and the host's address there).</summary>
    public IReadOnlyList<string> DeviceLines
    {
        get
        {
            var game = GameOrNull;
            if (game == null) return [];
            var lines = new List<string>(game.devices.Count);
            for (int i = 0; i < game.devices.Count; i++)
            {
                var d = game.devices[i];
                string line = d.deviceName;
                if (i == 0)
                {
                    line += IsHost
                        ? string.Format(CultureInfo.InvariantCulture, " - {0} ({1})", ServerWord.ToUpperInvariant(), HostAddress())
                        : " - " + ServerWord.ToUpperInvariant();
                }
                lines.Add(line);
            }
            return lines;
        }
    }

    /// <summary>The players in seating order with what this device may do with each.</summary>
    public IReadOnlyList<PlayerRow> Players
    {
        get
        {
            var game = GameOrNull;
            if (game == null) return [];
            bool host = IsHost;
            int count = game.players.Count;
            var rows = new List<PlayerRow>(count);
            for (int i = 0; i < count; i++)
            {
                var p = game.players[i];
                bool mine = p.IsMine;
                var survivors = p.survivors.Select(s => new SurvivorRow(s, s.id, s.id == SurvivorId.NONE ? ChooseSurvivorText : SurvivorName(s),
                    s.id == SurvivorId.NONE, mine, mine || host)).ToList();
                rows.Add(new PlayerRow(p, p.playerName, ShownName(p, i), p.team, mine, mine, count >= 2 && (mine || host), host, survivors));
            }
            return rows;
        }
    }

    public bool CanAddPlayer => GameOrNull is { } g && g.players.Count < Game.MAX_PLAYERS;
    public bool CanAddSurvivor => GameOrNull is { } g && g.survivors.Count < Game.MAX_SURVIVORS;
    public bool ShowTeams => GameOrNull is { } g && ExpansionIdEx.HasTeams(g.coreSet);
    public bool CanStart => GameOrNull?.CanStart ?? false;

    /// <summary>Why the game cannot start yet, one sentence each; empty exactly when <see cref="CanStart"/> holds.</summary>
    public IReadOnlyList<string> StartProblems
    {
        get
        {
            var game = GameOrNull;
            if (game == null) return [];
            var problems = new List<string>();
            if (game.players.Count == 0) problems.Add(NoPlayersReason);
            for (int i = 0; i < game.players.Count; i++)
            {
                var p = game.players[i];
                if (p.survivors.Count == 0) problems.Add(string.Format(CultureInfo.InvariantCulture, NoSurvivorReasonFormat, ShownName(p, i)));
                else if (p.survivors.Any(s => s.id == SurvivorId.NONE))
                    problems.Add(string.Format(CultureInfo.InvariantCulture, PlaceholderReasonFormat, ShownName(p, i)));
            }
            // A survivor without a player is still a placeholder the game waits on.
            if (problems.Count == 0 && game.survivors.Any(s => s.id == SurvivorId.NONE))
                problems.Add(string.Format(CultureInfo.InvariantCulture, PlaceholderReasonFormat, "Someone"));
            if (ExpansionIdEx.HasTeams(game.coreSet))
            {
                var perTeam = new int[Game.MAX_TEAMS];
                foreach (var p in game.players) perTeam[Math.Clamp(p.team, 0, Game.MAX_TEAMS - 1)] += p.survivors.Count;
                for (int t = 0; t + 1 < Game.MAX_TEAMS; t++)
                {
                    if (perTeam[t] != 0 && perTeam[t + 1] != 0 && perTeam[t] != perTeam[t + 1])
                        problems.Add(string.Format(CultureInfo.InvariantCulture, TeamsReasonFormat, t + 1, t + 2, perTeam[t], perTeam[t + 1]));
                }
            }
            return problems;
        }
    }

    /// <summary>The boxes this game uses, in catalogue order: the core set, the chosen decks and every box a survivor comes from.</summary>
    public IReadOnlyList<Expansion> BoxesInUse
    {
        get
        {
            var game = GameOrNull;
            var catalog = ExpansionCatalog.instance;
            if (game == null || catalog == null) return [];
            var fromSurvivors = game.survivors.Where(s => s.id != SurvivorId.NONE)
                .Select(s => s.expansion).ToHashSet();
            return catalog.expansions.Where(e => e.id == game.coreSet || game.fullDecks.Contains(e.id) || game.zombieDecks.Contains(e.id)
                                                 || game.extraDecks.Contains(e.id) || fromSurvivors.Contains(e.id)).ToList();
        }
    }

    // ---- commands ---------------------------------------------------------------------------

    /// <summary>A new player of this device, or none when the table is full.</summary>
    public Player? AddPlayer() => CanAddPlayer ? Player.InstantiatePlayer() : null;

    /// <summary>A placeholder survivor for one of this device's players, or none when the game holds the most survivors it may.</summary>
    public Survivor? AddSurvivor(Player player) => player.IsMine ? GameOrNull?.AddDummySurvivor(player) : null;

    public void Rename(Player player, string name)
    {
        name = (name ?? "").Trim();
        if (player.IsMine && name != player.playerName) player.Name = name;
    }

    public void SetTeam(Player player, int team)
    {
        if (player.IsMine && team != player.team) player.Team = team;
    }

    public bool RemovePlayer(Player player)
    {
        var game = GameOrNull;
        if (game == null || game.players.Count < 2 || !(player.IsMine || IsHost)) return false;
        player.RemoveFromGame();
        return true;
    }

    public bool RemoveSurvivor(Survivor survivor)
    {
        if (!(survivor.IsMine || IsHost)) return false;
        survivor.RemoveFromGame();
        return true;
    }

    /// <summary>The host seats <paramref name="player"/> at <paramref name="index"/> (clamped to the table).</summary>
    public bool MovePlayer(Player player, int index)
    {
        var game = GameOrNull;
        if (game == null || !IsHost) return false;
        int from = game.players.IndexOf(player);
        if (from < 0 || from == index) return false;
        game.SetPlayerIndex(player, index);
        return true;
    }

    /// <summary>The survivor <paramref name="s"/> becomes <paramref name="withTemplate"/>; nothing when it already is.</summary>
    public Survivor? ReplaceSurvivor(Survivor s, SurvivorDefinition? withTemplate)
    {
        var game = GameOrNull;
        if (game == null || !s.IsMine) return null;
        if ((withTemplate?.id ?? SurvivorId.NONE) == s.id) return null;
        return game.ReplaceSurvivor(s, withTemplate);
    }

    public static string SurvivorName(Survivor s)
    {
        if (s.fullName.Length > 0) return s.fullName;
        return s.survivorName.Length > 0 ? s.survivorName : s.id.ToString();
    }

    public static string ShownName(Player p, int index) =>
        p.playerName.Length > 0 ? p.playerName : string.Format(CultureInfo.InvariantCulture, UnnamedPlayerFormat, index + 1);

    private static string HostAddress()
    {
        var text = NetworkManager.ServerIPAddress;
        return text.StartsWith("IP:", StringComparison.Ordinal) ? text[3..] : text;
    }
}
