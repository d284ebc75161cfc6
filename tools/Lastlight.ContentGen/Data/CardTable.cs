/*
 * Builds the fixed list of equipment designs that DataSet writes out as JSON. Small factory
 * helpers, one for each common shape of card, fill in the fields that such cards share, and With
 * then patches the exceptions on a single row. Build makes the rows, numbers them by position and
 * links the cards that combine, all once, when the class is first used. Glyphs are stored as
 * delegates, so building the table draws nothing. A row's position is its identity, so new designs
 * go at the end and existing rows keep their place.
 */
using Lastlight.ContentGen.Art;
using SkiaSharp;
using P = Lastlight.ContentGen.Art.Pictogram;

namespace Lastlight.ContentGen.Data;

/// <summary>Every equipment design of Lastlight, in identity order (the order saves rely on).</summary>
public static class CardTable
{
    /// <summary>
    /// Makes a close-combat weapon. Both ranges stay 0, which the writer leaves out; HALBERD gets
    /// its reach by setting MaxRange to 1 through With. The three bare numbers are dice, to-hit and
    /// damage, in that order: CROWBAR's 1, 4, 1 means one die, hitting on 4, for 1 damage. Opening
    /// doors and making noise while doing so are separate flags, so CROWBAR sets only the first and
    /// FIRE_AXE sets both. Attack noise is off unless asked for. The sound is a family name that
    /// the writer extends with _COCK and _SHOT.
    /// </summary>
    private static CardDef Melee(string id, string title, int dice, int hit, int dmg, Func<SKPath> g, string sound = "BLADE",
        bool doors = false, bool doorNoise = false, bool noise = false, string text = "", string sub = "") => new()
    {
        Id = id, Title = title, Kind = "WeaponCard", EquipType = "MELEE_WEAPON", Art = IconKind.Melee, Glyph = g,
        CombatType = "MELEE", Dice = dice, ToHit = hit, Damage = dmg, OpensDoors = doors, DoorNoise = doorNoise,
        AttackNoise = noise, Sound = sound, Text = text, SubTitle = sub,
    };

    /// <summary>
    /// Makes a ranged weapon. The five numbers are minimum range, maximum range, dice, to-hit and
    /// damage: HUNTING_RIFLE's 1, 3, 1, 3, 2 reaches from 1 to 3 with one die, hitting on 3, for 2
    /// damage. Noise defaults to on, the reverse of Melee, so quiet weapons such as CROSSBOW must
    /// pass noise: false. FLAME_THROWER passes -1 for dice and to-hit because its text says no roll
    /// is needed, and the writer sends those values on unchanged. There is no parameter for Dual;
    /// rows set it through With.
    /// </summary>
    private static CardDef Ranged(string id, string title, int min, int max, int dice, int hit, int dmg, Func<SKPath> g, string sound = "PISTOL",
        bool noise = true, string text = "", string sub = "") => new()
    {
        Id = id, Title = title, Kind = "WeaponCard", EquipType = "RANGED_WEAPON", Art = IconKind.Ranged, Glyph = g,
        CombatType = "RANGED", MinRange = min, MaxRange = max, Dice = dice, ToHit = hit, Damage = dmg, AttackNoise = noise,
        Sound = sound, Text = text, SubTitle = sub,
    };

    /// <summary>
    /// Makes a plain card and leaves Kind, Type and EquipType at their CardDef defaults. The art
    /// argument stands before the skills, so a row that lists skills must also spell out its art,
    /// as FLASHLIGHT does with IconKind.Item; a row without skills can stop after the text. With no
    /// skills the params array is empty, not null. ToList gives the card a growable list of its
    /// own, which With and later code can add to.
    /// </summary>
    private static CardDef Item(string id, string title, Func<SKPath> g, string text, IconKind art = IconKind.Item, params string[] skills) => new()
    {
        Id = id, Title = title, Glyph = g, Art = art, Text = text, Skills = skills.ToList(),
    };

