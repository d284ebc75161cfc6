/*
 * Works out what a dice roll shows and runs its throws, without touching widgets. Open stores the
 * delivered context, and RefreshView clones it, applies the ticked buffs and derives dice, target
 * number, damage, labels and reroll buttons. Attack, Reroll and Reroll6 prepare the counters and
 * hand over to ThrowDice, which starts one or two throwers on the tray. Each thrower answers
 * through OnDiceThrown, and the last expected answer reports an attack to the history and enables
 * the rerolls. Changed tells the screen to read the properties again.
 */
using Lastlight.History;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// The rules of the dice roll screen, without widgets: what it shows for a roll (labels, toggles,
/// which panels), and what its buttons do (throw, rerolls, typed dice counts, buffs). The screen
/// lays this out and forwards its widgets' events; the throwers answer through
/// <see cref="OnDiceThrown"/>. Every refresh starts again from the delivered context, so ticked
/// buffs and typed numbers never pile up.
/// </summary>
public sealed class DiceRollModel
{
    /// <summary>
    /// Caps the typed number alone. Extra dice from buffs are added later, so 15 typed with 2 extra
    /// dice throws 17.
    /// </summary>
    public const int MaxTypedDice = 15;
    public const string ActorsPlaceholder = "# actors", WoundsPlaceholder = "# wounds", WoundsLabel = "Number of Wounds";
    /// <summary>Skill-level images of the number panel: blue, yellow, orange, red.</summary>
    public const int SkillLevelImages = 4;

    /// <summary>
    /// Where RefreshNumberPanel looks for the skill that gives the panel its label and level image;
    /// whether the panel shows is decided by separate tests there.
    /// </summary>
    private static readonly SkillId[] DicePerActorSkills = [SkillId.BARBARIAN, SkillId.FULL_AUTO, SkillId.THE_GRIMVALER_SKILL];

    private readonly IDiceTray _tray;
    private int _attackDamage;
    /// <summary>
    /// Throwers started by the current throw, from 0 to 2. OnDiceThrown compares throwersDone with
    /// it to know when the throw is complete.
    /// </summary>
    private int _throwersThrown;
    /// <summary>
    /// Marks the running throw as a reroll for the history report. It is set just before ThrowDice
    /// and cleared once the report is made.
    /// </summary>
    private bool _rerollThrown;
    /// <summary>
    /// Face counts of the current throw, summed over both throwers; index 0 counts ones and index 5
    /// counts sixes.
    /// </summary>
    private readonly int[] _faces = new int[6];

    public DiceRollModel(IDiceTray tray) => _tray = tray ?? throw new ArgumentNullException(nameof(tray));

    // ------------------------------------------------------------------ working state

    public IDiceRollCtx? originalDiceRollCtx { get; private set; }
    /// <summary>
    /// A clone of the delivered context with the ticked buffs applied, replaced on each refresh.
    /// Readings and rerolls are judged by it.
    /// </summary>
    public IDiceRollCtx? currentDiceRollCtx { get; private set; }
    public Survivor? survivor { get; private set; }
    public WeaponCard? weapon { get; private set; }
    public List<BuffSkill> buffs { get; } = new();
    public List<RerollSkill> rerollSkills { get; private set; } = new();
    public List<RerollButton> rerollButtons { get; } = new();
    /// <summary>
    /// The number typed by the player, or null to use the context's own dice count.
    /// </summary>
    public int? numberOfDice { get; private set; }
    /// <summary>
    /// Dice for one thrower; a dual roll throws this many twice. A value of -1 is shown as "Spec"
    /// and cannot be thrown.
    /// </summary>
    public int numDice { get; private set; }
    public int requiredRoll { get; private set; }
    /// <summary>
    /// Each assignment rewrites the damage label and the kill ticks, even when the value stays the
    /// same.
    /// </summary>
    public int attackDamage { get => _attackDamage; private set { _attackDamage = value; RefreshDamageLabel(); } }
    /// <summary>
    /// Grows with each reading that earns it. A fresh attack or plain reroll sets it back to zero,
    /// while a roll-6 reroll keeps it and adds to it.
    /// </summary>
    public int bonusDamage { get; private set; }
    public int numHits { get; private set; }
    public int numHits2 { get; private set; }
    /// <summary>
    /// How many dice Reroll6 throws again for thrower 0; num6_2 is the same for thrower 1.
    /// Depending on the skills it can count fives as well as sixes.
    /// </summary>
    public int num6 { get; private set; }
    public int num6_2 { get; private set; }
    public bool hasBonusDamageOnRoll6 { get; private set; }
    /// <summary>
    /// Tells OnDiceThrown whether new hits are added to the old ones (true) or replace them
    /// (false).
    /// </summary>
    public bool rerolling6 { get; private set; }
    public int throwersDone { get; private set; }

