/*
 * Loads the content folder and gathers what is wrong with it into one ContentReport, so an author
 * sees many problems in one run. Validate loads the catalogue first; if the loader refuses, the
 * report holds that single problem and no catalogue, and nothing further is checked. Otherwise a
 * Checker walks the loaded catalogue, then MediaFiles reads the first bytes of the pictures and
 * sounds on disk. Both append to the same problem list, so the order of the checks is the order of
 * the report. Checks record a problem and carry on, and they change nothing in the catalogue.
 */
using System.Numerics;
using System.Text.Json;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.App;

/// <summary>
/// Checks the shipped content as a whole, beyond what the loader checks file by file: every
/// identity the code knows has a definition, references resolve, names are unique, zombie variants
/// are linked both ways, yellow tables are not empty, numbers are in range, the rows the rules name
/// behave as the rules expect, and every picture and sound the content names exists. Each problem
/// names its file and entry, so the start-up message tells the content author where to look.
/// </summary>
public static class ContentValidator
{
    /// <summary>Where the interface sounds live, one file per sound-table value.</summary>
    public const string InterfaceSoundFolder = "Sounds/UI";

    public const string InstructionsFile = App.InstructionPages.File;

    /// <summary>Loads and checks the content folder. A file the loader refuses is one problem.</summary>
    public static ContentReport Validate(string contentDir, Func<string, bool>? resourceExists = null)
    {
        // A caller may supply its own lookup for the paths the content names. MediaFiles does not
        // use it and looks at the folder itself.
        resourceExists ??= path => ResourceExists(contentDir, path);
        ExpansionCatalog catalog;
        try
        {
            catalog = ContentLoader.Load(contentDir);
        }
        catch (ContentException e)
        {
            // The report keeps no catalogue, so Ok is false and the totals read 0. The later
            // checks all need a loaded catalogue, hence the early return.
            var failed = new ContentReport();
            failed.Problems.Add(new ContentProblem(e.File, e.Entry, e.Problem));
            return failed;
        }
        var report = new ContentReport { Catalog = catalog };
        // The checker is given the report's own list, so its findings are in the report without
        // being copied back.
        new Checker(catalog, BoxFiles(contentDir, catalog), resourceExists, report.Problems).Run(contentDir);
        MediaFiles(contentDir, report.Problems);
        return report;
    }

    private static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// Every picture and sound must be what its name says: a file that lost its content (an empty
    /// file, a text placeholder, a half-copied download) would otherwise fail only when it is shown.
    /// </summary>
    private static void MediaFiles(string contentDir, List<ContentProblem> problems)
    {
        // Only these two pairs are examined: PNG files under Textures and WAV files under Sounds,
        // at any depth. A missing folder is skipped here; files the content names in it are
        // reported by the checker's resource lookups.
        foreach (var (folder, ext) in new[] { ("Textures", ".png"), ("Sounds", ".wav") })
        {
            var root = Path.Combine(contentDir, folder);
            if (!Directory.Exists(root)) continue;
            // Ordinal order keeps the problem list the same from run to run, whatever order the
            // file system returns.
            foreach (var file in Directory.EnumerateFiles(root, "*" + ext, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
                // One buffer size serves both tests: the PNG test needs 8 bytes, while WavProblem
                // asks for all 44 and reads fields up to offset 35.
                var head = new byte[44];
                int n;
                try
                {
                    using var f = File.OpenRead(file);
                    // A short file gives a smaller count instead of an exception. An empty file
                    // gives n = 0 and is then reported as not being a picture or sound.
                    n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable file becomes a problem of its own, and the loop goes on to the
                    // remaining files.
                    problems.Add(new ContentProblem(name, "", "cannot be read: " + e.Message));
                    continue;
                }
                string? wrong = ext == ".png"
                    ? (n < 8 || !head.AsSpan(0, 8).SequenceEqual(PngSignature) ? "is not a PNG picture" : null)
                    : WavProblem(head, n);
                if (wrong != null) problems.Add(new ContentProblem(name, "", wrong));
            }
        }
    }

    /// <summary>The sound player takes 16-bit PCM WAV files; anything else is named here.</summary>
    private static string? WavProblem(byte[] h, int n)
    {
        // The length is tested first, so the fixed offsets read here and below lie within bytes
        // that really came from the file. "RIFF" stands at offset 0 and "WAVE" at offset 8.
        if (n < 44 || h[0] != 'R' || h[1] != 'I' || h[2] != 'F' || h[3] != 'F' || h[8] != 'W' || h[9] != 'A' || h[10] != 'V' || h[11] != 'E')
            return "is not a WAV sound";
        // The offsets are those of a WAV file whose format chunk directly follows the 12-byte RIFF
        // header.
        int format = BitConverter.ToInt16(h, 20), channels = BitConverter.ToInt16(h, 22), bits = BitConverter.ToInt16(h, 34);
        // Format 1 is plain PCM, and one or two channels are accepted. A 24-bit stereo file gives
        // "is not 16-bit PCM (format 1, 2 channels, 24 bits)".
        if (format != 1 || bits != 16 || channels is < 1 or > 2) return $"is not 16-bit PCM (format {format}, {channels} channels, {bits} bits)";
        return null;
    }

    /// <summary>A resource path names a file under the content folder, with or without its extension.</summary>
    public static bool ResourceExists(string contentDir, string resourcePath)
    {
        // An empty path counts as missing, and so does one with two dots in a row anywhere in it,
        // even inside a file name.
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Contains("..")) return false;
        var basePath = Path.Combine(contentDir, resourcePath);
        // The path is tried as written first, then with each extension added, so
        // "Textures/ACTION_X_UP" is found as "Textures/ACTION_X_UP.png".
        return File.Exists(basePath) || File.Exists(basePath + ".png") || File.Exists(basePath + ".wav");
    }

