/*
 * Turns the content tables into the JSON files the loader reads. WriteAll first indexes the cards
 * and finds a home box for every design, which also checks the data, and only then writes the box
 * files, the catalogue, the skills and the pages. WriteJson does the file handling, while the
 * other Write methods add to a writer that is already open. Values equal to their default are
 * mostly left out, so a default changed in CardDef must be matched in the loader.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lastlight.ContentGen.Sound;

namespace Lastlight.ContentGen.Data;

/// <summary>Writes catalog.json, skills.json and one file per box in the loader's format, plus the
/// instruction pages. Each card design is written once, in the first box that uses it.</summary>
public static class DataSet
{
    private static readonly JsonWriterOptions Pretty = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Picked by survivor number modulo the length, so adding or removing a quote changes the line
    /// many zombies speak.
    /// </summary>
    private static readonly string[] ZombieQuotes =
    {
        "Hnnngh.", "...", "Braaah.", "Grrrk.", "Mmmnnh.", "Hhhhaaa.", "Uhhh.", "Rrraaagh.",
    };

    public static void WriteAll(string root)
    {
        // ToDictionary throws on a repeated id. With Wounded added, the 99 table rows become 100
        // designs.
        var cards = CardTable.All.Append(CardTable.Wounded).ToDictionary(c => c.Id);
        // Runs before the first write, so an unknown or unplaced card stops the run with the old
        // output untouched.
        var home = HomeBoxes(cards);
        var survivorsByBox = SurvivorRoster.Humans.GroupBy(s => s.Box).ToDictionary(g => g.Key, g => g.ToList());

        Directory.CreateDirectory(Path.Combine(root, "boxes"));
        var files = new List<string>();
        foreach (var box in BoxTable.All)
        {
            // CORE_1 becomes "boxes/core_1.json". The same string goes into the catalogue, hence
            // the forward slash, and the invariant lowercase keeps names equal under every system
            // language.
            string file = "boxes/" + box.Id.ToLowerInvariant() + ".json";
            files.Add(file);
            // Boxes without survivors have no group, so an empty list stands in and WriteBox skips
            // that section.
            WriteJson(Path.Combine(root, file), w => WriteBox(w, box, home, cards, survivorsByBox.GetValueOrDefault(box.Id) ?? new()));
        }
        // Comes after the loop because it lists the file names collected there, in catalogue
        // order.
        WriteJson(Path.Combine(root, "catalog.json"), w =>
        {
            w.WriteStartObject();
            w.WriteString("skills", "skills.json");
            w.WriteStartArray("boxes");
            foreach (var f in files) w.WriteStringValue(f);
            w.WriteEndArray();
            w.WriteEndObject();
        });
        WriteJson(Path.Combine(root, "skills.json"), WriteSkills);
        Instructions.Write(root);
        WebPages.Write(root);
        int zombies = ZombieCardTable.ByBox.Values.Sum(l => l.Count);
        Console.WriteLine($"data: {BoxTable.All.Count} boxes, {cards.Count} designs, {SurvivorRoster.Humans.Count} humans, {SkillTable.All.Count} skills, {zombies} zombie cards");
    }

    /// <summary>The first box in catalogue order that lists or brings the card.</summary>
    private static Dictionary<string, string> HomeBoxes(Dictionary<string, CardDef> cards)
    {
        var home = new Dictionary<string, string>();
        foreach (var box in BoxTable.All)
        {
            var c = BoxContents.For(box.Id);
            // Gathers every way a box can bring a card, including the special cards of its
            // survivors. Duplicates are harmless here.
            var named = c.Equip.Select(e => e.card).Concat(c.Car.Select(e => e.card)).Concat(c.Companions).Concat(c.Starting)
                .Concat(c.Specials).Concat(c.ExtraStarting == null ? Array.Empty<string>() : new[] { c.ExtraStarting })
                .Concat(SurvivorRoster.Humans.Where(s => s.Box == box.Id && s.SpecialCard != null).Select(s => s.SpecialCard!));
            foreach (var id in named)
            {
                // Catches a mistyped id in BoxContents or the survivor roster and names the box
                // that holds it.
                if (!cards.ContainsKey(id)) throw new InvalidOperationException($"{box.Id} names unknown card {id}");
                // TryAdd keeps the first owner: CROWBAR stays with CORE_1 although CORE_2 and
                // CORE_3 list it too.
                home.TryAdd(id, box.Id);
            }
        }
        // A card without a home would be written to no file. This check also guarantees that the
        // home lookup in WriteBox finds every card.
        var homeless = cards.Keys.Where(k => !home.ContainsKey(k)).ToList();
        if (homeless.Count > 0) throw new InvalidOperationException("cards in no box: " + string.Join(", ", homeless));
        return home;
    }

    /// <summary>
    /// Builds the whole text in memory first, so an exception in the callback leaves an existing
    /// file as it was.
    /// </summary>
    private static void WriteJson(string path, Action<Utf8JsonWriter> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var ms = new MemoryStream();
        // The inner using ends the writer here, which flushes its last bytes into the stream
        // before ToArray reads them.
        using (var w = new Utf8JsonWriter(ms, Pretty)) write(w);
        File.WriteAllText(path, Encoding.UTF8.GetString(ms.ToArray()) + "\n");
    }

    private static void WriteBox(Utf8JsonWriter w, BoxDef box, Dictionary<string, string> home, Dictionary<string, CardDef> cards, List<SurvivorDef> survivors)
    {
        var c = BoxContents.For(box.Id);
        w.WriteStartObject();
        w.WriteString("id", box.Id);
        w.WriteString("name", box.Name);
        w.WriteString("icon", "Textures/Boxes/" + box.Id);
        w.WriteStartArray("cards");
        // Full designs go only into the home box; other boxes refer to the card by id in their
        // decks.
        foreach (var card in cards.Values.Where(d => home[d.Id] == box.Id)) WriteCard(w, card, box.Id);
        w.WriteEndArray();
        // Writes a deck, or no key at all when the list is empty.
        void quantities(string key, List<(string card, int qty)> list)
        {
            if (list.Count == 0) return;
            w.WriteStartArray(key);
            foreach (var (card, qty) in list)
            {
                // A single copy is a bare string, more copies an object, so one array can mix
                // both: "KATANA" beside {"card": "AAAHH", "quantity": 4}.
                if (qty == 1) { w.WriteStringValue(card); continue; }
                w.WriteStartObject(); w.WriteString("card", card); w.WriteNumber("quantity", qty); w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // Keeps repeated ids, since in the starting cards two entries mean two copies.
        void names(string key, List<string> list)
        {
            if (list.Count == 0) return;
            w.WriteStartArray(key);
            foreach (var n in list) w.WriteStringValue(n);
            w.WriteEndArray();
        }
        quantities("equipDeck", c.Equip);
        quantities("pimpMobileDeck", c.Car);
        names("companionCards", c.Companions);
        names("startingCards", c.Starting);
        if (c.ExtraStarting != null) w.WriteString("extraStartingCard", c.ExtraStarting);
        names("specialCardResources", c.Specials);
        if (ZombieCardTable.ByBox.TryGetValue(box.Id, out var zombies))
        {
            w.WriteStartArray("zombieDeck");
            foreach (var z in zombies)
            {
                w.WriteStartObject();
                w.WriteNumber("number", z.Number);
                w.WriteString("title", z.Title);
                w.WriteString("subTitle", z.SubTitle);
                // "None" is the ordinary case and is left out.
                if (z.SpecialSpawn != "None") w.WriteString("specialSpawn", z.SpecialSpawn);
                w.WriteStartArray("lines");
                foreach (var l in z.Lines)
                {
                    w.WriteStartObject();
                    w.WriteString("text", l.Text); w.WriteNumber("quantity", l.Quantity); w.WriteString("type", l.Type);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (survivors.Count > 0)
        {
            w.WriteStartArray("survivors");
            foreach (var s in survivors) WriteSurvivor(w, s);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteCard(Utf8JsonWriter w, CardDef c, string box)
    {
        w.WriteStartObject();
        w.WriteString("id", c.Id);
        // Any other Kind falls through to "equip", so a new kind needs its own arm here.
        w.WriteString("kind", c.Kind switch { "WeaponCard" => "weapon", "ArmorCard" => "armor", "CompanionCard" => "companion", _ => "equip" });
        if (c.Type != "EQUIP") w.WriteString("type", c.Type);
        // Companions are already marked by kind and type, so their equipType is skipped.
        if (c.Kind != "CompanionCard") w.WriteString("equipType", c.EquipType);
        w.WriteString("title", c.Title);
        w.WriteNumber("number", c.Number);
        if (c.SubTitle != "") w.WriteString("subTitle", c.SubTitle);
        if (c.Text != "") w.WriteString("text", c.Text);
        w.WriteString("icon", "Textures/Cards/" + c.Id);
        if (c.IconScale != 1f) w.WriteNumber("iconScale", c.IconScale);
        if (c.Skills.Count > 0) { w.WriteStartArray("skills"); foreach (var s in c.Skills) w.WriteStringValue(s); w.WriteEndArray(); }
        if (c.CombinesWith.Count > 0) { w.WriteStartArray("combinesWith"); foreach (var s in c.CombinesWith) w.WriteStringValue(s); w.WriteEndArray(); }
        if (c.IsAccessory) w.WriteBoolean("isAccessory", true);
        if (c.SpecialCard) w.WriteBoolean("specialCard", true);
        if (c.UltraRed) w.WriteBoolean("ultraRed", true);
        if (c.MinDangerLevel != "BLUE") w.WriteString("minDangerLevel", c.MinDangerLevel);
        if (c.Armor != 0) w.WriteNumber("armor", c.Armor);
        if (c.Kind == "ArmorCard" && c.RequiresAnimal) w.WriteBoolean("requiresAnimal", true);
        // Each flag is written only when it differs from its CardDef default, which is true for
        // dog and canAttack but false for canCarryEquip.
        if (c.Kind == "CompanionCard")
        {
            if (!c.Dog) w.WriteBoolean("dog", false);
            if (c.CanCarryEquip) w.WriteBoolean("canCarryEquip", true);
            if (!c.CanAttack) w.WriteBoolean("canAttack", false);
        }
        if (c.IsWeapon)
        {
            WriteProfile(w, c);
            if (c.Sound != null)
            {
                w.WriteString("cockSound", "Sounds/Weapons/" + c.Sound + "_COCK");
                w.WriteString("shotSound", "Sounds/Weapons/" + c.Sound + "_SHOT");
            }
            // The second mode is a nested object with only a title, a profile and sounds.
            // BAYONET_RIFLE is RANGED at 1 to 2 outside and MELEE inside.
            if (c.Bayonet != null)
            {
                w.WriteStartObject("bayonet");
                w.WriteString("title", c.Bayonet.Title);
                WriteProfile(w, c.Bayonet);
                if (c.Bayonet.Sound != null)
                {
                    w.WriteString("cockSound", "Sounds/Weapons/" + c.Bayonet.Sound + "_COCK");
                    w.WriteString("shotSound", "Sounds/Weapons/" + c.Bayonet.Sound + "_SHOT");
                }
                w.WriteEndObject();
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Shared by a weapon and its bayonet. Dice, toHit and damage are always written, so the 0 and
    /// -1 values some cards use do reach the loader.
    /// </summary>
    private static void WriteProfile(Utf8JsonWriter w, CardDef c)
    {
        w.WriteString("combatType", c.CombatType);
        if (c.MinRange != 0) w.WriteNumber("minRange", c.MinRange);
        if (c.MaxRange != 0) w.WriteNumber("maxRange", c.MaxRange);
        w.WriteNumber("dice", c.Dice);
        w.WriteNumber("toHit", c.ToHit);
        w.WriteNumber("damage", c.Damage);
        if (c.AttackNoise) w.WriteBoolean("attackNoise", true);
        if (c.OpensDoors) w.WriteBoolean("opensDoors", true);
        if (c.DoorNoise) w.WriteBoolean("doorNoise", true);
        if (c.Dual) w.WriteBoolean("dual", true);
    }

    private static void WriteSurvivor(Utf8JsonWriter w, SurvivorDef s)
    {
        // Fills an object the caller has already opened, which lets the living survivor and the
        // zombie version share one layout.
        void body(string id, string name, string full, string quote, string desc, float[] color, List<string>[] skills, string? special)
        {
            w.WriteString("id", id);
            w.WriteString("survivorName", name);
            w.WriteString("fullName", full);
            w.WriteString("quote", quote);
            w.WriteString("description", desc);
            w.WriteStartArray("color"); foreach (var f in color) w.WriteNumberValue(f); w.WriteEndArray();
            w.WriteString("portrait", "Textures/Avatars/" + id);
            if (special != null) w.WriteString("specialCard", special);
            w.WriteStartArray("skills");
            foreach (var table in skills) { w.WriteStartArray(); foreach (var k in table) w.WriteStringValue(k); w.WriteEndArray(); }
            w.WriteEndArray();
        }
        w.WriteStartObject();
        body(s.Id, s.Name, s.FullName, s.Quote, s.Description, s.Color, s.Skills, s.SpecialCard);
        // ZombieNumber 0 means the survivor has no zombie version.
        if (s.ZombieNumber != 0)
        {
            w.WriteStartObject("zombieVersion");
            // Shifts the colour towards a dull green: 0.5, 0.5, 0.5 becomes 0.45, 0.6, 0.35.
            // Inputs from 0 to 1 stay within that range, so no clamping is needed. Rounding keeps
            // the JSON short.
            var sick = new[] { MathF.Round(s.Color[0] * 0.6f + 0.15f, 3), MathF.Round(s.Color[1] * 0.6f + 0.3f, 3), MathF.Round(s.Color[2] * 0.5f + 0.1f, 3), 1f };
            // Number 10 gives 10 % 8 = 2, the third quote. The _Z suffix also names a separate
            // portrait.
            body(s.Id + "_Z", "Zombie " + s.Name, "Zombie " + s.FullName, ZombieQuotes[s.Number % ZombieQuotes.Length],
                "What is left of " + s.Name + ". Still wears the old " + (s.Number % 2 == 0 ? "jacket" : "boots") + "; still remembers how to fight.",
                sick, s.ZombieSkills, null);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteSkills(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray("skills");
        foreach (var s in SkillTable.All)
        {
            w.WriteStartObject();
            // The key is written only when it differs from the id, so a reader must fall back to
            // the id.
            if (s.Key != s.Id) w.WriteString("key", s.Key);
            w.WriteString("id", s.Id);
            w.WriteString("kind", s.Kind);
            w.WriteString("skillName", s.Name);
            w.WriteString("description", s.Description);
            foreach (var (k, v) in s.Values) { w.WritePropertyName(k); WriteValue(w, v); }
            // A buff's roll-6 flag defaults to melee; none of ours is meant to grant it.
            if (IsBuff(s.Kind) && !s.Values.ContainsKey("roll6")) w.WriteString("roll6", "NONE");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Every skill kind that carries the roll-6 flag must be named here, or it gets no explicit
    /// "NONE".
    /// </summary>
    private static bool IsBuff(string kind) => kind is "BuffSkill" or "FrenzySkill" or "IronHideSkill" or "BrotherInArmsSkill";

    /// <summary>
    /// Writes a loosely typed skill value and calls itself for nested arrays and dictionaries.
    /// Types without a case, such as double, end in the exception.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case string[] arr: w.WriteStartArray(); foreach (var a in arr) w.WriteStringValue(a); w.WriteEndArray(); break;
            // A string[] also counts as an object[], but the case above takes it first.
            case object[] objs: w.WriteStartArray(); foreach (var o in objs) WriteValue(w, o); w.WriteEndArray(); break;
            case Dictionary<string, object> d:
                w.WriteStartObject();
                foreach (var (k, x) in d) { w.WritePropertyName(k); WriteValue(w, x); }
                // A skill nested inside another gets the same roll6 rule as a top-level one; its
                // "kind" entry must be a string.
                if (d.TryGetValue("kind", out var kind) && IsBuff((string)kind) && !d.ContainsKey("roll6")) w.WriteString("roll6", "NONE");
                w.WriteEndObject();
                break;
            default: throw new InvalidOperationException("cannot write " + v.GetType());
        }
    }
}