    // ------------------------------------------------------------------ what the screen shows

    public string Title { get; private set; } = "";
    public RollType Type => originalDiceRollCtx?.Type ?? RollType.Custom;
    public bool IsAttack => Type == RollType.Attack;
    public bool IsDual => originalDiceRollCtx?.Dual ?? false;
    public string DiceLabel { get; private set; } = "";
    public string NumberLabel { get; private set; } = "";
    public string DamageLabel { get; private set; } = "";
    public bool DamageVisible { get; private set; }
    /// <summary>Result of thrower 0 (labelHits) and of the dual roll's first thrower (labelHits2).</summary>
    public string labelHits { get; private set; } = "";
    public string labelHits2 { get; private set; } = "";
    public bool Hits2Visible => IsDual;
    public bool[] KillTicked { get; } = new bool[KillToogle.Layout.Length];
    public bool KillTogglesVisible => IsAttack;
    public bool NoiseVisible { get; private set; }
    public bool IsNoisy { get; private set; }
    public bool AttackInteractable { get; private set; }
    public bool ActionsVisible => Type != RollType.Defense;
    public bool BuffPanelVisible { get; private set; }
    public bool DiceAreaVisible { get; private set; }
    /// <summary>Of several roll-6 rerolls only the first has a visible button; the others still count 6s.</summary>
    public bool RerollButtonVisible(RerollButton b)
    {
        // Plain rerolls are shown regardless; the search for the first button concerns the roll-6
        // ones.
        if (b.RerollSkill is not { IsRoll6: true }) return true;
        return ReferenceEquals(rerollButtons.FirstOrDefault(x => x.RerollSkill?.IsRoll6 == true), b);
    }

    public bool NumberPanelVisible { get; private set; }
    public string NumberPanelLabel { get; private set; } = "";
    public string NumberPlaceholder { get; private set; } = "";
    /// <summary>Which skill-level image shows (0..3), or -1 for none.</summary>
    public int NumberSkillLevelImage { get; private set; } = -1;
    public string NumberText { get; private set; } = "";

    /// <summary>The current context when the roll is an attack.</summary>
    public AttackCtx? AttackCtx => currentDiceRollCtx as AttackCtx;

    /// <summary>Raised after anything shown changed.</summary>
    public event Action? Changed;
    /// <summary>Plays a sound of the content ("Sounds/Weapons/BLADE_SHOT").</summary>
    public Action<string>? PlaySound { get; set; }

    // ------------------------------------------------------------------ opening and showing

    /// <summary>Opens a roll (the game screen sets it right after showing the screen).</summary>
    public void Open(IDiceRollCtx c)
    {
        ArgumentNullException.ThrowIfNull(c);
        originalDiceRollCtx = c;
        // Buffs work on a copy, so the delivered context stays as the clean starting point for
        // each refresh.
        currentDiceRollCtx = c.Clone();
        survivor = c.Survivor;
        buffs.Clear();
        c.FindBuffs(buffs, c);
        var name = survivor?.survivorName ?? "";
        // Cleared for each roll, so a door or defense roll does not play the last weapon's shot.
        weapon = null;
        switch (c.Type)
        {
            case RollType.Attack:
                Title = StringEx.Upper(name + "'s Attack");
                // A context of type Attack must be an AttackCtx; anything else throws here.
                var attack = (AttackCtx)c;
                weapon = attack.AttackingProfile;
                IsNoisy = weapon.attackNoise;
                if (!string.IsNullOrEmpty(weapon.cockSound)) PlaySound?.Invoke(weapon.cockSound);
                break;
            case RollType.OpenDoor:
                Title = StringEx.Upper(name + "'s Door Opening");
                break;
            case RollType.Defense:
                Title = StringEx.Upper(name + "'s Defense");
                break;
        }
        RefreshView();
    }