    /// <summary>
    /// Maps each box to the file name listed for it in the catalogue file. The map serves only to
    /// name the right file in a problem.
    /// </summary>
    private static Dictionary<ExpansionId, string> BoxFiles(string contentDir, ExpansionCatalog catalog)
    {
        // The loader keeps the catalogue order of catalog.json, so the n-th box came from the n-th file.
        var files = new Dictionary<ExpansionId, string>();
        // Comments and trailing commas are accepted, so a hand-edited catalogue file can be parsed
        // here with them in it.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, ContentLoader.CatalogFile)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = doc.RootElement.GetProperty("boxes").EnumerateArray().Select(b => b.GetString() ?? "").ToList();
        // The loop stops at the shorter of the two lists. When two boxes share an id, TryAdd keeps
        // the first file, and Run reports the duplicate.
        for (int i = 0; i < catalog.expansions.Count && i < names.Count; i++) files.TryAdd(catalog.expansions[i].id, names[i]);
        return files;
    }

    /// <summary>
    /// Runs the catalogue checks once over one loaded catalogue. The small helpers FileOf, Problem,
    /// Resource and Range build the messages; the other methods each cover one kind of content and
    /// can rely on Run to call them all.
    /// </summary>
    private sealed class Checker
    {
        private readonly ExpansionCatalog catalog;
        private readonly Dictionary<ExpansionId, string> files;
        private readonly Func<string, bool> exists;
        private readonly List<ContentProblem> problems;
        private const string SkillsFile = "skills.json";

        public Checker(ExpansionCatalog catalog, Dictionary<ExpansionId, string> files, Func<string, bool> exists, List<ContentProblem> problems)
        {
            this.catalog = catalog; this.files = files; this.exists = exists; this.problems = problems;
        }

        /// <summary>
        /// A box with no known file is blamed on the catalogue file, so a problem always has a file
        /// to name.
        /// </summary>
        private string FileOf(ExpansionId box) => files.GetValueOrDefault(box, ContentLoader.CatalogFile);
        private void Problem(string file, string entry, string message) => problems.Add(new ContentProblem(file, entry, message));

        /// <summary>
        /// Reports a named picture or sound that the lookup cannot find. The path goes into the
        /// message as the content wrote it, not as a full disk path.
        /// </summary>
        private void Resource(string file, string entry, string path, string what)
        {
            if (!exists(path)) Problem(file, entry, $"{what} \"{path}\" has no file");
        }

