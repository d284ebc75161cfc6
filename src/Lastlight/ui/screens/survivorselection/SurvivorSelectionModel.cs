using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Ui.Screens.SurvivorSelection;

/// <summary>
/// The choice of a survivor for one row of the lobby (or one added during play): every survivor of
/// the boxes in this game, filtered by box and name, with those another row already holds marked as
/// taken. The model does not change the game; the screen hands its <see cref="Chosen"/> back.
/// </summary>
public sealed class SurvivorSelectionModel
{
    private readonly HashSet<ExpansionId> _boxFilter = new();
    private readonly List<SurvivorDefinition> _all;
    private readonly List<Expansion> _boxes;

    public SurvivorSelectionModel(Survivor survivorToEdit)
    {
        SurvivorToEdit = survivorToEdit;
        _boxes = new List<Expansion>();
        _all = new List<SurvivorDefinition>();
        var catalog = ExpansionCatalog.instance;
        if (catalog != null)
        {
            foreach (var box in catalog.expansions.Where(e => e.IsAvailableThisGame))
            {
                if (box.survivors.Count == 0) continue;
                _boxes.Add(box);
                _all.AddRange(box.survivors);
            }
        }
        _boxes.Sort((a, b) => ((int)a.id).CompareTo((int)b.id));
        _all.Sort((a, b) => string.CompareOrdinal(a.survivorName, b.survivorName));

        if (survivorToEdit.id != SurvivorId.NONE)
        {
            var human = SurvivorIdEx.GetHuman(survivorToEdit.id);
            Selected = _all.FirstOrDefault(d => d.id == human);
            StartAsZombivor = Selected != null && SurvivorIdEx.IsZombie(survivorToEdit.id);
        }
    }

    public Survivor SurvivorToEdit { get; }

    /// <summary>The survivor being chosen for left the game (another device removed it): the screen closes.</summary>
    public bool IsStale => SurvivorToEdit.IsDestroyed || Game.instance is not { } g || !g.survivors.Contains(SurvivorToEdit);

    public string PlayerName => SurvivorToEdit.playerOwner?.playerName ?? "";

    /// <summary>Boxes that bring survivors, by id.</summary>
    public IReadOnlyList<Expansion> Boxes => _boxes;
    /// <summary>Every survivor on offer, by name.</summary>
    public IReadOnlyList<SurvivorDefinition> All => _all;

    public string NameFilter { get; private set; } = "";
    public IReadOnlyCollection<ExpansionId> BoxFilter => _boxFilter;

    /// <summary>The survivors the filters leave: of any box switched on (all boxes when none is), whose name contains the filter text.</summary>
    public IReadOnlyList<SurvivorDefinition> Visible => _all.Where(IsListed).ToList();

    public SurvivorDefinition? Selected { get; private set; }
    public bool StartAsZombivor { get; private set; }
    public bool CanContinue => Selected != null && !IsTaken(Selected);
    public bool HasZombivor => Selected?.zombieVersionTemplate != null;

    /// <summary>What the row becomes: the human, or its zombivor when that is switched on.</summary>
    public SurvivorDefinition? Chosen => Selected == null ? null
        : StartAsZombivor && Selected.zombieVersionTemplate != null ? Selected.zombieVersionTemplate : Selected;

    /// <summary>Another survivor of the game is already this one, as human or as zombivor.</summary>
    public bool IsTaken(SurvivorDefinition def)
    {
        var game = Game.instance;
        if (game == null) return false;
        var human = SurvivorIdEx.GetHuman(def.id);
        return game.survivors.Any(s => !ReferenceEquals(s, SurvivorToEdit) && s.id != SurvivorId.NONE && SurvivorIdEx.GetHuman(s.id) == human);
    }

    /// <summary>Shows <paramref name="def"/>'s details; a survivor another row holds cannot be chosen.</summary>
    public bool Select(SurvivorDefinition? def)
    {
        if (def != null && IsTaken(def)) return false;
        if (!ReferenceEquals(def, Selected)) StartAsZombivor = false;
        Selected = def;
        return true;
    }

    public bool SetStartAsZombivor(bool value)
    {
        if (value == StartAsZombivor || Selected == null) return false;
        if (value && Selected.zombieVersionTemplate == null) return false;
        StartAsZombivor = value;
        return true;
    }

    public void SetNameFilter(string text)
    {
        NameFilter = text ?? "";
    }

    public void ToggleBox(ExpansionId box, bool on)
    {
        if (on) _boxFilter.Add(box);
        else _boxFilter.Remove(box);
    }

    public void ClearFilters()
    {
        NameFilter = "";
        _boxFilter.Clear();
    }

    /// <summary>Picks, uniformly, one of the listed survivors nobody holds; none when there is none.</summary>
    public SurvivorDefinition? Randomize(SharedRandom random)
    {
        var free = Visible.Where(d => !IsTaken(d)).ToList();
        if (free.Count == 0) return null;
        var pick = free[random.Range(0, free.Count)];
        Select(pick);
        return pick;
    }

    private bool IsListed(SurvivorDefinition def)
    {
        if (_boxFilter.Count > 0 && !_boxFilter.Contains(def.expansion)) return false;
        if (NameFilter.Length == 0) return true;
        return Contains(def.id.ToString(), NameFilter) || Contains(def.survivorName, NameFilter) || Contains(def.fullName, NameFilter);
    }

    private static bool Contains(string text, string part) => text.Contains(part.Trim(), StringComparison.OrdinalIgnoreCase);
}