    /// <summary>The screen became visible: a clean slate for a new roll.</summary>
    public void OnShown()
    {
        // Typed dice, bonus damage and old results are cleared before the refresh, so a context
        // left from an earlier roll is shown without them.
        Array.Clear(KillTicked);
        bonusDamage = 0;
        labelHits = labelHits2 = "";
        BuffPanelVisible = false;
        DiceAreaVisible = true;
        numberOfDice = null;
        NumberText = "";
        if (originalDiceRollCtx != null) RefreshView();
        else Changed?.Invoke();
    }

    /// <summary>The screen was hidden: the dice go, full frame rate is no longer needed.</summary>
    public void OnHidden()
    {
        // Puts back the frame limit that ThrowDice lifts.
        _tray.Clear();
        DiceAreaVisible = false;
        NavController.LimitFPS = true;
    }

    // ------------------------------------------------------------------ refresh

    public void RefreshView()
    {
        var c = originalDiceRollCtx;
        if (c == null) return;
        var current = c.Clone();
        // Each ticked buff receives the result of the one before it, so the effects add up in list
        // order. Door and defense rolls skip this step.
        if (c.Type == RollType.Attack)
            foreach (var b in buffs)
                if (b.isChecked) current = b.ModifyAttack((AttackCtx)current);
        currentDiceRollCtx = current;

        if (c.Type == RollType.Defense) NoiseVisible = false;
        else
        {
            NoiseVisible = true;
            // A door roll looks at the first card alone and is noisy if that is a weapon with
            // doorNoise; with no cards it is silent.
            if (c.Type == RollType.OpenDoor) IsNoisy = c.Cards.Count > 0 && c.Cards[0] is WeaponCard w && w.doorNoise;
            else if (weapon != null) IsNoisy = weapon.attackNoise;
        }

        requiredRoll = current.TargetNumber;
        numDice = numberOfDice ?? current.DiceCount;
        if (current is AttackCtx a)
        {
            // A typed number replaces the context's count but not the extra dice: 4 typed with 1
            // extra die gives 5.
            if (numberOfDice is { } typed) numDice = typed + a.extraDice;
            var profile = a.AttackingProfile;
            var damage = a.weaponDamage + a.damageModifier;
            // SUPER_STRENGTH sets melee damage to exactly 3 in place of the sum, so weapon damage
            // 1 with modifier 1 becomes 3, not 5.
            if (profile.combatType == CombatType.MELEE && survivor?.HasSkill(SkillId.SUPER_STRENGTH) == true)
                damage = 3;
            hasBonusDamageOnRoll6 = survivor?.HasBonusDamage(profile.id) ?? false;
            attackDamage = damage;
        }
        else
        {
            hasBonusDamageOnRoll6 = false;
            attackDamage = 0;
        }

        // The label counts both throwers: with numDice 3 a dual roll shows 6.
        DiceLabel = StringEx.Upper(numDice == -1 ? "Dice: Spec" : "Dice: " + (IsDual ? numDice * 2 : numDice));
        var prefix = c.Type switch
        {
            RollType.Attack => "To Hit: ",
            RollType.OpenDoor => "To Open: ",
            RollType.Defense => "Armor: ",
            _ => "",
        };
        NumberLabel = StringEx.Upper(prefix + (requiredRoll == -1 ? "Spec" : requiredRoll + "+"));

        // Makes new, disabled buttons, so a refresh after a throw (a buff ticked, a number typed)
        // takes the rerolls away until the next throw is read.
        RebuildRerolls();
        // Zero dice or a special count (-1) blocks the attack button; a typed number can make the
        // count positive and free it.
        AttackInteractable = numDice > 0;
        RefreshNumberPanel();
        // The "or" belongs to the type pattern, so the test for at least one buff applies to
        // attack and defense alike.
        BuffPanelVisible = c.Type is RollType.Attack or RollType.Defense && buffs.Count > 0;
        Changed?.Invoke();
    }