        /// <summary>
        /// The order matters to the reader: the start-up message lists only the first problems, and
        /// missing identities come ahead of faults in single cards and boxes. Later checks skip
        /// missing cards because CardIdentities has already reported them.
        /// </summary>
        public void Run(string contentDir)
        {
            // Goes through the enum rather than the loaded boxes, since a box that is absent can
            // only be noticed from the code's side. Adding an ExpansionId value therefore requires
            // a box file for it.
            foreach (ExpansionId id in Enum.GetValues<ExpansionId>())
                if (id != ExpansionId.NONE && catalog.expansions.All(e => e.id != id))
                    Problem(ContentLoader.CatalogFile, id.ToString(), "no box file describes this box");
            foreach (var twice in catalog.expansions.GroupBy(e => e.id).Where(g => g.Count() > 1))
                Problem(ContentLoader.CatalogFile, twice.Key.ToString(), "described by more than one box file");
            CardIdentities();
            SurvivorIdentities();
            SkillIdentities();
            // Sorting by the number behind the id gives the report a fixed order, whatever order
            // the templates are held in.
            foreach (var card in catalog.Templates.OrderBy(c => (int)c.id)) Card(card);
            foreach (var box in catalog.expansions) Box(box);
            UniqueNames();
            NamedRows();
            FixedResources();
            InstructionPages(contentDir);
            Links(contentDir);
        }

        /// <summary>The main menu's two addresses: web addresses, or pages that are in the content folder.</summary>
        private void Links(string contentDir)
        {
            try
            {
                var links = AppLinks.Load(contentDir);
                // Only file addresses are looked up on disk; a web address is accepted without
                // being contacted.
                foreach (var (key, address) in new[] { ("publisherSite", links.PublisherSite), ("gameSite", links.GameSite) })
                    if (address.IsFile && !File.Exists(address.LocalPath)) Problem(AppLinks.File, key, $"the page {address.LocalPath} is not there");
            }
            catch (ContentException e)
            {
                // A links file that the loader refuses counts as one problem and does not end the
                // whole check.
                Problem(e.File, e.Entry, e.Problem);
            }
        }

        private void CardIdentities()
        {
            // ZOMBIE and NONE are the two ids allowed to have no template. A new CardId value is
            // reported until some box defines it.
            foreach (CardId id in Enum.GetValues<CardId>())
                if (id is not (CardId.ZOMBIE or CardId.NONE) && catalog.GetTemplate(id) == null)
                    Problem(ContentLoader.CatalogFile, id.ToString(), "no box defines this card");
        }

        /// <summary>
        /// Checks living survivors and their zombie variants together, collecting the ids it meets
        /// in defined. The last loop compares that collection with the enum to find survivors that
        /// no box describes.
        /// </summary>
        private void SurvivorIdentities()
        {
            var defined = new Dictionary<SurvivorId, string>();
            foreach (var box in catalog.expansions)
                foreach (var s in box.survivors)
                {
                    if (SurvivorIdEx.IsZombie(s.id))
                        Problem(FileOf(box.id), $"survivors {s.id}", "a zombie variant is defined only inside its living survivor's \"zombieVersion\"");
                    // The id is recorded even when it was just reported as misplaced, so the same
                    // survivor is not reported again as undefined.
                    defined.TryAdd(s.id, FileOf(box.id));
                    var z = s.zombieVersionTemplate;
                    // The pairing rests on the enum names: a survivor FOO goes with FOO_Z.
                    // Renaming one of the two values without the other breaks the link.
                    string expected = s.id + "_Z";
                    bool hasVariant = Enum.TryParse<SurvivorId>(expected, out var zid);
                    if (z == null)
                    {
                        // A survivor without a variant is fine as long as the enum has no matching
                        // _Z value.
                        if (hasVariant) Problem(FileOf(box.id), $"survivors {s.id}", $"has no zombie variant, but {expected} exists");
                        continue;
                    }
                    // The link must hold both ways: the variant carries the expected id, and
                    // GetHuman leads from it back to this survivor. hasVariant is tested first
                    // because zid means nothing when the parse failed.
                    if (!hasVariant || z.id != zid || SurvivorIdEx.GetHuman(z.id) != s.id)
                        Problem(FileOf(box.id), $"survivors {s.id} zombieVersion", $"the zombie variant of {s.id} must be {expected}, not {z.id}");
                    if (z.zombieVersionTemplate != null)
                        Problem(FileOf(box.id), $"survivors {s.id} zombieVersion", "a zombie variant has no zombie variant of its own");
                    defined.TryAdd(z.id, FileOf(box.id));
                }
            foreach (SurvivorId id in Enum.GetValues<SurvivorId>())
                if (id != SurvivorId.NONE && !defined.ContainsKey(id))
                    Problem(ContentLoader.CatalogFile, id.ToString(), "no box defines this survivor");
        }