    /// <summary>
    /// Makes a protective card. The number is the lowest roll that blocks a wound, so a smaller
    /// value protects better: RIOT_SHIELD at 4 beats WELDING_MASK at 6. Zero means no armor, and
    /// the writer drops it. The card text repeats the number by hand ("Armor 4+"), so change both
    /// together. EquipType stays ITEM, and no weapon profile is written for this kind.
    /// </summary>
    private static CardDef Armor(string id, string title, int armor, Func<SKPath> g, string text) => new()
    {
        Id = id, Title = title, Kind = "ArmorCard", Glyph = g, Art = IconKind.Armor, Armor = armor, Text = text,
    };

    /// <summary>
    /// Makes an animal companion. The three booleans in a row are dog, can carry and can attack, so
    /// their order matters: GUARD_DOG is true, false, true, which equals the CardDef defaults and
    /// is therefore not written at all, while ALLEY_CAT is false, false, false and has its dog and
    /// canAttack flags written. Companions count as weapons in CardDef.IsWeapon, so their dice
    /// reach the JSON even when they cannot fight; such rows pass 0 dice and 6 to hit. Damage is
    /// fixed at 1.
    /// </summary>
    private static CardDef Companion(string id, string title, Func<SKPath> g, bool dog, bool carry, bool attack, int dice, int hit, string text, params string[] skills) => new()
    {
        Id = id, Title = title, Kind = "CompanionCard", Type = "COMPANION", EquipType = "COMPANION", Art = IconKind.Companion,
        Glyph = g, Dog = dog, CanCarryEquip = carry, CanAttack = attack, CombatType = "MELEE", Dice = dice, ToHit = hit, Damage = 1,
        Text = text, Skills = skills.ToList(), Sound = "BITE",
    };

    /// <summary>
    /// Runs the edit on the card itself and returns the same object, not a copy, which lets a table
    /// row stay a single expression. It runs after the factory has filled the card, so it can
    /// override what the factory chose: NAILBAT starts with the Melee art and ends with Special.
    /// Use it on a freshly made card only, since an edit to a shared one would show everywhere.
    /// </summary>
    private static CardDef With(this CardDef c, Action<CardDef> edit) { edit(c); return c; }

    /// <summary>
    /// Built once, during static initialisation. The interface protects the list but not the cards
    /// in it, which remain mutable objects shared by every reader. Wounded is declared further
    /// down, so it is still null while Build runs and must not be used there; DataSet appends it to
    /// this list later.
    /// </summary>
    public static readonly IReadOnlyList<CardDef> All = Build();