    /// <summary>
    /// With damage 1 and bonus 2 the label reads 1+2, and every kill toggle that needs 3 damage or
    /// less is ticked. Special damage (-1) ticks them all. Other roll types clear the text and the
    /// ticks.
    /// </summary>
    private void RefreshDamageLabel()
    {
        DamageVisible = IsAttack;
        DamageLabel = !IsAttack ? ""
            : StringEx.Upper(_attackDamage == -1 ? "Damage: Spec"
                : bonusDamage <= 0 ? $"Damage: {_attackDamage}"
                : $"Damage: {_attackDamage}+{bonusDamage}");
        for (var i = 0; i < KillTicked.Length; i++)
            KillTicked[i] = IsAttack && (_attackDamage == -1 || _attackDamage + bonusDamage >= KillToogle.Layout[i].minDamage);
    }

    /// <summary>
    /// The buttons follow the buffed context, because the survivor's rerolls are asked for with it.
    /// Without a survivor the list is empty.
    /// </summary>
    private void RebuildRerolls()
    {
        rerollSkills = survivor == null || currentDiceRollCtx == null ? new List<RerollSkill>()
            : RerollSkill.Sort(survivor.RerollSkills(currentDiceRollCtx));
        rerollButtons.Clear();
        foreach (var skill in rerollSkills)
        {
            var button = new RerollButton { RerollSkill = skill };
            button.OnClick = skill.IsRoll6 ? Reroll6 : Reroll;
            button.ResetAction();
            // Stays off until OnDiceThrown has a complete throw to judge.
            button.Enabled = false;
            rerollButtons.Add(button);
        }
    }

    /// <summary>
    /// One input serves two purposes. An attack shows it for number of actors when the survivor has
    /// a matching skill for the weapon in use; a defense shows it for wounds; other rolls hide it.
    /// </summary>
    private void RefreshNumberPanel()
    {
        NumberPanelVisible = false;
        NumberSkillLevelImage = -1;
        if (Type == RollType.Attack && AttackCtx is { } a && survivor != null)
        {
            var profile = a.AttackingProfile;
            var melee = profile.combatType == CombatType.MELEE;
            var ranged = profile.combatType == CombatType.RANGED;
            NumberPanelVisible = (survivor.HasSkill(SkillId.BARBARIAN) && melee)
                || (survivor.HasSkill(SkillId.FULL_AUTO) && ranged)
                || (survivor.HasSkill(SkillId.THE_GRIMVALER_SKILL) && profile.id == CardId.THE_GRIMVALER);
            var skill = DicePerActorSkills.Select(survivor.GetSkill).FirstOrDefault(s => s != null);
            NumberPanelLabel = skill == null ? "" : StringEx.Upper(skill.skillName);
            if (skill != null)
            {
                var level = survivor.SkillLevel(skill.id);
                // Levels 0 to 3 pick their own image; any other level falls back to image 2.
                NumberSkillLevelImage = level >= 0 && level < SkillLevelImages ? level : SkillLevelImages - 2;
            }
            NumberPlaceholder = ActorsPlaceholder;
        }
        else if (Type == RollType.Defense)
        {
            NumberPanelVisible = true;
            NumberPanelLabel = WoundsLabel;
            NumberPlaceholder = WoundsPlaceholder;
        }
    }

    // ------------------------------------------------------------------ commands