        private void SkillIdentities()
        {
            // With no skills loaded the set is empty, so each SkillId is reported as undefined,
            // and the method returns before reading any definition.
            var ids = catalog.skills?.DefinedIds ?? new HashSet<SkillId>();
            // No value is exempt here, unlike the card and survivor checks: each member of SkillId
            // needs a definition.
            foreach (SkillId id in Enum.GetValues<SkillId>())
                if (!ids.Contains(id)) Problem(SkillsFile, id.ToString(), "no definition for this skill");
            if (catalog.skills == null) return;
            // Goes by key and not by id, because several keyed variants can share one skill id and
            // each has values of its own to check.
            foreach (var key in catalog.skills.Keys)
            {
                var s = catalog.skills.Get(key)!;
                if (string.IsNullOrWhiteSpace(s.skillName)) Problem(SkillsFile, key, "has no \"skillName\"");
                if (string.IsNullOrWhiteSpace(s.description)) Problem(SkillsFile, key, "has no \"description\"");
                foreach (var (list, field) in CardLists(s))
                    foreach (var c in list)
                        if (catalog.GetTemplate(c) == null) Problem(SkillsFile, key, $"\"{field}\" names {c}, which no box defines");
                // Holds the limits that belong to one kind of skill. A kind with no case here, or
                // whose guard does not match, has had only the common checks above.
                switch (s)
                {
                    case StartsWithSkill sw:
                        if (catalog.GetTemplate(sw.cardTemplate) == null) Problem(SkillsFile, key, $"\"cardTemplate\" {sw.cardTemplate} is not defined in any box");
                        Range(SkillsFile, key, "quantity", sw.quantity, 1, 4);
                        break;
                    case DrawSkill d: Range(SkillsFile, key, "numberOfCards", d.numberOfCards, 1, 3); break;
                    // -1 means unlimited, so the allowed values are not one unbroken range and
                    // Range cannot be used. The values -2, 0 and 4 are each reported; -1, 1, 2 and
                    // 3 pass.
                    case RerollSkill r when r.usesPerTurn < -1 || r.usesPerTurn == 0 || r.usesPerTurn > 3:
                        Problem(SkillsFile, key, $"\"usesPerTurn\" {r.usesPerTurn} is outside -1 (unlimited) or 1..3");
                        break;
                    case BuffSkill b:
                        // The four bonuses share one range and may be negative, since a buff can
                        // also lower a value. The field name is extended, for example to
                        // "extraDice.bonus", to point at the nested entry.
                        foreach (var (bonus, name) in new[] { (b.extraDice, "extraDice"), (b.hitModifier, "hitModifier"), (b.extraDamage, "extraDamage"), (b.maxDamage, "maxDamage") })
                            Range(SkillsFile, key, name + ".bonus", bonus.bonus, -3, 5);
                        Range(SkillsFile, key, "armorModifier", b.armorModifier, -2, 2);
                        Range(SkillsFile, key, "extraReserveSlots", b.extraReserveSlots, -2, 3);
                        break;
                    case CardModifierSkill m when !m.grantsDual && m.buffSkills.Length == 0:
                        Problem(SkillsFile, key, "a card modifier that neither grants dual nor carries buffs changes nothing");
                        break;
                }
            }
        }

        /// <summary>
        /// Pairs each list of card ids in a skill with the field name to show in a problem. The
        /// single requiredEquip is wrapped in a list, left empty for NONE, so that "no card
        /// required" is not looked up as a card. A card modifier yields one pair for each buff it
        /// carries.
        /// </summary>
        private static IEnumerable<(List<CardId>, string)> CardLists(Skill s) => s switch
        {
            BuffSkill b => new[] { (b.equipType, "equipType"), (b.requiredEquip == CardId.NONE ? new List<CardId>() : new List<CardId> { b.requiredEquip }, "requiredEquip") },
            BonusHitsSkill h => new[] { (h.equipType, "equipType") },
            BonusDamageOnRoll6Skill d => new[] { (d.equipType, "equipType") },
            RerollSkill r => new[] { (r.affectedEquip, "affectedEquip") },
            CardModifierSkill m => m.buffSkills.Select(x => (x.equipType, "buffSkills equipType")),
            _ => Array.Empty<(List<CardId>, string)>(),
        };

