/*
 * Feeds inline skill catalogues to SkillTemplates.Parse and checks the templates that come out,
 * their copies, the errors for malformed entries and the way a survivor finds its skills. Three of
 * the tests parse the same Sample text, each anew, so a change made to one set of templates does
 * not reach another test. An entry is found by its key, and its id serves as the key when none is
 * given. The malformed cases bring one-line documents of their own and expect a ContentException
 * that names the file and the entry.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class SkillTemplatesTests
{
    /// <summary>
    /// BONUS_HIT_BLADES has a key that differs from its id, AMBIDEXTROUS names one buff by key and
    /// defines another in place, and SEARCH_PLUS_ONE points at REROLL. The assertions below rely on
    /// these links, so renaming an entry here means following its name through the tests.
    /// </summary>
    private const string Sample = """
    {
      // comments and trailing commas are allowed
      "skills": [
        { "id": "PLUS_ONE_DIE_MELEE", "kind": "BuffSkill", "skillName": "+1 Die: Melee", "description": "One more die.",
          "extraDice": { "combatType": "MELEE", "bonus": 1 }, "stackable": false, "extraAction": { "type": "MELEE" } },
        { "key": "BONUS_HIT_BLADES", "id": "BONUS_HIT", "kind": "BonusHitsSkill", "equipType": ["MACHETE", "KATANA"] },
        { "id": "REROLL", "kind": "RerollSkill", "rerollType": "COMBAT", "usesPerTurn": 1, "affectedEquip": [] },
        { "id": "AMBIDEXTROUS", "kind": "CardModifierSkill", "affectsCardType": "MELEE", "grantsDual": true,
          "buffSkills": [ "PLUS_ONE_DIE_MELEE", { "id": "PLUS_ONE_ROLL_MELEE", "kind": "BuffSkill", "hitModifier": { "combatType": "MELEE", "bonus": 1 } } ] },
        { "id": "SEARCH_PLUS_ONE", "kind": "BrotherInArmsSkill", "brotherInArms": true, "skill": "REROLL" },
        { "id": "STARTS_WITH", "kind": "StartsWithSkill", "quantity": 2, "cardTemplate": "CROWBAR" },
        { "id": "FLASHLIGHT_DRAW", "kind": "DrawSkill", "numberOfCards": 2, "mustBeEquipped": true },
        { "id": "DESTINY", "kind": "ActiveSkill", "oncePerTurn": true },
        { "id": "FRENZY", "kind": "FrenzySkill", "hasCheck": true, "isChecked": false, "extraDice": { "combatType": "COMBAT" } },
        { "id": "ROLL6", "kind": "BonusDamageOnRoll6Skill", "anyWeapon": true },
        { "id": "IRON_HIDE", "kind": "IronHideSkill", "armorModifier": 1, "roll6": "NONE", "requiredEquip": "RIOT_SHIELD" },
        { "id": "TACTICIAN", "kind": "Skill" },
      ],
    }
    """;

    [Fact]
    public void Reads_every_kind_with_its_values()
    {
        var t = SkillTemplates.Parse("skills.json", Sample);
        // IsType accepts the exact runtime type alone, so an entry built as a base or derived
        // class fails here. It also returns the cast object, which the field checks below use.
        var buff = Assert.IsType<BuffSkill>(t.Get("PLUS_ONE_DIE_MELEE"));
        Assert.Equal(("+1 Die: Melee", "One more die.", false), (buff.skillName, buff.description, buff.stackable));
        Assert.Equal((CombatType.MELEE, 1), (buff.extraDice.combatType, buff.extraDice.bonus));
        Assert.Equal(ActionType.MELEE, buff.extraAction.type);
        Assert.Equal(CombatType.NONE, buff.hitModifier.combatType); // untouched bonuses keep their defaults
        // The entry sets none of these four, so the expected values are what a BuffSkill holds
        // when its JSON is silent.
        Assert.Equal((CombatType.MELEE, CardId.NONE, true, true), (buff.roll6, buff.requiredEquip, buff.selfBuff, buff.isChecked));

        var hits = Assert.IsType<BonusHitsSkill>(t.Get("BONUS_HIT_BLADES"));
        Assert.Equal(SkillId.BONUS_HIT, hits.id);
        Assert.Equal([CardId.MACHETE, CardId.KATANA], hits.equipType);
        // An entry with its own key is filed under that key and not under its id, and an unknown
        // key gives null instead of an exception.
        Assert.Null(t.Get("BONUS_HIT"));

        var reroll = Assert.IsType<RerollSkill>(t.Get("REROLL"));
        Assert.Equal((CombatType.COMBAT, 1), (reroll.rerollType, reroll.usesPerTurn));

        var mod = Assert.IsType<CardModifierSkill>(t.Get("AMBIDEXTROUS"));
        Assert.Equal((CombatType.MELEE, true, 2), (mod.affectsCardType, mod.grantsDual, mod.buffSkills.Length));
        // A buff named by key is the catalogue's own instance, not a copy. The second buff was
        // written in place and is read like any other entry.
        Assert.Same(buff, mod.buffSkills[0]);
        Assert.Equal(1, mod.buffSkills[1].hitModifier.bonus);

        var bia = Assert.IsType<BrotherInArmsSkill>(t.Get("SEARCH_PLUS_ONE"));
        Assert.True(bia.brotherInArms);
        Assert.Same(reroll, bia.skill);
        var starts = Assert.IsType<StartsWithSkill>(t.Get("STARTS_WITH"));
        Assert.Equal((2, CardId.CROWBAR), (starts.quantity, starts.cardTemplate));
        var draw = Assert.IsType<DrawSkill>(t.Get("FLASHLIGHT_DRAW"));
        Assert.Equal((2, true), (draw.numberOfCards, draw.MustBeEquipped));
        Assert.True(Assert.IsType<ActiveSkill>(t.Get("DESTINY")).oncePerTurn);
        var frenzy = Assert.IsType<FrenzySkill>(t.Get("FRENZY"));
        // The BuffSkill above ended with isChecked true without naming it, so false here shows
        // that the value written in the entry came through.
        Assert.Equal((true, false), (frenzy.hasCheck, frenzy.isChecked));
        Assert.True(Assert.IsType<BonusDamageOnRoll6Skill>(t.Get("ROLL6")).anyWeapon);
        var hide = Assert.IsType<IronHideSkill>(t.Get("IRON_HIDE"));
        Assert.Equal((1, CombatType.NONE, CardId.RIOT_SHIELD), (hide.armorModifier, hide.roll6, hide.requiredEquip));
        Assert.Equal(typeof(Skill), t.Get("TACTICIAN")!.GetType());
        // DefinedIds goes by identity, not by key: BONUS_HIT is listed although Get("BONUS_HIT")
        // found nothing.
        Assert.Contains(SkillId.BONUS_HIT, t.DefinedIds);
    }

    /// <summary>
    /// Templates share instances, as the buff inside AMBIDEXTROUS is also a catalogue entry, so a
    /// shallow copy would carry a change into the templates. The test therefore looks for new
    /// objects at two levels, the buff and its extraAction, and for a separate list.
    /// </summary>
    [Fact]
    public void Copies_are_deep_and_keep_every_value()
    {
        var t = SkillTemplates.Parse("skills.json", Sample);
        var mod = (CardModifierSkill)t.Get("AMBIDEXTROUS")!;
        var copy = (CardModifierSkill)mod.Copy();
        Assert.NotSame(mod.buffSkills[0], copy.buffSkills[0]);
        Assert.Equal(mod.buffSkills[0].extraDice.bonus, copy.buffSkills[0].extraDice.bonus);
        Assert.NotSame(mod.buffSkills[0].extraAction, copy.buffSkills[0].extraAction);
        var hits = (BonusHitsSkill)t.Get("BONUS_HIT_BLADES")!;
        var hitsCopy = (BonusHitsSkill)hits.Copy();
        // The copy's list grows to three cards while the template must still count two, MACHETE
        // and KATANA. A shared list would give three on both sides.
        hitsCopy.equipType.Add(CardId.CROWBAR);
        Assert.Equal(2, hits.equipType.Count);
        Assert.Equal(("BONUS_HIT_BLADES", SkillId.BONUS_HIT), (hitsCopy.key, hitsCopy.id));
    }

    // a broken definition -> the entry and a word of the message
    [Theory]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"BuffSkill","extraDie":{"bonus":1}}]}""", "LUCKY", "extraDie")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"Buff"}]}""", "LUCKY", "kind")]
    [InlineData("""{"skills":[{"id":"LUCKIEST","kind":"Skill"}]}""", "skills[0]", "LUCKIEST")]
    [InlineData("""{"skills":[{"id":"14","kind":"Skill"}]}""", "skills[0]", "14")]
    [InlineData("""{"skills":[{"kind":"Skill"}]}""", "skills[0]", "id")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"Skill"},{"id":"LUCKY","kind":"Skill"}]}""", "LUCKY", "twice")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"RerollSkill","rerollType":"MELEE,RANGED"}]}""", "LUCKY", "rerollType")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"RerollSkill","usesPerTurn":"1"}]}""", "LUCKY", "usesPerTurn")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"BonusHitsSkill","equipType":["SPORK"]}]}""", "LUCKY", "SPORK")]
    [InlineData("""{"skills":[{"id":"LUCKY","kind":"Skill","oncePerTurn":true}]}""", "LUCKY", "oncePerTurn")]
    [InlineData("""{"skills":[{"id":"AMBIDEXTROUS","kind":"CardModifierSkill","buffSkills":["TACTICIAN"]},{"id":"TACTICIAN","kind":"Skill"}]}""", "AMBIDEXTROUS", "not a buff")]
    [InlineData("""{"skills":[{"id":"AMBIDEXTROUS","kind":"CardModifierSkill","buffSkills":["NOPE"]}]}""", "AMBIDEXTROUS", "NOPE")]
    [InlineData("""{"skills":[{"id":"GIANT","kind":"BrotherInArmsSkill","skill":"NOPE"}]}""", "GIANT", "NOPE")]
    [InlineData("""{"skills":[{"id":"GIANT","kind":"BuffSkill","extraDice":{"combatType":"MELEE","bonsu":1}}]}""", "GIANT", "bonsu")]
    [InlineData("""{"skill":[]}""", "", "skill")]
    [InlineData("""{"skills":[}""", "", "JSON")]
    public void Broken_definitions_name_the_file_and_entry(string json, string entry, string word)
    {
        // Enum.Parse would take both "14" and "MELEE,RANGED", so the parser has to refuse numbers
        // and comma lists itself. The TACTICIAN case refers to an entry further down the array and
        // still gets "not a buff", so references must see later entries too.
        var e = Assert.Throws<ContentException>(() => SkillTemplates.Parse("content/skills.json", json));
        Assert.Equal("content/skills.json", e.File);
        // The entry is named by its id, such as LUCKY, once that is known. It is the position,
        // skills[0], when the id is missing or not an identity, and empty when the document itself
        // cannot be used.
        Assert.Equal(entry, e.Entry);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void Survivors_resolve_their_table_keys_through_the_templates_of_their_device()
    {
        using var w = new CombatWorld();
        // The templates go onto the runtime before InitSkills, which turns the definition's text
        // keys into skills through them.
        w.Runtime.Set(SkillTemplates.Parse("skills.json", Sample));
        var def = new SurvivorDefinition { id = (SurvivorId)1, skillsDanger0 = ["REROLL"], skillsDanger1 = ["BONUS_HIT_BLADES", "NOT_A_SKILL"] };
        var s = w.Runtime.Add(new Survivor(def));
        s.InitSkills();
        Assert.IsType<RerollSkill>(Assert.Single(s.skillsDanger0));
        // Two keys go in and one skill comes out: the unknown key is skipped and logged, and the
        // survivor keeps the rest. The skill was found by the key BONUS_HIT_BLADES but carries the
        // id BONUS_HIT.
        Assert.Equal(SkillId.BONUS_HIT, Assert.Single(s.skillsDanger1).id);
        Assert.Contains(w.Logs.Lines, l => l.text.Contains("NOT_A_SKILL"));
    }
}