    /// <summary>End of editing in the number input: a whole number of dice, at most 15; none clears it.</summary>
    public void OnSetDiceNumberEnd(string text)
    {
        // Text that is null, not a whole number or too large for an int counts as 0 and clears the
        // input, as does a negative number. So " 7 " gives 7, "20" gives 15 and "-3" gives none.
        if (!int.TryParse(text?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) n = 0;
        if (n <= 0)
        {
            NumberText = "";
            numberOfDice = null;
        }
        else
        {
            numberOfDice = Math.Min(n, MaxTypedDice);
            NumberText = numberOfDice.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        RefreshView();
    }

    /// <summary>A buff toggle changed.</summary>
    public void SetBuff(BuffSkill buff, bool on)
    {
        // The tick is kept on the buff itself, and the refresh applies all ticked buffs again from
        // the start, so unticking needs no undo.
        buff.isChecked = on;
        RefreshView();
    }

    /// <summary>
    /// The level is stored on the survivor, so it outlasts this roll; the refresh then works out
    /// dice, damage and rerolls with it.
    /// </summary>
    public void OnDangerLevelChanged(int value)
    {
        if (survivor != null) survivor.DangerLevel = value;
        RefreshView();
    }

    public void OnUltraredLevelChanged(int value)
    {
        if (survivor != null) survivor.UltraredLevel = value;
        RefreshView();
    }

    /// <summary>The attack button: a fresh throw of every die.</summary>
    public void Attack()
    {
        if (!AttackInteractable) return;
        // Roll-6 buttons go off because the dice they would throw again belong to the old result;
        // the new reading decides afresh.
        foreach (var b in rerollButtons)
        {
            b.ResetAction();
            if (b.RerollSkill?.IsRoll6 == true) b.Enabled = false;
        }
        rerolling6 = false;
        num6 = num6_2 = 0;
        labelHits = labelHits2 = "";
        bonusDamage = 0;
        _rerollThrown = false;
        ThrowDice(-1, -1);
    }

    /// <summary>Throws; -1 for the first count means <see cref="numDice"/>, -1 for the second the same as the first.</summary>
    public void ThrowDice(int first, int second)
    {
        NavController.LimitFPS = false;
        // Attack and Reroll have just set bonusDamage to zero without touching the label, so the
        // old bonus leaves the label and the ticks here.
        RefreshDamageLabel();
        if (weapon != null && !string.IsNullOrEmpty(weapon.shotSound)) PlaySound?.Invoke(weapon.shotSound);
        // The counters must be zero before the tray is started. Each thrower is counted after its
        // Throw call, so the completion test relies on readings that arrive later than that.
        throwersDone = 0;
        _throwersThrown = 0;
        Array.Clear(_faces);
        // With numDice 3, (-1, -1) becomes 3 and 3. Reroll6 passes real counts: (2, 0) starts
        // thrower 0 alone, and one reading then completes the throw.
        if (first == -1) first = numDice;
        if (second == -1) second = first;
        if (first > 0) { _tray.Throw(0, first, requiredRoll); _throwersThrown++; }
        // The second count matters for dual rolls alone; a single roll ignores it.
        if (second > 0 && IsDual) { _tray.Throw(1, second, requiredRoll); _throwersThrown++; }
        AnalyticsManager.AttackInApp(first, IsDual, currentDiceRollCtx?.Title ?? "");
        Changed?.Invoke();
    }

    /// <summary>A thrower's reading: its hits and face counts (element k = dice showing k + 1).</summary>
    public void OnDiceThrown(int thrower, int hits, int[] results)
    {
        var c = currentDiceRollCtx;
        if (c == null) return;
        throwersDone++;
        for (int k = 0; k < _faces.Length && k < results.Length; k++) _faces[k] += results[k];
        var b = c.Bonus;
        // A bonus lowers the face that counts as a six. With bonus 1, faces 5 and 6 count here and
        // 4 to 6 count as fives. With bonus -1 there are no sixes, and a natural 6 counts as a
        // five.
        var sixes = b < 0 ? 0 : CountFrom(results, 6 - b);
        var fives = b < -1 ? 0 : CountFrom(results, 5 - b);
        if (c is AttackCtx a && survivor != null) hits += survivor.BonusHits(a);
        if (sixes > 0 && hasBonusDamageOnRoll6)
        {
            bonusDamage += sixes;
            RefreshDamageLabel();
        }

        // A door roll reports success or failure in words; for other rolls this stays null and the
        // hit count is filled in below.
        var text = c.Type == RollType.OpenDoor ? (hits > 0 ? " success" : " fail") : null;
        if (!IsDual || thrower == 0)
        {
            // After a roll-6 reroll the new hits join the old, so 2 hits and then 1 make 3. In any
            // other throw the old count is replaced.
            numHits = hits + (rerolling6 ? numHits : 0);
            num6 = CountRoll6(sixes, fives);
            text ??= ": " + numHits;
            // In a dual roll thrower 0 writes to the second label and thrower 1 to the first.
            if (IsDual) labelHits2 = text; else labelHits = text;
        }
        else
        {
            numHits2 = hits + (rerolling6 ? numHits2 : 0);
            num6_2 = CountRoll6(sixes, fives);
            labelHits = text ?? ": " + numHits2;
        }

        // Reached on the last reading, when the hits and faces of both throwers are in. Acting
        // earlier would report half a dual attack.
        if (throwersDone >= _throwersThrown)
        {
            if (IsAttack && weapon != null)
                GameHistory.ReportAttack(survivor, weapon.title, IsDual, _rerollThrown, IsDual ? numHits + numHits2 : numHits, Faces());
            _rerollThrown = false;
            foreach (var button in rerollButtons)
            {
                if (button.RerollSkill is not { } skill) continue;
                // A roll-6 reroll needs at least one counted die from either thrower; a plain
                // reroll asks the skill itself.
                button.Enabled = skill.IsRoll6 ? num6 > 0 || num6_2 > 0 : skill.CanUse;
            }
        }
        Changed?.Invoke();
    }

    /// <summary>The faces of this throw, highest first, for the game's history.</summary>
    private IEnumerable<int> Faces()
    {
        // Runs lazily over _faces, which the next throw clears, so the receiver has to read the
        // sequence before then. Counts of one 1, two 5s and one 6 give 6, 5, 5, 1.
        for (int face = 6; face >= 1; face--)
            for (int i = 0; i < _faces[face - 1]; i++) yield return face;
    }

    /// <summary>
    /// Adds up over all roll-6 skills, including those whose button is hidden: two skills that
    /// reroll on 6 turn 2 sixes into 4 dice.
    /// </summary>
    private int CountRoll6(int sixes, int fives)
    {
        var n = 0;
        foreach (var button in rerollButtons)
        {
            if (button.RerollSkill is not { IsRoll6: true } skill) continue;
            if (skill.rerollOn6) n += sixes;
            if (skill.rerollOn5) n += fives;
        }
        return n;
    }

    /// <summary>
    /// Sums the dice showing lowestFace or higher. A large bonus can push lowestFace below 1, where
    /// it is held at 1 and all dice count. The results need six elements when anything is counted.
    /// </summary>
    private static int CountFrom(int[] results, int lowestFace)
    {
        var n = 0;
        for (var face = Math.Max(1, lowestFace); face <= 6; face++) n += results[face - 1];
        return n;
    }

    /// <summary>A plain reroll: every die again, the new hits replace the old.</summary>
    public void Reroll(RerollButton button)
    {
        rerolling6 = false;
        // A refused use throws nothing and leaves labels and hits as they are.
        if (!button.Use()) { Changed?.Invoke(); return; }
        labelHits = labelHits2 = "";
        bonusDamage = 0;
        foreach (var b in rerollButtons)
            if (b.RerollSkill?.IsRoll6 == true) b.Enabled = false;
        // Set before the throw, so that its final reading is reported as a reroll.
        _rerollThrown = true;
        ThrowDice(-1, -1);
    }

    /// <summary>A roll-6 reroll: only the counted dice again, their hits add to the old.</summary>
    public void Reroll6(RerollButton button)
    {
        rerolling6 = true;
        // The other rerolls are blocked while these dice roll; the final reading decides again
        // which of them are enabled.
        foreach (var b in rerollButtons)
            if (!ReferenceEquals(b, button)) b.Enabled = false;
        if (button.Use())
        {
            _rerollThrown = true;
            // bonusDamage is not cleared on this path, so sixes among the new dice raise it
            // further.
            ThrowDice(num6, num6_2);
            // Made ready again but disabled: the reading of the new dice enables it once more if
            // they hold counted faces.
            button.ResetAction();
            button.Enabled = false;
        }
        Changed?.Invoke();
    }
}