        /// <summary>
        /// Both ends are allowed. A quantity of 5 checked against 1..4 gives "quantity" 5 is
        /// outside 1..4; 1 and 4 pass.
        /// </summary>
        private void Range(string file, string entry, string field, int value, int min, int max)
        {
            if (value < min || value > max) Problem(file, entry, $"\"{field}\" {value} is outside {min}..{max}");
        }

        private void Card(EquipCard card)
        {
            string file = FileOf(card.expansion), entry = $"cards {card.id}";
            if (string.IsNullOrWhiteSpace(card.title)) Problem(file, entry, "has no title");
            // WOUNDED is the one card whose number is not checked.
            if (card.id != CardId.WOUNDED) Range(file, entry, "number", card.number, 1, 999);
            Range(file, entry, "armor", card.armor, 0, 6);
            // Here the lower end is excluded, which Range cannot express: a scale of 0 is
            // reported, while 2 passes.
            if (card.iconScale <= 0 || card.iconScale > 2) Problem(file, entry, $"\"iconScale\" {card.iconScale} is outside 0..2");
            Resource(file, entry, card.icon, "icon");
            foreach (var c in card.combinesWith)
                if (catalog.GetTemplate(c) == null) Problem(file, entry, $"\"combinesWith\" names {c}, which no box defines");
            if (card.isAccessory && card.skills.Any(s => s is not CardModifierSkill))
                Problem(file, entry, "an accessory's skills must all be card modifiers (they change the weapon it is fitted to)");
            if (card is WeaponCard w)
            {
                Weapon(file, entry, w);
                // A bayonet is a weapon with values of its own, so it goes through the same
                // checks, with " bayonet" added to the entry to tell the two apart.
                if (w.bayonet != null) Weapon(file, entry + " bayonet", w.bayonet);
            }
        }

        private void Weapon(string file, string entry, WeaponCard w)
        {
            // In dice, toHit and damage a -1 is let through without a range check. maxRange has no
            // such exception and must be 0..6.
            if (w.dice != -1) Range(file, entry, "dice", w.dice, 0, 12);
            if (w.toHit != -1) Range(file, entry, "toHit", w.toHit, 1, 6);
            if (w.damage != -1) Range(file, entry, "damage", w.damage, 0, 10);
            Range(file, entry, "maxRange", w.maxRange, 0, 6);
            // Sounds are optional: an empty name is skipped, but a name that is given must lead to
            // a file.
            if (!string.IsNullOrEmpty(w.cockSound)) Resource(file, entry, w.cockSound, "cock sound");
            if (!string.IsNullOrEmpty(w.shotSound)) Resource(file, entry, w.shotSound, "shot sound");
        }