    /// <summary>
    /// Works in three steps: create the rows, number them, then add the combination partners. The
    /// links come last because they look cards up by id, which needs the finished list, and so the
    /// order of rows does not matter to them.
    /// </summary>
    private static List<CardDef> Build()
    {
        // The numbers in the row comments count from 0, while CardDef.Number counts from 1. Ids
        // must be unique, because DataSet keys a dictionary by them and a duplicate throws. A new
        // row also needs a place in BoxContents or must be a survivor's special card, or DataSet
        // refuses to write anything. The Bayonet definition inside BAYONET_RIFLE may repeat its
        // parent's id because it is not a row of this list.
        var list = new List<CardDef>
        {
            /* 0 */ Melee("CROWBAR", "Pry Bar", 1, 4, 1, () => P.Hafted("crowbar"), "BLUNT", doors: true, text: "Opens doors quietly.").With(c => c.Type = "STARTING"),
            /* 1 */ new CardDef { Id = "AAAHH", Title = "Cold Hand!", Text = "Something was waiting in the dark. A Walker spawns in your zone; discard this card.", Glyph = () => P.Scream(), Art = IconKind.Zombie, EquipType = "SPECIAL" },
            /* 2 */ Melee("FIRE_AXE", "Station Axe", 1, 4, 2, () => P.Hafted("axe"), "BLUNT", doors: true, doorNoise: true),
            /* 3 */ Melee("PIPE_WRENCH", "Plumber's Friend", 1, 3, 1, () => P.Hafted("wrench", 62), "BLUNT", doors: true).With(c => c.Type = "STARTING"),
            /* 4 */ Melee("BASEBALL_BAT", "Slugger", 1, 3, 1, () => P.Hafted("bat"), "BLUNT", text: "Combine with Roofing Nails."),
            /* 5 */ Melee("HUNTING_KNIFE", "Skinning Knife", 1, 4, 1, () => P.Blade(46, 12, 3, true), text: "Quiet, quick and always at hand.").With(c => c.Skills.Add("KNIFE_BUFF")),
            /* 6 */ Item("BOTTLE", "Empty Bottle", () => P.Bottle(false), "Combine with Siphoned Fuel to make a Firebottle."),
            /* 7 */ Melee("MEAT_CLEAVER", "Butcher's Chopper", 1, 4, 2, () => P.Blade(40, 22, 0, false, cleaver: true)),
            /* 8 */ Item("CANNED_BEANS", "Beans, Dented Tin", () => P.Can(false), "Food. Worth little in a fight, everything in a long night.", IconKind.Food),
            /* 9 */ Ranged("SNUB_REVOLVER", "Pocket Six", 0, 1, 1, 4, 1, () => P.Revolver(22)).With(c => c.Type = "STARTING"),
            /* 10 */ Ranged("PUMP_SHOTGUN", "Farmhand Pump", 0, 1, 2, 4, 2, () => P.Gun(44, true, false, false, pump: true, bore: 9), "SHOTGUN"),
            /* 11 */ Ranged("SAWN_OFF", "Short Barrels", 0, 1, 3, 3, 1, () => P.Gun(20, false, false, false, bore: 10), "SHOTGUN", text: "Two barrels, one bad idea.").With(c => c.Dual = true),
            /* 12 */ Ranged("SERVICE_PISTOL", "Duty Pistol", 0, 1, 1, 4, 1, () => P.Pistol(40)).With(c => c.Dual = true),
            /* 13 */ Ranged("HUNTING_RIFLE", "Deer Rifle", 1, 3, 1, 3, 2, () => P.Gun(50, true, false, true), "RIFLE"),
            /* 14 */ Ranged("CROSSBOW", "Barn Crossbow", 0, 2, 1, 4, 2, () => P.Bow(true), "BOW", noise: false),
            /* 15 */ Ranged("COMPOUND_BOW", "Recurve of Ash", 0, 2, 1, 3, 1, () => P.Bow(false), "BOW", noise: false).With(c => c.Skills.Add("BOW_EXTRA_DAMAGE")),
            /* 16 */ Ranged("NAIL_GUN", "Framing Nailer", 0, 1, 2, 4, 1, () => P.NailGun(), "AUTO", noise: false),
            /* 17 */ Ranged("FLAME_THROWER", "Weed Burner", 0, 1, -1, -1, 2, () => P.Flamer(), "FLAME", text: "Every zombie in the target zone burns. No roll needed.").With(c => c.IconScale = 0.9f),
            /* 18 */ Item("FLASHLIGHT", "Torch", () => P.Flashlight(), "Search: draw one extra card while it is in hand.", IconKind.Item, "FLASHLIGHT_DRAW"),
            /* 19 */ Item("FIRST_AID_KIT", "Field Kit", () => P.Medkit(), "Patch up a wound in your zone."),
            /* 20 */ Item("GASOLINE", "Siphoned Fuel", () => P.Jerrycan(), "Combine with an Empty Bottle to make a Firebottle."),
            /* 21 */ Item("WATER_JUG", "Rain Barrel Water", () => P.Can(true), "Food. Clean water, the rarest thing in town.", IconKind.Food),
            /* 22 */ Item("RICE_SACK", "Sack of Rice", () => P.Sack(), "Food. Heavy, dry and worth the carry.", IconKind.Food),
            /* 23 */ Item("PISTOL_ROUNDS", "Box of Nines", () => P.Rounds(3), "Reroll your pistol dice while this is equipped.", IconKind.Item, "PISTOL_AMMO"),
            /* 24 */ Item("SHELL_BOX", "Red Shells", () => P.Box(false), "Reroll your shotgun dice while this is equipped.", IconKind.Item, "SHOTGUN_AMMO"),
            /* 25 */ Item("HOLLOW_POINTS", "Soft-Nose Rounds", () => P.Rounds(2), "Firearms deal +1 damage on a 6.", IconKind.Item, "HOLLOW_POINT_ROUNDS"),
            /* 26 */ Item("RIFLE_SCOPE", "Glass Eye", () => P.Scope(), "Fit it to a rifle: +1 to hit.", IconKind.Item, "RIFLE_SCOPE_MOD").With(c => c.IsAccessory = true),
            /* 27 */ Item("COIN_JAR", "Tip Jar", () => P.Jar(), "A jar of coins. Throw it to draw them away.", IconKind.Item, "SPARE_CHANGE"),
            /* 28 */ Melee("TANTO_BLADE", "Short Tanto", 1, 3, 1, () => P.Blade(40, 10, 2, true), text: "Held in the off hand beside a long blade.").With(c => c.Skills.Add("WAKIZACHI")),
            /* 29 */ Melee("MACHETE", "Cane Knife", 1, 4, 2, () => P.Blade(58, 14, 5, false)).With(c => c.Dual = true),
            /* 30 */ Item("LASER_POINTER", "Red Dot", () => P.Laser(), "Fit it to a firearm: +1 to hit. A dual pair with one dot fires one gun.", IconKind.Item, "LASER_POINTER").With(c => c.IsAccessory = true),
            /* 31 */ Melee("KATANA", "Heirloom Sword", 1, 4, 2, () => P.Blade(64, 11, 6, true)),
            /* 32 */ Melee("SLEDGEHAMMER", "Demolition Maul", 1, 4, 2, () => P.Hafted("hammer", 76), "BLUNT", doors: true, doorNoise: true),
            /* 33 */ Melee("CHAINSAW", "Tree Cutter", 5, 5, 2, () => P.Chainsaw(), "CHAINSAW", doors: true, doorNoise: true, noise: true),
            /* 34 */ Ranged("SUBMACHINE_GUN", "Chatter Box", 0, 1, 3, 5, 1, () => P.Gun(30, false, true, false), "AUTO"),
            /* 35 */ Ranged("ASSAULT_RIFLE", "Carbine", 0, 3, 3, 4, 1, () => P.Gun(44, true, true, false), "AUTO"),
            /* 36 */ new CardDef { Id = "MOLOTOV", Title = "Firebottle", Kind = "WeaponCard", EquipType = "RANGED_WEAPON", Art = IconKind.Special, Glyph = () => P.Bottle(true), CombatType = "RANGED", MinRange = 0, MaxRange = 1, Dice = -1, ToHit = -1, Damage = 3, AttackNoise = true, SpecialCard = true, Sound = "FLAME", Text = "Burns every zombie in the target zone. Made, not found." },
            /* 37 */ Ranged("LEVER_RIFLE", "Lever Action", 1, 3, 1, 3, 1, () => P.Gun(46, true, false, false), "RIFLE"),
            /* 38 */ Melee("NAILBAT", "Spiked Slugger", 2, 3, 1, () => P.Hafted("nailbat"), "BLUNT", text: "A bat that learned a hard lesson.").With(c => { c.SpecialCard = true; c.Art = IconKind.Special; }),
            /* 39 */ Item("NAILS", "Roofing Nails", () => P.Nails(), "Combine with a Slugger."),
            /* 40 */ Melee("IRON_SKILLET", "Cast-Iron Skillet", 1, 3, 1, () => P.Hafted("pan"), "BLUNT", text: "Deflects a bite: rerolls your melee dice once per turn.").With(c => { c.Type = "STARTING"; c.Skills.Add("THE_HOLY_PAN"); c.Armor = 0; }),
            /* 41 */ Melee("BRASS_KNUCKLES", "Knuckle Dusters", 2, 4, 1, () => P.Knuckles(), "BLUNT").With(c => c.Skills.Add("ZOMB_KNUCKLES_BUFF")),
            /* 42 */ Armor("RIOT_SHIELD", "Riot Shield", 4, () => P.Shield(false), "Armor 4+. Blocks a wound on 4 or more."),
            /* 43 */ Armor("LEATHER_JACKET", "Road Leathers", 5, () => P.Jacket(), "Armor 5+."),
            /* 44 */ Armor("WELDING_MASK", "Welder's Visor", 6, () => P.Helmet(true), "Armor 6+."),
            /* 45 */ Armor("MOTORCYCLE_HELMET", "Crash Helmet", 5, () => P.Helmet(false), "Armor 5+."),
            /* 46 */ Companion("GUARD_DOG", "Brindle", () => P.Dog(), true, false, true, 1, 4, "A loyal guard dog. Bites in your zone.", "DOG_BUFF"),
            /* 47 */ Companion("TRACKER_HOUND", "Old Sniffer", () => P.Dog(), true, true, true, 1, 4, "Carries one item for you. Sniffs out an extra card when you search.", "SEARCHER_BUFF1"),
            /* 48 */ Companion("ALLEY_CAT", "Soot the Cat", () => P.Cat(), false, false, false, 0, 6, "Cannot fight. Its hiss warns you: reroll a search once per turn.", "SEARCHER_BUFF2"),
            /* 49 */ Companion("PACK_MULE", "Bramble the Mule", () => P.Mule(), false, false, false, 0, 6, "Cannot fight. Carries two more cards in your reserve.", "HOARD_MULE"),
            /* 50 */ Ranged("GLOVEBOX_REVOLVER", "Glovebox Six", 0, 1, 2, 4, 1, () => P.Revolver(30)).With(c => c.Type = "PIMP_MOBILE"),
            /* 51 */ Ranged("TRUNK_SHOTGUN", "Trunk Gauge", 0, 1, 3, 4, 2, () => P.Gun(36, true, false, false, bore: 10), "SHOTGUN").With(c => c.Type = "PIMP_MOBILE"),
            /* 52 */ Melee("TIRE_IRON", "Lug Wrench", 1, 3, 1, () => P.Hafted("crowbar", 58), "BLUNT", doors: true).With(c => c.Type = "PIMP_MOBILE"),
            /* 53 */ Item("WALKIE_TALKIE", "Handset", () => P.Radio(), "Call a friend: +1 zone per move while held.", IconKind.Item, "PLUS_ONE_ZONE_PER_MOVE_ITEM"),
            /* 54 */ Item("BINOCULARS", "Field Glasses", () => P.Binoculars(), "+1 maximum range to ranged weapons.", IconKind.Item, "PLUS_ONE_MAX_RANGE_ITEM"),
            /* 55 */ Item("ROAD_MAP", "Folded Map", () => P.Map(), "Search: draw one extra card.", IconKind.Item, "SEARCH_PLUS_ONE_ITEM"),
            /* 56 */ Item("DUFFEL_BAG", "Army Duffel", () => P.Bag(), "One more reserve slot while you carry it.", IconKind.Item, "EXTRA_SLOT_ITEM"),
            /* 57 */ Item("CAMP_STOVE", "Camp Stove", () => P.Stove(), "Food. A hot meal: counts as two food.", IconKind.Food),
            /* 58 */ Item("ENERGY_BARS", "Trail Bars", () => P.Bars(), "Food.", IconKind.Food),
            /* 59 */ Item("SMOKED_HAM", "Smoked Ham", () => P.Ham(), "Food. The smell draws a crowd.", IconKind.Food),
            /* 60 */ Melee("PICKAXE", "Miner's Pick", 1, 4, 2, () => P.Hafted("pick"), "BLUNT", doors: true, doorNoise: true),
            /* 61 */ Armor("BULLETPROOF_VEST", "Kevlar Vest", 4, () => P.Vest(), "Armor 4+. Turn it around when it stops a bullet: a damaged vest is armor 6+.").With(c => { c.SpecialCard = true; c.EquipType = "ITEM"; }),
            /* 62 */ Melee("ROYAL_MACE", "Crowned Mace", 2, 4, 2, () => P.Hafted("mace"), "BLUNT").With(c => c.Skills.Add("KINGS_MACE")),
            /* 63 */ Melee("VIKING_BLADE", "Longship Sword", 2, 4, 2, () => P.Blade(58, 14, 0, true)).With(c => c.Skills.Add("NORSE_SWORD")),
            /* 64 */ Armor("ROUND_SHIELD", "Linden Shield", 5, () => P.Shield(true), "Armor 5+. Reroll a failed armor roll once per turn.").With(c => { c.Skills.Add("NORSE_SHIELD"); c.Skills.Add("SHIELD_REROLL"); }),
            /* 65 */ Melee("BONE_KNIFE", "Bone Kukri", 1, 3, 1, () => P.Blade(42, 14, 9, false)).With(c => c.Skills.Add("BONE_KUKRI")),
            /* 66 */ Melee("BONE_BLADE", "Ossuary Blade", 2, 4, 1, () => P.Blade(56, 14, 3, true)).With(c => c.Skills.Add("BONE_SWORD")),
            /* 67 */ Melee("HOOKED_DAGGER", "Hook Knife", 1, 3, 1, () => P.Blade(40, 12, 12, true)).With(c => c.Skills.Add("CURVED_DAGGER")),
            /* 68 */ Melee("BEARDED_AXE", "Bearded Axe", 1, 3, 2, () => P.Hafted("axe", 64), "BLUNT", doors: true).With(c => c.Skills.Add("DWARVEN_AXE")),
            /* 69 */ Melee("CRESCENT_SABER", "Crescent Saber", 2, 4, 1, () => P.Blade(60, 14, 14, true)).With(c => c.Skills.Add("SCIMITAR")),
            /* 70 */ Melee("WAR_CHOPPER", "Siege Cleaver", 1, 4, 3, () => P.Blade(50, 26, 0, false, cleaver: true)).With(c => c.Skills.Add("WAR_CLEAVER")),
            /* 71 */ Melee("DIRK", "Highland Dirk", 1, 3, 1, () => P.Blade(44, 9, 0, true)).With(c => c.Skills.Add("HEAVY_DAGGER")),
            /* 72 */ Melee("CLAYMORE", "Twohander", 3, 4, 2, () => P.Blade(70, 13, 0, true), noise: false).With(c => c.Skills.Add("HEAVY_SWORD")),
            /* 73 */ Item("SPELL_TOME", "Ashen Grimoire", () => P.Book(), "Grants a spell action each turn.", IconKind.Magic, "MAGIC_ACTION", "SPELLBOOK"),
            /* 74 */ Ranged("RUNE_STAFF", "Rune Staff", 0, 2, 2, 4, 1, () => P.Hafted("staff"), "MAGIC", noise: false, text: "Casts a wave of force at range 0-2.").With(c => { c.Art = IconKind.Magic; c.Skills.Add("POWER_WAVE"); c.Skills.Add("MANA_RAIN"); }),
            /* 75 */ Armor("WARDING_AMULET", "Warding Charm", 5, () => P.Amulet(), "Armor 5+. Its ward hardens your skin.").With(c => { c.Art = IconKind.Magic; c.Skills.Add("IRON_HIDE"); c.Skills.Add("ENCHANTMENT_ACTION"); }),
            /* 76 */ Melee("HALBERD", "Watch Halberd", 2, 4, 2, () => P.Hafted("halberd", 80)).With(c => { c.MaxRange = 1; c.Skills.Add("REACH"); }),
            /* 77 */ Ranged("THROWING_AXES", "Pair of Hatchets", 0, 1, 2, 4, 1, () => P.Throwing(), "BLADE", noise: false).With(c => c.Skills.Add("THROW")),
            /* 78 */ Melee("OGRE_CLUB", "Knotted Club", 1, 4, 3, () => P.Hafted("club", 74), "BLUNT").With(c => c.Skills.Add("GIANT")),
            /* 79 */ Item("RAGE_TOTEM", "Blood Totem", () => P.Totem(), "While held, rage grants a die per wound.", IconKind.Magic, "BATTLE_RAGE"),
            /* 80 */ Item("ALCHEMY_KIT", "Alembic Case", () => P.Flask(), "Transmute a card and cast twice.", IconKind.Magic, "TRANSMUTATION", "DOUBLE_CASTING", "SPELLCASTER"),
            /* 81 */ Item("HEADLAMP", "Caver's Lamp", () => P.Flashlight(), "Search: draw one extra card, even from the reserve.", IconKind.Item, "FLASHLIGHT_DRAW_FREE"),
            /* 82 */ Ranged("SNIPER_RIFLE", "Long Shot", 1, 3, 1, 2, 2, () => P.Gun(56, true, true, true), "RIFLE").With(c => c.Skills.Add("SNIPER_RIFLE_SCOPE")),
            /* 83 */ Item("DOG_WHISTLE", "Silent Whistle", () => P.Whistle(), "Your dog gets a free action each turn.", IconKind.Item, "DOG_ACTION_ITEM"),
            /* 84 */ Melee("THE_GRIMVALER", "Grimvaler", 3, 4, 2, () => P.Blade(66, 20, 4, true), noise: true, text: "A black blade that sings when it cuts. Decide how many dice to roll.").With(c => { c.UltraRed = true; c.Skills.Add("THE_GRIMVALER_SKILL"); }),
            /* 85 */ Item("GUNBELT", "Twin Holsters", () => P.Belt(), "Pistols become dual weapons.", IconKind.Item, "GUNMAN_BUFF"),
            /* 86 */ Item("LOCKPICKS", "Pick Roll", () => P.Lockpicks(), "Open a door without a sound.", IconKind.Item, "BREAK_IN_ITEM"),
            /* 87 */ Melee("BOLT_CUTTERS", "Bolt Cutters", 1, 4, 1, () => P.Cutters(), "BLUNT", doors: true),
            /* 88 */ Melee("BOAT_HOOK", "Boat Hook", 1, 4, 1, () => P.Hafted("hook", 72), "BLUNT", text: "Starting gear for a late arrival.").With(c => { c.Type = "STARTING"; c.SpecialCard = true; }),
            /* 89 */ Ranged("MACHINE_PISTOL", "Stinger", 0, 1, 2, 4, 1, () => P.Pistol(36, mag: true), "AUTO").With(c => c.Dual = true),
            /* 90 */ Ranged("HAND_CANNON", "Big Iron", 0, 2, 1, 3, 3, () => P.Revolver(48), "RIFLE").With(c => c.MinDangerLevel = "YELLOW"),
            /* 91 */ Ranged("STORM_CANNON", "Thunderbox", 0, 2, 4, 3, 2, () => P.Gun(40, true, false, false, drum: true, bore: 11), "SHOTGUN").With(c => { c.UltraRed = true; c.Skills.Add("FULL_AUTO_ITEM"); }),
            /* 92 */ Melee("EMBER_BLADE", "Ember Edge", 3, 3, 2, () => P.Blade(62, 16, 8, true)).With(c => { c.UltraRed = true; c.Skills.Add("BONUS_HIT_EMBER"); }),
            /* 93 */ Ranged("BAYONET_RIFLE", "Trench Rifle", 1, 2, 1, 3, 2, () => P.Gun(48, true, false, false), "RIFLE", text: "GUN or BLADE: fix the bayonet to fight up close.")
                .With(c => c.Bayonet = new CardDef { Id = "BAYONET_RIFLE", Title = "Fixed Bayonet", Kind = "WeaponCard", EquipType = "MELEE_WEAPON", Glyph = () => P.Blade(40, 10, 0, false), CombatType = "MELEE", Dice = 1, ToHit = 4, Damage = 1, Sound = "BLADE" }),
            /* 94 */ Melee("FIRE_EXTINGUISHER", "Red Canister", 1, 4, 1, () => P.Extinguisher(), "BLUNT", doors: true, doorNoise: true),
            /* 95 */ Item("TINNED_PEACHES", "Tinned Peaches", () => P.Can(false), "Food. Sweet enough to make you smile once more.", IconKind.Food),
            /* 96 */ Item("SIGNAL_FLARE", "Road Flare", () => P.Flare(), "Throw it up to 2 zones away: the dead follow the light.", IconKind.Item, "LOUD_ITEM"),
            /* 97 */ Item("BANDAGES", "Clean Gauze", () => P.Bandage(), "Discard to remove a wound card."),
            /* 98 */ Item("BROADHEAD_ARROWS", "Broadheads", () => P.Arrows(), "Bows deal +1 damage.", IconKind.Item, "BOW_EXTRA_DAMAGE"),
        };
        // Position gives the number: CROWBAR at index 0 becomes 1 and BROADHEAD_ARROWS at index 98
        // becomes 99. Inserting or removing a row would renumber all that follow. Zero stays free
        // for Wounded.
        for (int i = 0; i < list.Count; i++) list[i].Number = i + 1;
        // Pairs are entered from both sides, because the writer prints only a card's own list.
        // First throws when the id is missing, so renaming either card without changing these
        // lines stops the program as the table is built.
        list.First(c => c.Id == "BASEBALL_BAT").CombinesWith.Add("NAILS");
        list.First(c => c.Id == "NAILS").CombinesWith.Add("BASEBALL_BAT");
        // Only the partner is recorded, not what the pair makes; for the player, the card texts
        // name the Firebottle.
        list.First(c => c.Id == "BOTTLE").CombinesWith.Add("GASOLINE");
        list.First(c => c.Id == "GASOLINE").CombinesWith.Add("BOTTLE");
        // Both accessories receive the same ten partners, and the link runs one way: the guns do
        // not list the accessory. The partner ids are plain text and are not looked up here, so
        // they must match the table by hand. A new firearm does not join by itself; until its id
        // is added here, neither accessory names it as a partner. Shotguns, bows and BAYONET_RIFLE
        // are not in the list.
        foreach (var acc in new[] { "LASER_POINTER", "RIFLE_SCOPE" })
            list.First(c => c.Id == acc).CombinesWith.AddRange(new[] { "SERVICE_PISTOL", "SNUB_REVOLVER", "HUNTING_RIFLE", "LEVER_RIFLE", "ASSAULT_RIFLE", "SUBMACHINE_GUN", "SNIPER_RIFLE", "MACHINE_PISTOL", "GLOVEBOX_REVOLVER", "HAND_CANNON" });
        return list;
    }

    /// <summary>The wound card: not an equipment identity but placed in inventories like one.</summary>
    public static readonly CardDef Wounded = new()
    {
        Id = "WOUNDED", Title = "Wounded", Text = "A wound takes up a place in your inventory. Two and you fall.",
        Glyph = () => P.Wound(), Art = IconKind.Special, EquipType = "SPECIAL", SpecialCard = true, Number = 0,
    };
}
