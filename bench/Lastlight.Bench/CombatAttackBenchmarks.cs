/*
 * Times the attack code on a single device with no transport set. Setup builds one survivor with
 * two equal pistols and a set of learned skills, starts one attack, and keeps its context and the
 * buffs found for it in fields. StartAttack begins the attack again on each call, while
 * RefreshDiceScreen works from the kept context. All the benchmarks go through runtime.Run, so its
 * cost is in the baseline as well.
 */
using BenchmarkDotNet.Attributes;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Bench;

/// <summary>
/// What one tap on a weapon costs on the attacking device: the checks, the dual pairing, twelve
/// learned buffs walked (two refused as non-stackable twins) and the announcement; and one refresh of the dice roll screen (clone, the
/// ticked optional buffs, the offered toggles and rerolls). A bare context is the baseline.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombatAttackBenchmarks
{
    private DeviceRuntime runtime = null!;
    private Survivor survivor = null!;
    private WeaponCard pistol = null!;
    private AttackCtx delivered = null!;
    private List<BuffSkill> optional = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new DeviceRuntime("combat-bench", new VirtualClock(), NullLoggerFactory.Instance, 1);
        runtime.Run(() =>
        {
            var blue = new List<Skill>();
            // Ids wrap after six, so i = 6, 7 and 8 repeat the ids of 0, 1 and 2; of these pairs
            // only 1 and 7 is non-stackable. For example, i = 3 gives a ranged extra die and a hit
            // modifier of 1.
            for (int i = 0; i < 9; i++)
                blue.Add(new BuffSkill { id = SkillId.PLUS_ONE_DIE_COMBAT + i % 6, stackable = i % 2 == 0,
                    extraDice = new CombatBonus(i % 3 == 0 ? CombatType.RANGED : CombatType.COMBAT, 1),
                    hitModifier = new CombatBonus(CombatType.RANGED, i % 2) });
            for (int i = 0; i < 3; i++)
                blue.Add(new BuffSkill { id = SkillId.LUCKY + i, hasCheck = true, extraDamage = new CombatBonus(CombatType.COMBAT, 1) });
            blue.Add(new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.COMBAT, usesPerTurn = 1 });
            blue.Add(new RerollSkill { id = SkillId.ROLL6, rerollType = CombatType.RANGED, rerollOn6 = true });
            survivor = runtime.Add(new Survivor(new SurvivorDefinition { id = (SurvivorId)1 }));
            survivor.skillsDanger0 = blue.ToArray();
            survivor.InitSkills();
            // Learning goes by id, not by object, so an id that two skills share is passed twice.
            foreach (var s in survivor.skillsDanger0) survivor.NetLearnSkill((int)s.id, 0);
            pistol = new WeaponCard { id = CardId.SERVICE_PISTOL, title = "Pistol", combatType = CombatType.RANGED, dual = true, dice = 1, toHit = 4 };
            survivor.leftHand = pistol;
            // Same card id as the left hand and also dual, so the attack has a pair to match.
            survivor.rightHand = new WeaponCard { id = CardId.SERVICE_PISTOL, title = "Pistol", combatType = CombatType.RANGED, dual = true, dice = 1, toHit = 4 };
            // A null here would make FindBuffs below throw, so the benchmarks never run without an
            // attack.
            delivered = survivor.StartAttack(pistol, false)!;
            optional = new List<BuffSkill>();
            delivered.FindBuffs(optional, delivered);
        });
        Console.WriteLine($"// COMBAT: {survivor.learnedSkills.Count} learned skills, {delivered.appliedBuffs.Count} buffs listed, " +
                          $"{optional.Count} optional offered, dice {delivered.DiceCount}, to hit {delivered.TargetNumber}+");
    }

    [Benchmark(Baseline = true)]
    public AttackCtx BareContext() => runtime.Run(() => new AttackCtx(survivor, [pistol], false, false, 0, 0, 0, false, null, -1));

    [Benchmark]
    public AttackCtx? StartAttack() => runtime.Run(() => survivor.StartAttack(pistol, false));

    [Benchmark]
    public int RefreshDiceScreen() => runtime.Run(() =>
    {
        // Cloned so that each call starts from the same kept context; each ModifyAttack result
        // feeds the next.
        var current = delivered.Clone();
        foreach (var b in optional)
            if (b.isChecked) current = b.ModifyAttack(current);
        // A new list leaves optional as Setup filled it. Toggles are looked up on the kept
        // context, rerolls on the modified one.
        var toggles = new List<BuffSkill>();
        delivered.FindBuffs(toggles, delivered);
        var rerolls = RerollSkill.Sort(survivor.RerollSkills(current));
        // The sum means nothing in itself; returning it uses every result, so the work cannot be
        // optimised away.
        return current.DiceCount + current.Damage + toggles.Count + rerolls.Count;
    });
}
