/*
 * Holds the outcome of one content check and turns it into the printed report. The validator sets
 * the catalogue and appends to the problem list, while the totals are computed from the catalogue
 * on reading, so they stay 0 when loading failed. Lines yields the totals and problems first, then
 * the box lines, which need a catalogue.
 */
using Lastlight.Cards;

namespace Lastlight.App;

/// <summary>What the content check found: the loaded catalogue (none when loading failed), the
/// totals and every problem.</summary>
public sealed class ContentReport
{
    public ExpansionCatalog? Catalog { get; init; }
    public List<ContentProblem> Problems { get; } = new();
    /// <summary>
    /// Both tests are needed: a catalogue can load and still have problems found in it afterwards.
    /// </summary>
    public bool Ok => Catalog != null && Problems.Count == 0;

    public int Boxes => Catalog?.expansions.Count ?? 0;
    public int EquipmentDesigns => Catalog?.Templates.Count() ?? 0;
    /// <summary>
    /// A survivor with a zombie variant counts twice: 6 survivors of whom 4 have a variant give 6 +
    /// 4 = 10.
    /// </summary>
    public int Survivors => Catalog?.expansions.Sum(e => e.survivors.Count + e.survivors.Count(s => s.zombieVersionTemplate != null)) ?? 0;
    public int Skills => Catalog?.skills?.DefinedIds.Count ?? 0;
    public int ZombieCards => Catalog?.expansions.Sum(e => e.zombieDeck.Count) ?? 0;

    /// <summary>The lines printed by --content-report: totals, then one line per box.</summary>
    public IEnumerable<string> Lines()
    {
        yield return $"boxes: {Boxes}";
        yield return $"equipment designs: {EquipmentDesigns}";
        yield return $"survivors: {Survivors}";
        yield return $"skills: {Skills}";
        yield return $"zombie cards: {ZombieCards}";
        yield return $"problems: {Problems.Count}";
        foreach (var p in Problems) yield return "problem: " + p;
        if (Catalog == null) yield break;
        foreach (var e in Catalog.expansions)
        {
            // These add up copies, not rows: two rows with quantities 3 and 2 print as 5 cards.
            int equip = e.equipDeck.Sum(q => q.quantity), car = e.pimpMobileDeck.Sum(q => q.quantity);
            int survivors = e.survivors.Count + e.survivors.Count(s => s.zombieVersionTemplate != null);
            int designs = Catalog.Templates.Count(t => t.expansion == e.id);
            yield return $"{e.id} \"{e.expansionName}\": {designs} designs, {equip} equipment cards, {car} car cards, {e.companionCards.Count} companions, "
                + $"{e.startingCards.Count} starting cards, {e.specialCardResources.Count} special cards, {survivors} survivors, {e.zombieDeck.Count} zombie cards";
        }
    }
}
