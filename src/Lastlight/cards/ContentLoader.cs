/*
 * Builds the catalogue in two passes over the box files named by catalog.json. Load reads the
 * skills first, then the card designs of all boxes through ReadDesign, and only then the lists
 * that refer to cards, through ReadLists. Parse turns a file into a JsonElement, and JsonEntry
 * wraps an element together with the file and entry text used in errors. Control runs straight
 * down, and the first problem throws, so the caller gets a complete catalogue or none. The
 * catalogue under construction is the shared state: later steps look up skills and templates that
 * earlier steps put there, so the order of the steps matters.
 */
using System.Numerics;
using System.Text.Json;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Cards;

/// <summary>
/// Reads the rules content (content/catalog.json, the skills file and one file per box) into an
/// <see cref="ExpansionCatalog"/>. Everything is checked while loading: a broken file is refused as a
/// whole with a <see cref="ContentException"/> that names the file and the entry, so a problem shows
/// at start-up instead of in the middle of a game.
/// </summary>
public static class ContentLoader
{
    public const string CatalogFile = "catalog.json";

    /// <summary>
    /// Parse applies these to the content files, so comments and a comma after the last item are
    /// accepted in them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads the catalogue from the folder holding catalog.json.</summary>
    public static ExpansionCatalog Load(string contentDir)
    {
        var root = Parse(contentDir, CatalogFile);
        var top = new JsonEntry(root, CatalogFile, "");
        var skillsFile = top.OptionalString("skills");
        var boxFiles = top.StringList("boxes");
        // The call is given no list of allowed keys, so it has to follow the last read of the
        // entry. A newly supported key must be read above it, or files using that key are refused.
        top.RejectUnknownKeys();
        if (boxFiles.Count == 0) throw top.Fail("\"boxes\" lists no box file");

        var catalog = new ExpansionCatalog();
        if (skillsFile != null)
        {
            // Must happen before any box is read, because ReadDesign looks skill keys up in
            // catalog.skills. Without a skills file, a design that names a skill is refused.
            var skillsRoot = Parse(contentDir, skillsFile);
            catalog.skills = SkillTemplates.Parse(skillsFile, skillsRoot);
        }

        // Designs first, from every file, so that a box may list cards whose home is another box.
        var boxes = new List<(string file, JsonEntry entry, Expansion box)>();
        // Covers the boxes together, not one at a time, so an identity may be defined once in the
        // whole content. The stored file name tells the reader of the error where the first
        // definition is.
        var definedIn = new Dictionary<CardId, string>();
        // Remembers where each design came from, because recipe partners can be checked only after
        // the last box is read, when the loop over entries is over.
        var designEntries = new List<(EquipCard card, string file, string entry)>();
        foreach (var file in boxFiles)
        {
            var entry = new JsonEntry(Parse(contentDir, file), file, "");
            var box = new Expansion
            {
                id = entry.RequiredEnum<ExpansionId>("id"),
                expansionName = entry.RequiredString("name"),
                icon = entry.String("icon"),
                catalog = catalog,
            };
            // NONE parses as a valid ExpansionId, so the enum check alone would let it through.
            if (box.id == ExpansionId.NONE) throw entry.Fail("\"id\" must name a box, not NONE");
            var designs = entry.Array("cards");
            for (int i = 0; i < designs.Count; i++)
            {
                var card = ReadDesign(designs[i], file, i, box.id, catalog.skills);
                if (definedIn.TryGetValue(card.id, out var other))
                    throw new ContentException(file, $"cards[{i}] {card.id}", $"already defined in {other}");
                definedIn[card.id] = file;
                catalog.AddTemplate(card);
                designEntries.Add((card, file, $"cards[{i}] {card.id}"));
            }
            // The entry is kept unfinished: its list keys are still unread, so RejectUnknownKeys
            // has to wait for the second pass.
            boxes.Add((file, entry, box));
        }

        // A recipe partner that no box defines can never be dropped on the card: a typo in the content.
        foreach (var (card, file, entry) in designEntries)
            foreach (var partner in card.combinesWith)
                if (!catalog.HasTemplate(partner))
                    throw new ContentException(file, entry, $"combinesWith {partner}, which no box defines");

        // Boxes join the catalogue in the order catalog.json lists them, and only after their
        // lists have been read in full.
        foreach (var (file, entry, box) in boxes)
        {
            ReadLists(entry, box, catalog);
            entry.RejectUnknownKeys();
            catalog.expansions.Add(box);
        }
        return catalog;
    }