        private void Box(Expansion box)
        {
            string file = FileOf(box.id);
            if (string.IsNullOrWhiteSpace(box.expansionName)) Problem(file, "name", "the box has no name");
            Resource(file, "icon", box.icon, "box icon");
            foreach (var q in box.equipDeck.Concat(box.pimpMobileDeck))
                Range(file, $"{q.card.id}", "quantity", q.quantity, 1, 30);
            foreach (var q in box.pimpMobileDeck)
                if (q.card.type != CardType.PIMP_MOBILE) Problem(file, $"pimpMobileDeck {q.card.id}", "a car-search card must have type PIMP_MOBILE");
            // The deal draws each listed starting card from the deck: the box must hold enough copies,
            // a full set for each of up to four teams in the team core set.
            int sets = ExpansionIdEx.HasTeams(box.id) ? 4 : 1;
            // The same card may be listed more than once, so copies are compared per card. Listed
            // twice in a box with teams it needs 2 * 4 = 8 copies; a deck with 6 is reported, one
            // with 8 passes.
            foreach (var group in box.startingCards.GroupBy(id => id))
            {
                int copies = box.equipDeck.Where(q => q.card.id == group.Key).Sum(q => q.quantity);
                // The type is looked at only when there are enough copies, so a starting card gets
                // at most one problem from this loop.
                if (copies < group.Count() * sets)
                    Problem(file, $"startingCards {group.Key}", $"the deal needs {group.Count() * sets} copies but the equipment deck has {copies}");
                else if (catalog.GetTemplate(group.Key) is { type: not CardType.STARTING } t)
                    Problem(file, $"startingCards {group.Key}", $"a starting card must have type STARTING, not {t.type}");
            }
            foreach (var c in box.companionCards)
                if (box.equipDeck.All(q => q.card.id != c.id) || c.type != CardType.COMPANION)
                    Problem(file, $"companionCards {c.id}", "a companion must be in the box's equipment deck with type COMPANION to reach the companion pile");
            // A card repeated in the deck is checked once, so one mistake in it does not fill the
            // report.
            foreach (var z in box.zombieDeck.Distinct())
            {
                string entry = $"zombieDeck #{z.number}";
                Range(file, entry, "number", z.number, 1, 9999);
                if (string.IsNullOrWhiteSpace(z.title)) Problem(file, entry, "has no title");
                if (z.specialSpawn != SpecialSpawn.None) Resource(file, entry, "Textures/CardElements/Zombie/" + z.specialSpawn, "special-spawn picture");
                for (int i = 0; i < z.dangerLevels.Count; i++)
                {
                    var line = z.dangerLevels[i];
                    // A quantity of -1 or 0 is allowed and may leave the type at NONE. Only a
                    // positive quantity must name a zombie type, as the next check demands.
                    Range(file, $"{entry} lines[{i}]", "quantity", line.quantity, -1, 20);
                    if (line.quantity > 0 && line.type == ZombieSpawnType.NONE) Problem(file, $"{entry} lines[{i}]", "a line that spawns zombies must say which");
                    if (line.type != ZombieSpawnType.NONE) Resource(file, $"{entry} lines[{i}]", "Textures/CardElements/Zombie/" + line.type, "zombie picture");
                }
            }
            foreach (var s in box.survivors)
            {
                Survivor(file, $"survivors {s.id}", s);
                if (s.zombieVersionTemplate != null) Survivor(file, $"survivors {s.id} zombieVersion", s.zombieVersionTemplate);
            }
            // These demands apply to core sets only; other boxes may leave out starting cards, the
            // extra card and zombie cards.
            if (box.IsCoreSet)
            {
                if (box.startingCards.Count == 0) Problem(file, "startingCards", "a core set needs starting cards");
                if (box.extraStartingCard == CardId.NONE) Problem(file, "extraStartingCard", "a core set needs an extra starting card");
                if (box.zombieDeck.Count == 0) Problem(file, "zombieDeck", "a core set needs zombie cards");
                // All is true for an empty list, so a core set with no special cards at all gets
                // one problem for each of the three.
                foreach (var special in new[] { CardId.MOLOTOV, CardId.NAILBAT, CardId.WOUNDED })
                    if (box.specialCardResources.All(r => r.cardTemplate.id != special))
                        Problem(file, "specialCardResources", $"a core set must make {special} on demand");
                if (ExpansionIdEx.HasCompetitive(box.id) && box.specialCardResources.All(r => r.cardTemplate.id != CardId.BULLETPROOF_VEST))
                    Problem(file, "specialCardResources", "the competitive core set must make BULLETPROOF_VEST on demand");
            }
        }

        private void Survivor(string file, string entry, SurvivorDefinition s)
        {
            if (string.IsNullOrWhiteSpace(s.fullName)) Problem(file, entry, "has no full name");
            if (s.skillsDanger1.Count == 0) Problem(file, entry, "the yellow skill table is empty");
            // Stops at the first component outside 0..1, so a colour written as 0..255 gives one
            // problem and not four.
            foreach (var c in new[] { s.color.X, s.color.Y, s.color.Z, s.color.W })
                if (c < 0 || c > 1) { Problem(file, entry, $"colour component {c} is outside 0..1"); break; }
            Resource(file, entry, SurvivorIdEx.GetAvatar(s.id), "portrait");
            // The portrait derived from the id is required in any case. The survivor's own
            // portrait is checked only when set and different, which avoids reporting the same
            // missing file twice.
            if (s.portrait.Length > 0 && s.portrait != SurvivorIdEx.GetAvatar(s.id)) Resource(file, entry, s.portrait, "portrait");
        }

