/*
 * Checks that the content loader turns the fixture's catalogue and box files into the expected
 * boxes, cards and survivors, and that it refuses damaged files with an exact error. The first
 * three tests load the fixture and compare ids, order, defaults and shared templates. The other
 * two load an edited copy from a directory of its own, inspect the ContentException and delete the
 * copy again. BrokenFiles supplies the edits for the first of those two.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Cards;

public class ContentLoaderTests
{
    [Fact]
    public void LoadsBoxesInCatalogueOrderWithTheirLists()
    {
        var catalog = FixtureContent.Load();

        // Sequences are compared position by position, so a box that loads correctly but in
        // another place fails too.
        Assert.Equal(new[] { ExpansionId.CORE_1, ExpansionId.CORE_3, ExpansionId.EXPANSION_1 }, catalog.expansions.Select(e => e.id));
        var harbor = catalog.expansions[0];
        Assert.Equal("Harbor Nights", harbor.expansionName);
        // Single also fails if the box lists the crowbar twice, so the three copies must come from
        // one list line with quantity 3.
        Assert.Equal(3, harbor.equipDeck.Single(l => l.card.id == CardId.CROWBAR).quantity);
        Assert.Equal(1, harbor.equipDeck.Single(l => l.card.id == CardId.AAAHH).quantity);
        Assert.Equal(new[] { CardId.GLOVEBOX_REVOLVER, CardId.TRUNK_SHOTGUN, CardId.TIRE_IRON }, harbor.pimpMobileDeck.Select(l => l.card.id));
        Assert.Equal(new[] { CardId.FIRE_AXE, CardId.PIPE_WRENCH, CardId.HUNTING_KNIFE, CardId.MEAT_CLEAVER, CardId.SNUB_REVOLVER }, harbor.startingCards);
        Assert.Equal(CardId.IRON_SKILLET, harbor.extraStartingCard);
        Assert.Equal(new[] { "Cards/MOLOTOV", "Cards/NAILBAT", "Cards/WOUNDED", "Cards/IRON_SKILLET" }, harbor.specialCardResources.Select(r => r.resourcePath));
        Assert.Equal(new[] { 1, 2, 3 }, harbor.zombieDeck.Select(z => z.number));

        // A box may list designs that live in another box: it gets the very same template.
        var rivals = catalog.expansions[1];
        Assert.Same(catalog.GetTemplate(CardId.CROWBAR), rivals.equipDeck[0].card);
        // "copies" gives one list entry per physical card.
        Assert.Equal(new[] { 10, 10, 11 }, catalog.expansions[2].zombieDeck.Select(z => z.number));
    }

    [Fact]
    public void ReadsEveryKindOfDesignWithItsDefaults()
    {
        var catalog = FixtureContent.Load();

        // IsType demands the exact class, so a design built as another kind of card fails before
        // its numbers are read.
        var pistol = Assert.IsType<WeaponCard>(catalog.GetTemplate(CardId.SERVICE_PISTOL));
        Assert.Equal((CombatType.RANGED, 0, 1, 1, 4, 1, true), (pistol.combatType, pistol.minRange, pistol.maxRange, pistol.dice, pistol.toHit, pistol.damage, pistol.dual));
        Assert.Equal(new[] { "PISTOL_AMMO", "SPARE_CHANGE" }, pistol.skills.Select(s => s.key));
        Assert.Equal("Cards/SERVICE_PISTOL", pistol.resourcePath);
        Assert.Equal(ExpansionId.CORE_1, pistol.expansion);
        Assert.True(pistol.IsTemplate);
        Assert.NotNull(pistol.bayonet);
        // The bayonet has numbers of its own, which must not be mixed with the pistol's: the
        // pistol is RANGED with toHit 4, the bayonet MELEE with toHit 5.
        Assert.Equal(("Pistol Whip", CombatType.MELEE, 5, 1), (pistol.bayonet!.title, pistol.bayonet.combatType, pistol.bayonet.toHit, pistol.bayonet.dice));

        var bat = Assert.IsType<WeaponCard>(catalog.GetTemplate(CardId.BASEBALL_BAT));
        Assert.Equal((1, 3, 1), (bat.dice, bat.toHit, bat.damage));
        Assert.Equal(new[] { CardId.NAILS }, bat.combinesWith);

        var molotov = Assert.IsType<WeaponCard>(catalog.GetTemplate(CardId.MOLOTOV));
        Assert.True(molotov.specialCard);
        // Dice and toHit are both -1 although the card has damage 3, so code that reads weapon
        // cards cannot take these two numbers to be positive.
        Assert.Equal((-1, -1, 3), (molotov.dice, molotov.toHit, molotov.damage));

        var dog = Assert.IsType<CompanionCard>(catalog.GetTemplate(CardId.GUARD_DOG));
        Assert.Equal((EquipType.COMPANION, CardType.COMPANION, true, true, true), (dog.equipType, dog.type, dog.dog, dog.canCarryEquip, dog.canAttack));
        var cat = Assert.IsType<CompanionCard>(catalog.GetTemplate(CardId.ALLEY_CAT));
        // The cat is a companion like the dog but has all three flags false, so the flags belong
        // to the single card and do not follow from its kind.
        Assert.Equal((false, false, false), (cat.dog, cat.canCarryEquip, cat.canAttack));

        var whistle = Assert.IsType<ArmorCard>(catalog.GetTemplate(CardId.DOG_WHISTLE));
        Assert.Equal((4, true), (whistle.armor, whistle.requiresAnimal));
        var laser = catalog.GetTemplate(CardId.LASER_POINTER)!;
        Assert.True(laser.isAccessory);
        // Single returns the only element, so this line checks both that there is one skill and
        // that it has this class.
        Assert.IsType<CardModifierSkill>(Assert.Single(laser.skills));
        Assert.Equal(CardType.STARTING, catalog.GetTemplate(CardId.FIRE_AXE)!.type);
        Assert.Equal(1f, laser.iconScale);
        Assert.Equal(DangerLevelColor.BLUE, laser.minDangerLevel);

        var zombie = catalog.expansions[0].zombieDeck[2];
        Assert.Equal(CardId.ZOMBIE, zombie.id);
        // The zombie has four danger lines, a number the loader insists on (see the "4 lines" row
        // in BrokenFiles). The last one has quantity -1 and type ABOMINATION, so a quantity is not
        // always a plain count.
        Assert.Equal(new[] { 0, 1, 2, -1 }, zombie.dangerLevels.Select(l => l.quantity));
        Assert.Equal(ZombieSpawnType.ABOMINATION, zombie.dangerLevels[3].type);
        Assert.Equal(SpecialSpawn.ManHole, catalog.expansions[0].zombieDeck[1].specialSpawn);
    }

    [Fact]
    public void ReadsSurvivorsWithSpecialCardSkillsAndZombieVariant()
    {
        var catalog = FixtureContent.Load();
        var harbor = catalog.expansions[0];
        var mara = harbor.survivors[0];

        Assert.Equal((SurvivorId.MARA, ExpansionId.CORE_1, "Mara", "Mara Quillon"), (mara.id, mara.expansion, mara.survivorName, mara.fullName));
        Assert.Equal(0.4f, mara.color.Y);
        Assert.Equal("CAMP_STOVE", mara.specialCardTemplate);
        Assert.Equal(new[] { "TWO_COCKTAILS" }, mara.skillsDanger0);
        Assert.Equal(new[] { "SPARE_CHANGE" }, mara.skillsDanger1);
        Assert.Equal(SurvivorId.MARA_Z, mara.zombieVersionTemplate!.id);
        // The variant has an id of its own, MARA_Z, but belongs to the same box as the survivor it
        // is nested in.
        Assert.Equal(ExpansionId.CORE_1, mara.zombieVersionTemplate.expansion);

        // The survivor's own card is in none of the box's lists, and is still found in the box.
        Assert.DoesNotContain(harbor.equipDeck, l => l.card.id == CardId.CAMP_STOVE);
        Assert.Same(catalog.GetTemplate(CardId.CAMP_STOVE), harbor.FindEquip(CardId.CAMP_STOVE));
        // FindEquip answers for the box it is called on: the id that harbor resolves gives null on
        // the second box, although the catalogue as a whole knows the card.
        Assert.Null(catalog.expansions[1].FindEquip(CardId.CAMP_STOVE));
        Assert.Same(catalog.GetTemplate(CardId.TRUNK_SHOTGUN), harbor.FindEquip(CardId.TRUNK_SHOTGUN));
        // An id the box does not have gives null and no exception, so callers have to check the
        // result.
        Assert.Null(harbor.FindEquip(CardId.PUMP_SHOTGUN));
    }

    /// <summary>
    /// The text to find must match the fixture file, so rewording a box file means updating its
    /// rows here. Indexes count the entries of the file from zero, not the physical cards: the fog
    /// box loads as 10, 10, 11, yet the entry numbered 11 is reported as zombieDeck[1] because both
    /// tens come from one entry. Changing that 11 to 3 clashes with harbor's zombie 3, so numbers
    /// are checked across boxes. The id "0" has a row because .NET enum parsing accepts numeric
    /// text, which the loader must refuse.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenFiles => new()
    {
        // file edited, text found, replaced by, entry named, problem named
        { "boxes/harbor.json", "\"opensDoors\": true }", "\"opensDoor\": true }", "cards[0] CROWBAR", "unknown key \"opensDoor\"" },
        { "boxes/harbor.json", "\"MELEE_WEAPON\", \"title\": \"Dock Bar\"", "\"MELEE_WEAPN\", \"title\": \"Dock Bar\"", "cards[0] CROWBAR", "\"MELEE_WEAPN\" is not a EquipType" },
        { "boxes/harbor.json", "{ \"id\": \"CROWBAR\", \"kind\": \"weapon\"", "{ \"id\": \"CROW_BAR\", \"kind\": \"weapon\"", "cards[0]", "\"CROW_BAR\" is not a CardId" },
        { "boxes/harbor.json", "{ \"id\": \"CROWBAR\", \"kind\": \"weapon\"", "{ \"id\": \"0\", \"kind\": \"weapon\"", "cards[0]", "\"0\" is not a CardId" },
        { "boxes/harbor.json", "\"kind\": \"weapon\", \"equipType\": \"MELEE_WEAPON\", \"title\": \"Dock Bar\"", "\"kind\": \"sword\", \"equipType\": \"MELEE_WEAPON\", \"title\": \"Dock Bar\"", "cards[0] CROWBAR", "\"sword\"" },
        { "boxes/harbor.json", "\"title\": \"Tin of Nails\", ", "", "cards[3] NAILS", "missing \"title\"" },
        { "boxes/harbor.json", "\"skills\": [\"PISTOL_AMMO\", \"SPARE_CHANGE\"]", "\"skills\": [\"PISTOL_AMMO\", \"SPARE_COINS\"]", "cards[8] SERVICE_PISTOL", "skill \"SPARE_COINS\" is not defined" },
        { "boxes/harbor.json", "\"title\": \"Pistol Whip\", ", "\"title\": \"Pistol Whip\", \"armor\": 2, ", "cards[8] SERVICE_PISTOL bayonet", "unknown key \"armor\"" },
        { "boxes/harbor.json", "\"combinesWith\": [\"GASOLINE\"]", "\"combinesWith\": [\"KATANA\"]", "cards[4] BOTTLE", "combinesWith KATANA, which no box defines" },
        { "boxes/harbor.json", "\"dice\": 1, \"toHit\": 4,", "\"dice\": 1, \"toHit\": 4, \"dice\": 2,", "cards[0]", "key \"dice\" given twice" },
        { "boxes/harbor.json", "\"quantity\": 3 }", "\"quantity\": 0 }", "equipDeck[0] CROWBAR", "at least 1" },
        { "boxes/harbor.json", "\"companionCards\": [ \"GUARD_DOG\", \"ALLEY_CAT\" ]", "\"companionCards\": [ \"GUARD_DOG\", \"CROWBAR\" ]", "companionCards[1]", "CROWBAR is not a companion" },
        { "boxes/harbor.json", "\"WOUNDED\", \"IRON_SKILLET\" ]", "\"WOUNDED\" ]", "extraStartingCard", "specialCardResources" },
        { "boxes/harbor.json", "{ \"text\": \"Walkers\", \"quantity\": 6, \"type\": \"WALKER\" } ] },", "] },", "zombieDeck[0] #1", "4 lines" },
        { "boxes/harbor.json", "\"specialCard\": \"CAMP_STOVE\"", "\"specialCard\": \"CAMPING_STOVE\"", "survivors[0] MARA", "\"CAMPING_STOVE\" is not defined" },
        { "boxes/harbor.json", "\"skills\": [[\"TWO_COCKTAILS\"]", "\"skills\": [[\"THREE_COCKTAILS\"]", "survivors[0] MARA", "skill \"THREE_COCKTAILS\" is not defined" },
        { "boxes/harbor.json", "\"zombieVersion\": { \"id\": \"MARA_Z\", \"survivorName\"", "\"zombieVersion\": { \"id\": \"MARA_Z\", \"name\"", "survivors[0] MARA zombieVersion MARA_Z", "missing \"survivorName\"" },
        { "boxes/harbor.json", "\"name\": \"Harbor Nights\",", "\"name\": \"Harbor Nights\", \"nmae\": 1,", "", "unknown key \"nmae\"" },
        { "boxes/harbor.json", "", "{ \"id\": \"CORE_1\", \"name\": ", "", "not valid JSON" },
        { "boxes/rivals.json", "{ \"card\": \"CROWBAR\", \"quantity\": 2 },", "{ \"card\": \"KATANA\", \"quantity\": 2 },", "equipDeck[0]", "card KATANA is not defined in any box" },
        { "boxes/fog.json", "\"cards\": [", "\"cards\": [ { \"id\": \"NAILS\", \"kind\": \"equip\", \"equipType\": \"ITEM\", \"title\": \"More Nails\" },", "cards[0] NAILS", "already defined in boxes/harbor.json" },
        { "boxes/fog.json", "{ \"number\": 11,", "{ \"number\": 3,", "zombieDeck[1] #3", "number 3 is used twice" },
        { "boxes/fog.json", "\"id\": \"EXPANSION_1\"", "\"id\": \"EXPANSION_9\"", "", "\"EXPANSION_9\" is not a ExpansionId" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void RefusesABrokenFileNamingFileAndEntry(string file, string find, string replace, string entry, string problem)
    {
        var dir = FixtureContent.EditedCopy(file, find, replace);
        // The copy is deleted in the finally block, so a row whose assertion fails leaves no
        // directory behind.
        try
        {
            // Throws accepts only this exact exception type; a JSON or file exception that escapes
            // the loader unwrapped fails the test.
            var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
            Assert.Equal(file, e.File);
            // The entry is compared whole, so index, id and nested part must all be right, as in
            // "cards[8] SERVICE_PISTOL bayonet". Where the id itself cannot be read, only the
            // position is given: CROW_BAR is reported as "cards[0]".
            Assert.Equal(entry, e.Entry);
            // Only a part of the message is compared, so the wording around the named problem may
            // change without touching the rows.
            Assert.Contains(problem, e.Message);
            // The message repeats the file name at its start, so whoever sees only the message can
            // still tell which file to open.
            Assert.StartsWith(e.File, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The two kinds of failure differ: a path inside the content folder with no readable file
    /// "cannot be read", while a relative or rooted path that ends outside the folder is refused
    /// for that reason. The rooted path names a file that exists on many Linux systems, so a failed
    /// read would not be enough to pass.
    /// </summary>
    [Theory]
    [InlineData("boxes/mist.json", "cannot be read")]
    [InlineData("../fog.json", "leaves the content folder")]
    [InlineData("/etc/hostname", "leaves the content folder")]
    public void BoxFileTheCatalogueCannotUseIsNamed(string named, string problem)
    {
        var dir = FixtureContent.EditedCopy("catalog.json", "\"boxes/fog.json\"", "\"" + named + "\"");
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
            // The edit is made in catalog.json, but the error must name the box path exactly as
            // the catalogue gives it.
            Assert.Equal(named, e.File);
            Assert.Contains(problem, e.Problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