    private static JsonElement Parse(string contentDir, string file)
    {
        // Content files are named by our own catalog.json; still, a name that climbs out of the
        // content folder is refused rather than read.
        var root = Path.GetFullPath(contentDir);
        // GetFullPath resolves ".." parts, and Combine drops the root when the file name is itself
        // absolute, so the check below sees the place that would really be read.
        var full = Path.GetFullPath(Path.Combine(root, file));
        // The separator is added so that a sibling folder with the same beginning does not match:
        // with root /game/content, "../content2/a.json" becomes /game/content2/a.json, which
        // starts with /game/content but not with /game/content/.
        if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(file, "", "file name leaves the content folder");
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", "cannot be read: " + e.Message, e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // The document is disposed on return and its elements become unusable with it; the
            // clone stays valid, which Load needs since it holds box entries until the second
            // pass.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    private static EquipCard ReadDesign(JsonElement element, string file, int index, ExpansionId box, SkillTemplates? skills)
    {
        var e = new JsonEntry(element, file, $"cards[{index}]");
        var id = e.RequiredEnum<CardId>("id");
        // From here on errors name the card as well as its position: "cards[3]" becomes "cards[3]
        // PISTOL". Until the id is parsed only the index is known.
        e.Entry = $"cards[{index}] {id}";
        if (id is CardId.ZOMBIE or CardId.NONE) throw e.Fail($"{id} is not an equipment identity");
        var kind = e.RequiredString("kind");
        // The kind fixes the class of the template, and the class decides below which further keys
        // are read. A weapon key on an "armor" card is therefore never read and ends up refused as
        // unknown.
        EquipCard card = kind switch
        {
            "equip" => new EquipCard(),
            "weapon" => new WeaponCard(),
            "armor" => new ArmorCard(),
            "companion" => new CompanionCard(),
            _ => throw e.Fail($"\"kind\": \"{kind}\" is not one of equip, weapon, armor, companion"),
        };
        card.IsTemplate = true;
        card.id = id;
        card.expansion = box;
        // The path is derived from the identity, so unique identities give unique paths. It also
        // serves as the card's Name.
        card.resourcePath = ExpansionCatalog.CardPathPrefix + id;
        card.Name = card.resourcePath;
        card.type = e.Enum("type", CardType.EQUIP);
        if (card.type == CardType.ZOMBIE) throw e.Fail("\"type\": ZOMBIE belongs to zombie cards");
        card.title = e.RequiredString("title");
        card.number = e.Int("number");
        card.subTitle = e.String("subTitle");
        card.text = e.String("text");
        card.icon = e.String("icon");
        card.iconScale = e.Float("iconScale", 1f);
        card.cardViewTemplate = e.String("cardViewTemplate");
        card.specialCard = e.Bool("specialCard");
        card.ultraRed = e.Bool("ultraRed");
        card.isAccessory = e.Bool("isAccessory");
        card.damaged = e.Bool("damaged");
        card.minDangerLevel = e.Enum("minDangerLevel", DangerLevelColor.BLUE);
        card.armor = e.Int("armor");
        card.combinesWith = e.EnumList<CardId>("combinesWith");
        card.skills = ResolveSkills(e, "skills", skills);

        if (card is CompanionCard companion)
        {
            // A companion may leave the key out; a value other than COMPANION is an error. For the
            // other kinds the key is required.
            var equipType = e.Enum("equipType", EquipType.COMPANION);
            if (equipType != EquipType.COMPANION) throw e.Fail("a companion's \"equipType\" is always COMPANION");
            companion.dog = e.Bool("dog", true);
            companion.canCarryEquip = e.Bool("canCarryEquip");
            companion.canAttack = e.Bool("canAttack", true);
        }
        else
        {
            card.equipType = e.RequiredEnum<EquipType>("equipType");
            if (card.equipType is EquipType.NONE or EquipType.ANY or EquipType.ANY_WEAPON)
                throw e.Fail($"\"equipType\": {card.equipType} is a filter, not a kind of card");
        }
        if (card is ArmorCard armorCard) armorCard.requiresAnimal = e.Bool("requiresAnimal");
        if (card is WeaponCard weapon)
        {
            ReadWeaponStats(e, weapon);
            if (e.Has("bayonet"))
            {
                // The bayonet is a second set of weapon stats under the same identity, not a card
                // of its own: it is reached through weapon.bayonet and is not added to the
                // catalogue. Only its title and stats come from the nested object; number, path
                // and types are taken from the card, as is the title when none is given.
                var b = new JsonEntry(e.Required("bayonet"), file, e.Entry + " bayonet");
                var profile = new WeaponCard
                {
                    IsTemplate = true,
                    id = id, expansion = box, type = card.type, title = b.String("title", card.title),
                    number = card.number, resourcePath = card.resourcePath, equipType = card.equipType,
                };
                ReadWeaponStats(b, profile);
                // The nested object needs its own check, as it is a separate entry from the card
                // around it.
                b.RejectUnknownKeys();
                weapon.bayonet = profile;
            }
        }
        e.RejectUnknownKeys();
        return card;
    }

    /// <summary>
    /// Shared by a weapon and its bayonet profile, so a stat added here is accepted in both places.
    /// Errors carry the entry text of whichever was passed in.
    /// </summary>
    private static void ReadWeaponStats(JsonEntry e, WeaponCard w)
    {
        w.combatType = e.RequiredEnum<CombatType>("combatType");
        w.minRange = e.Int("minRange");
        w.maxRange = e.Int("maxRange");
        // Both ends are inclusive in the sense that they may be equal: 0-0 and 1-3 pass, 2-1 does
        // not.
        if (w.minRange < 0 || w.maxRange < w.minRange) throw e.Fail($"range {w.minRange}-{w.maxRange} is not a range");
        w.dice = e.Int("dice", 1);
        w.toHit = e.Int("toHit", 3);
        w.damage = e.Int("damage", 1);
        // -1 is the printed "Spec" value; anything else below zero is a mistake.
        if (w.dice < -1 || w.toHit < -1 || w.damage < -1) throw e.Fail("dice, toHit and damage are -1 (special) or more");
        w.attackNoise = e.Bool("attackNoise");
        w.opensDoors = e.Bool("opensDoors");
        w.doorNoise = e.Bool("doorNoise");
        w.dual = e.Bool("dual");
        w.cockSound = e.String("cockSound");
        w.shotSound = e.String("shotSound");
    }

    private static List<Skill> ResolveSkills(JsonEntry e, string key, SkillTemplates? skills)
    {
        var keys = e.StringList(key);
        var result = new List<Skill>();
        foreach (var k in keys)
        {
            // Get is tried only when a skills file was loaded. Either way a null ends in an error,
            // and the message tells a missing file from a missing key.
            var skill = skills?.Get(k) ?? throw e.Fail(skills == null
                ? $"names skill \"{k}\" but catalog.json names no skills file"
                : $"skill \"{k}\" is not defined");
            result.Add(skill);
        }
        return result;
    }

    private static void ReadLists(JsonEntry box, Expansion e, ExpansionCatalog catalog)
    {
        var file = box.File;
        e.equipDeck = ReadQuantities(box, "equipDeck", catalog);
        e.pimpMobileDeck = ReadQuantities(box, "pimpMobileDeck", catalog);

        var companions = box.Array("companionCards");
        for (int i = 0; i < companions.Count; i++)
        {
            // The list item is a bare card name, not an object with keys, so an entry around an
            // empty object is used just to carry the file and position for errors.
            var where = new JsonEntry(EmptyObject, file, $"companionCards[{i}]");
            var card = Reference(where, companions[i], catalog);
            if (card is not CompanionCard companion) throw where.Fail($"{card.id} is not a companion");
            e.companionCards.Add(companion);
        }

        var starting = box.Array("startingCards");
        // Only the identity is kept here, whereas companionCards keeps the template itself; the
        // lookup still proves that the card exists.
        for (int i = 0; i < starting.Count; i++)
            e.startingCards.Add(Reference(new JsonEntry(EmptyObject, file, $"startingCards[{i}]"), starting[i], catalog).id);
        if (box.Has("extraStartingCard"))
            e.extraStartingCard = Reference(new JsonEntry(EmptyObject, file, "extraStartingCard"), box.Required("extraStartingCard"), catalog).id;

        var resources = box.Array("specialCardResources");
        for (int i = 0; i < resources.Count; i++)
        {
            var card = Reference(new JsonEntry(EmptyObject, file, $"specialCardResources[{i}]"), resources[i], catalog);
            e.specialCardResources.Add(new SpecialCardResource(card, card.resourcePath));
        }
        // The padding card of the starting deal is always made on demand.
        if (e.extraStartingCard != CardId.NONE && e.specialCardResources.All(r => r.cardTemplate.id != e.extraStartingCard))
            throw new ContentException(file, "extraStartingCard", $"{e.extraStartingCard} must also be listed in \"specialCardResources\"");

        var zombies = box.Array("zombieDeck");
        for (int i = 0; i < zombies.Count; i++)
        {
            var (template, copies) = ReadZombieCard(zombies[i], file, i, e.id, catalog);
            // Copies are repeated references to one template, not separate objects: "copies": 3
            // adds the same ZombieCard three times, so a change to it shows in all three places.
            for (int c = 0; c < copies; c++) e.zombieDeck.Add(template);
        }

        var survivors = box.Array("survivors");
        for (int i = 0; i < survivors.Count; i++)
            e.survivors.Add(ReadSurvivor(survivors[i], file, $"survivors[{i}]", e.id, catalog));
    }

    /// <summary>
    /// Cloned so that it does not depend on the parsed document.
    /// </summary>
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    private static List<CardQuantity> ReadQuantities(JsonEntry box, string key, ExpansionCatalog catalog)
    {
        var result = new List<CardQuantity>();
        var lines = box.Array(key);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.ValueKind == JsonValueKind.String)
            {
                // The short form, a bare card name, leaves the quantity to CardQuantity's default.
                // The long form is an object such as {"card": "PISTOL", "quantity": 2}.
                result.Add(new CardQuantity(Reference(new JsonEntry(EmptyObject, box.File, $"{key}[{i}]"), line, catalog)));
                continue;
            }
            var e = new JsonEntry(line, box.File, $"{key}[{i}]");
            var card = Reference(e, e.Required("card"), catalog);
            e.Entry = $"{key}[{i}] {card.id}";
            var quantity = e.Int("quantity", 1);
            if (quantity < 1) throw e.Fail("\"quantity\" must be at least 1");
            // Also catches a misspelt "quantity", which would otherwise quietly count as 1.
            e.RejectUnknownKeys();
            result.Add(new CardQuantity(card, quantity));
        }
        return result;
    }

    /// <summary>A card named by its identity; it must be defined in some box of the catalogue.</summary>
    private static EquipCard Reference(JsonEntry where, JsonElement value, ExpansionCatalog catalog)
    {
        var id = where.ParseEnum<CardId>(value, "card");
        // Works only after the first pass of Load, when the designs of all boxes are in the
        // catalogue.
        return catalog.GetTemplate(id) ?? throw where.Fail($"card {id} is not defined in any box");
    }

    private static (ZombieCard, int) ReadZombieCard(JsonElement element, string file, int index, ExpansionId box, ExpansionCatalog catalog)
    {
        var e = new JsonEntry(element, file, $"zombieDeck[{index}]");
        // Required because the resource path, and so the uniqueness check at the end, is built
        // from it.
        var number = e.RequiredInt("number");
        e.Entry = $"zombieDeck[{index}] #{number}";
        var card = new ZombieCard
        {
            IsTemplate = true,
            number = number,
            expansion = box,
            title = e.String("title"),
            subTitle = e.String("subTitle"),
            specialSpawn = e.Enum("specialSpawn", SpecialSpawn.None),
            resourcePath = ExpansionCatalog.ZombiePathPrefix + number,
            cardViewTemplate = e.String("cardViewTemplate"),
        };
        card.Name = card.resourcePath;
        var copies = e.Int("copies", 1);
        if (copies < 1) throw e.Fail("\"copies\" must be at least 1");
        var lines = e.Array("lines");
        // The position of a line gives its danger level, so a missing line would shift the later
        // ones to the wrong colour.
        if (lines.Count != 4) throw e.Fail($"a zombie card has 4 lines (blue, yellow, orange, red), found {lines.Count}");
        for (int i = 0; i < lines.Count; i++)
        {
            var l = new JsonEntry(lines[i], file, $"{e.Entry} lines[{i}]");
            var spawn = new ZombieSpawn
            {
                text = l.String("text"),
                quantity = l.Int("quantity"),
                type = l.Enum("type", ZombieSpawnType.NONE),
            };
            if (spawn.quantity < -1) throw l.Fail("\"quantity\" is -1 (no count) or more");
            l.RejectUnknownKeys();
            card.dangerLevels.Add(spawn);
        }
        e.RejectUnknownKeys();
        // The catalogue is shared by the boxes, so a number must be unique across them, not just
        // within one deck. The check comes before the add, and repeats of one card belong in
        // "copies".
        if (catalog.HasZombieTemplate(card.resourcePath)) throw e.Fail($"zombie card number {number} is used twice");
        catalog.AddZombieTemplate(card);
        return (card, copies);
    }

    private static SurvivorDefinition ReadSurvivor(JsonElement element, string file, string where, ExpansionId box, ExpansionCatalog catalog)
    {
        var e = new JsonEntry(element, file, where);
        var id = e.RequiredEnum<SurvivorId>("id");
        e.Entry = $"{where} {id}";
        var d = new SurvivorDefinition
        {
            id = id,
            expansion = box,
            survivorName = e.RequiredString("survivorName"),
            fullName = e.String("fullName"),
            quote = e.String("quote"),
            description = e.String("description"),
            portrait = e.String("portrait"),
        };
        // A missing colour gives 1 for all four components, and a missing offset gives zero.
        var c = e.Floats("color", 4, [1f, 1f, 1f, 1f]);
        d.color = new Vector4(c[0], c[1], c[2], c[3]);
        var o = e.Floats("avatarOffset", 2, [0f, 0f]);
        d.avatarOffset = new Vector2(o[0], o[1]);
        d.specialCardTemplate = e.OptionalString("specialCard");
        // The key is stored as text and looked up here only to prove that it exists. Leaving it
        // out is allowed.
        if (d.specialCardTemplate != null && catalog.FindTemplateByKey(d.specialCardTemplate) == null)
            throw e.Fail($"special card \"{d.specialCardTemplate}\" is not defined in any box");

        var tables = e.Array("skills");
        if (tables.Count > 4) throw e.Fail("\"skills\" holds at most 4 tables (blue, yellow, orange, red)");
        // The array holds the survivor's own lists, so adding to lists[t] fills the definition
        // directly. Table 0 goes to skillsDanger0 and so on; with two tables given, nothing is
        // added to skillsDanger2 and skillsDanger3.
        var lists = new[] { d.skillsDanger0, d.skillsDanger1, d.skillsDanger2, d.skillsDanger3 };
        for (int t = 0; t < tables.Count; t++)
        {
            if (tables[t].ValueKind != JsonValueKind.Array) throw e.Fail($"\"skills\"[{t}] must be a list of skill keys");
            foreach (var k in tables[t].EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String) throw e.Fail($"\"skills\"[{t}] must be a list of skill keys");
                var key = k.GetString()!;
                // Survivors store skill keys, while cards store the resolved Skill objects.
                // Without a skills file the lookup gives null, so any key is refused.
                if (catalog.skills?.Get(key) == null) throw e.Fail($"skill \"{key}\" is not defined");
                lists[t].Add(key);
            }
        }
        if (e.Has("zombieVersion"))
            d.zombieVersionTemplate = ReadSurvivor(e.Required("zombieVersion"), file, e.Entry + " zombieVersion", box, catalog);
        e.RejectUnknownKeys();
        return d;
    }
}