        private void UniqueNames()
        {
            // Names are compared trimmed and without regard to case, so "Amy" and " amy" clash.
            // The first user keeps its place in seen, so a third user is also reported against the
            // first. Blank names are skipped, since several of them are not a clash.
            void unique<T>(IEnumerable<T> items, Func<T, string> name, Func<T, (string file, string entry)> where, string what)
            {
                var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var item in items)
                {
                    var n = name(item).Trim();
                    if (n.Length == 0) continue;
                    var (file, entry) = where(item);
                    if (seen.TryGetValue(n, out var first)) Problem(file, entry, $"{what} \"{n}\" is also used by {first}");
                    else seen[n] = entry;
                }
            }
            // Living survivors and zombie variants go into one list, so a variant may not share a
            // name with its living self either.
            var survivors = new List<(Expansion b, SurvivorDefinition s)>();
            foreach (var b in catalog.expansions)
                foreach (var s in b.survivors)
                {
                    survivors.Add((b, s));
                    if (s.zombieVersionTemplate != null) survivors.Add((b, s.zombieVersionTemplate));
                }
            // Each call starts with an empty table, so one survivor's short name may equal
            // another's full name, and a card may share its title with a box.
            unique(survivors, x => x.s.survivorName, x => (FileOf(x.b.id), $"survivors {x.s.id}"), "survivor name");
            unique(survivors, x => x.s.fullName, x => (FileOf(x.b.id), $"survivors {x.s.id}"), "full name");
            unique(catalog.expansions, b => b.expansionName, b => (FileOf(b.id), "name"), "box name");
            unique(catalog.Templates.OrderBy(c => (int)c.id), c => c.title, c => (FileOf(c.expansion), $"cards {c.id}"), "card title");
            unique(catalog.expansions.SelectMany(b => b.zombieDeck.Distinct().Select(z => (b, z))), x => x.z.title, x => (FileOf(x.b.id), $"zombieDeck #{x.z.number}"), "zombie card title");
            if (catalog.skills != null)
            {
                // Keyed variants of one skill may share its name; two different skills may not.
                var firstPerId = catalog.skills.Keys.Select(k => catalog.skills.Get(k)!).GroupBy(s => s.id).Select(g => g.First());
                unique(firstPerId, s => s.skillName, s => (SkillsFile, s.id.ToString()), "skill name");
            }
        }

        /// <summary>
        /// Checks cards that are named directly in this code. Each test lets a missing card pass
        /// without a word, because CardIdentities has already reported it.
        /// </summary>
        private void NamedRows()
        {
            void recipe(CardId a, CardId b)
            {
                var ta = catalog.GetTemplate(a);
                var tb = catalog.GetTemplate(b);
                if (ta == null || tb == null) return;
                // One direction is enough: the recipe holds if either card lists the other. A
                // problem is filed under the first card's box.
                if (!ta.combinesWith.Contains(b) && !tb.combinesWith.Contains(a))
                    Problem(FileOf(ta.expansion), $"cards {a}", $"must combine with {b} (a recipe)");
            }
            recipe(CardId.GASOLINE, CardId.BOTTLE);
            recipe(CardId.BASEBALL_BAT, CardId.NAILS);
            // The pattern matches only a card that exists and is not special, so a missing
            // template does not reach FileOf.
            foreach (var id in new[] { CardId.MOLOTOV, CardId.NAILBAT, CardId.WOUNDED, CardId.BULLETPROOF_VEST })
                if (catalog.GetTemplate(id) is { specialCard: false } t) Problem(FileOf(t.expansion), $"cards {id}", "is made on demand and must be a special card");
            if (catalog.GetTemplate(CardId.LASER_POINTER) is { isAccessory: false } lp) Problem(FileOf(lp.expansion), "cards LASER_POINTER", "must be an accessory");
            if (catalog.GetTemplate(CardId.BULLETPROOF_VEST) is { } vest && vest.armor <= 0) Problem(FileOf(vest.expansion), "cards BULLETPROOF_VEST", "must give armour");
            if (catalog.GetTemplate(CardId.AAAHH) is { } aaahh && aaahh.type != CardType.EQUIP) Problem(FileOf(aaahh.expansion), "cards AAAHH", "belongs in the equipment draw pile (type EQUIP)");
            if (catalog.GetTemplate(CardId.FLAME_THROWER) is { } ft && ft is not WeaponCard) Problem(FileOf(ft.expansion), "cards FLAME_THROWER", "must be a weapon");
            // Both halves are required: the card must be a weapon and must carry the skill with
            // this id.
            if (catalog.GetTemplate(CardId.THE_GRIMVALER) is { } gv && (gv is not WeaponCard || !gv.skills.Any(s => s.id == SkillId.THE_GRIMVALER_SKILL)))
                Problem(FileOf(gv.expansion), "cards THE_GRIMVALER", "must be a weapon granting THE_GRIMVALER_SKILL");
        }

