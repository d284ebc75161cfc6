using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// What the game screen shows of the running game, read from the replicated state, and the commands it offers.
/// Every command goes through the game's and the survivor's own operations (each sends its own remote call);
/// the screen decides only what may be pressed.
/// </summary>
public sealed class GameModel
{
    public const string TurnSuffix = "'s turn";
    public const string KilledText = "KILLED";

    public Survivor? Shown { get; private set; }
    public int ShownIndex { get; private set; } = -1;

    public static Game? Game => Lastlight.Core.Game.instance;

    public void Show(Survivor? s)
    {
        Shown = s;
        ShownIndex = s is null || Game is not { } g ? -1 : g.survivors.IndexOf(s);
    }

    /// <summary>The survivor now at the remembered index (after the list changed), or the current one.</summary>
    public Survivor? AtShownIndex()
    {
        var g = Game;
        if (g is null || g.survivors.Count == 0) return null;
        if (ShownIndex >= 0 && ShownIndex < g.survivors.Count) return g.survivors[ShownIndex];
        return g.CurrentSurvivor ?? g.survivors[0];
    }

    public bool IsMine => Shown?.IsMine ?? false;
    public bool IsCurrent => Shown is not null && ReferenceEquals(Game?.CurrentSurvivor, Shown);
    public bool IsDead => Shown?.isDead ?? false;

    /// <summary>The bar's title: whose turn it is.</summary>
    public string Title
    {
        get
        {
            var current = Game?.CurrentSurvivor;
            if (current is null) return "";
            return StringEx.Upper((current.Owner?.playerName ?? "") + " - " + current.survivorName + TurnSuffix);
        }
    }

    /// <summary>Under the name: the player and whether this device plays the survivor.</summary>
    public string Subtitle
    {
        get
        {
            var s = Shown;
            if (s is null) return "";
            string who = s.Owner?.playerName ?? "";
            string state = s.isDead ? "dead" : IsCurrent ? "activation running" : s.IsDelayed ? "delayed" : s.turnEnded ? "done this turn" : "waiting";
            return (who.Length > 0 ? who + " · " : "") + state + (s.IsMine ? "" : " · another device's survivor");
        }
    }

    /// <summary>The acting survivor's own device ends its activation; not on the host before the starting cards are handed out.</summary>
    public bool ShowEndTurn => IsMine && IsCurrent && Game is not { startingCardsPending: true };
    public bool ShowActivate => IsMine && !IsCurrent;
    public bool CanActivate => Shown?.CanActivate ?? false;
    public bool ShowDelay => Shown is { } s && s.HasSkill(SkillId.TACTICIAN) && IsCurrent && IsMine && !s.IsDelayed;

    public string ReserveCaption => Shown is { } s ? $"RESERVE {s.ReserveCardCount}/{s.reserve.Length}" : "RESERVE";

    // ---------------------------------------------------------------- commands

    public bool EndTurn()
    {
        if (!IsCurrent || Game is not { } g) return false;
        g.EndSurvivorRound();
        return true;
    }

    public bool ActivateSurvivor()
    {
        var s = Shown;
        var g = Game;
        if (s is null || g is null) return false;
        bool playersTurn = ReferenceEquals(s.Owner, g.CurrentPlayer) && !s.TurnEnded;
        if (!playersTurn && !s.HasSkill(SkillId.TACTICIAN)) return false;
        g.SetCurrentSurvivor(s, true);
        return true;
    }

    public void DelayTurn() => Game?.DelayTurn();

    public void SetDangerLevel(int level) { if (Shown is { } s && s.dangerLevel != level) s.DangerLevel = level; }

    public void SetUltraredLevel(int level) { if (Shown is { } s && s.ultraredLevel != level) s.UltraredLevel = level; }

    /// <summary>The index a swipe leads to: to the left (angles about 0) the previous survivor, to the right (about 180) the next, wrapping.</summary>
    public int SwipeTarget(float angle)
    {
        int n = Game?.survivors.Count ?? 0;
        if (n == 0) return -1;
        int i = Math.Max(0, ShownIndex);
        if ((angle >= 340 && angle <= 360) || (angle > 0 && angle <= 20)) return (i - 1 + n) % n;
        if (angle >= 160 && angle <= 200) return (i + 1) % n;
        return i;
    }

    public int Step(int by)
    {
        int n = Game?.survivors.Count ?? 0;
        if (n == 0) return -1;
        return ((Math.Max(0, ShownIndex) + by) % n + n) % n;
    }

    /// <summary>Brings the survivor back to life and, when asked, turns it into its other form, keeping its levels and cards (not its wounds). Returns the survivor shown afterwards.</summary>
    public Survivor? SwitchSurvivor(bool zombivor)
    {
        var s = Shown;
        var g = Game;
        if (s is null || g is null) return s;
        s.IsDead = false;
        bool isZombie = s.id.ToString().Contains("_Z", StringComparison.Ordinal);
        if (zombivor == isZombie) return s;
        var template = s.zombieVersionTemplate;
        if (zombivor && template is null) return s;
        if (!zombivor)
        {
            // the human form of a zombivor is the definition whose zombie variant it is
            template = Survivor.FindDefinition(SurvivorIdEx.GetHuman(s.id));
            if (template is null) return s;
        }
        int danger = s.dangerLevel, ultrared = s.ultraredLevel;
        var player = s.Owner;
        int indexInPlayer = player?.survivors.IndexOf(s) ?? -1;
        var cards = new List<EquipCard>();
        if (s.leftHand is { } l) cards.Add(l);
        if (s.rightHand is { } r) cards.Add(r);
        foreach (var c in s.reserve) if (c is not null) cards.Add(c);
        cards.RemoveAll(c => c.id == CardId.WOUNDED);
        var replaced = g.ReplaceSurvivor(s, template);
        var now = player is not null && indexInPlayer >= 0 && indexInPlayer < player.survivors.Count ? player.survivors[indexInPlayer] : replaced;
        if (now is null) return null;
        Show(now);
        now.UltraredLevel = ultrared;
        now.DangerLevel = danger;
        for (int i = 0; i < cards.Count; i++)
        {
            if (i == 0) now.LeftHand = cards[i];
            else if (i == 1) now.RightHand = cards[i];
            else now.AddReserveCard(cards[i]);
        }
        return now;
    }

    /// <summary>The survivor is killed: marked dead, and its activation ends when it was running.</summary>
    public void Kill()
    {
        if (Shown is not { } s) return;
        s.IsDead = true;
        EndTurn();
    }
}