        /// <summary>
        /// Checks files whose paths are built from enum names and fixed words, which no content
        /// entry mentions. Adding or renaming one of these enum values needs a matching file, or
        /// the start-up check fails.
        /// </summary>
        private void FixedResources()
        {
            string file = ContentLoader.CatalogFile;
            // NONE is not left out here, unlike in the next two loops, so the portrait path
            // GetAvatar gives for it must have a file too.
            foreach (SurvivorId id in Enum.GetValues<SurvivorId>()) Resource(file, id.ToString(), SurvivorIdEx.GetAvatar(id), "portrait");
            foreach (ZombieSpawnType t in Enum.GetValues<ZombieSpawnType>())
                if (t != ZombieSpawnType.NONE) Resource(file, t.ToString(), "Textures/CardElements/Zombie/" + t, "zombie picture");
            foreach (SpecialSpawn s in Enum.GetValues<SpecialSpawn>())
                if (s != SpecialSpawn.None) Resource(file, s.ToString(), "Textures/CardElements/Zombie/" + s, "special-spawn picture");
            foreach (var dual in new[] { "MACHETE", "PISTOL" }) Resource(file, "DUAL_" + dual, "Textures/CardElements/DUAL_" + dual, "dual icon");
            // Each action needs two pictures, ending in _UP and _DOWN, for the two states of its
            // button.
            foreach (ActionType a in Enum.GetValues<ActionType>())
                foreach (var state in new[] { "UP", "DOWN" }) Resource(file, a.ToString(), $"Textures/ACTION_{a}_{state}", "action button");
            // Only reroll skills have buttons of their own. Distinct keeps keyed variants with the
            // same id from being checked twice.
            if (catalog.skills != null)
                foreach (var id in catalog.skills.All.OfType<RerollSkill>().Select(r => r.id).Distinct())
                    foreach (var state in new[] { "UP", "DOWN" }) Resource(SkillsFile, id.ToString(), $"Textures/BT_{id}_{state}", "reroll button");
            foreach (UISFX s in Enum.GetValues<UISFX>()) Resource(file, s.ToString(), InterfaceSoundFolder + "/" + s, "interface sound");
            foreach (var clip in Lastlight.Ui.Screens.DiceRoll.DiceClatter.AllClips) Resource(file, Path.GetFileName(clip), clip, "dice sound");
        }

        private void InstructionPages(string contentDir)
        {
            try
            {
                // The App prefix is needed: inside this class the bare name InstructionPages means
                // this method, not the class that loads the pages.
                var pages = App.InstructionPages.Load(contentDir);
                for (int i = 0; i < pages.Count; i++)
                {
                    // A page may go without a picture but not without text. Pages are numbered
                    // from 0, so the first is pages[0].
                    if (pages[i].Picture.Length > 0) Resource(InstructionsFile, $"pages[{i}]", pages[i].Picture, "picture");
                    if (pages[i].Paragraphs.Count == 0) Problem(InstructionsFile, $"pages[{i}]", "has no text");
                }
            }
            catch (ContentException e)
            {
                // If the pages cannot be loaded, that is the only problem reported for them, as
                // there are no pages to go through.
                Problem(e.File, e.Entry, e.Problem);
            }
        }
    }
}
