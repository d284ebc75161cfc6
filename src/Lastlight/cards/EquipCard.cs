using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>An equipment card: what survivors hold, search for, trade, combine and discard.</summary>
public partial class EquipCard : Card, IArmor, IComparable<EquipCard>
{
    public const string CombineText = "Are you sure you want to combine {0} and {1}?";
    public const string DismantleFullText = "Please free up room in your inventory to dismantle this weapon!";

    /// <summary>Resource path of the card's picture.</summary>
    public string icon = "";
    public float iconScale = 1f;
    public EquipType equipType;
    public string subTitle = "";
    public string text = "";
    public bool damaged;
    /// <summary>Made on demand from a special-card resource and destroyed, not discarded, when thrown away.</summary>
    public bool specialCard;
    public bool ultraRed;
    /// <summary>Skill templates granted to the owner while equipped; for an accessory, modifiers of its weapon.</summary>
    public List<Skill> skills = new();
    public bool isAccessory;
    public List<CardId> combinesWith = new();
    public DangerLevelColor minDangerLevel = DangerLevelColor.BLUE;
    public int armor;

    public Survivor? owner;
    /// <summary>The skill copies this card made its owner learn.</summary>
    public List<Skill> learnedSkills = new();
    /// <summary>The accessory fitted to this card; for a companion, the item it carries.</summary>
    public EquipCard? accessory;

    // The accessory's card modifiers are per-weapon copies: a template's list of modified cards must
    // never be shared between cards (or between devices running in one process).
    private readonly List<CardModifierSkill> accessoryModifiers = new();

    protected override void RegisterCalls()
    {
        base.RegisterCalls();
        Rpc(EquipCardCalls.RPC_SetDamaged, RPC_SetDamaged);
        Rpc(EquipCardCalls.AddAccessory_RPC, AddAccessory_RPC);
        Rpc(EquipCardCalls.RemoveAccessory, RemoveAccessory);
    }

    public virtual int Armor => armor;

    public override bool CanBeRemoved
    {
        get
        {
            if (owner == null || learnedSkills.Count == 0) return true;
            foreach (var skill in learnedSkills)
                if (!skill.CanBeRemoved(owner)) return false;
            return true;
        }
    }

    public bool Damaged
    {
        get => damaged;
        set => EquipCardCalls.RPC_SetDamaged.Send(this, value);
    }

    protected internal override void CopyFrom(Card template)
    {
        base.CopyFrom(template);
        var t = (EquipCard)template;
        icon = t.icon;
        iconScale = t.iconScale;
        equipType = t.equipType;
        subTitle = t.subTitle;
        text = t.text;
        damaged = t.damaged;
        specialCard = t.specialCard;
        ultraRed = t.ultraRed;
        skills = new List<Skill>(t.skills);
        isAccessory = t.isAccessory;
        combinesWith = new List<CardId>(t.combinesWith);
        minDangerLevel = t.minDangerLevel;
        armor = t.armor;
    }

    protected override Card? FindTemplate(ExpansionCatalog catalog, string path) => catalog.FindTemplate(path);

    protected override void RegisterWithDeck()
    {
        var deck = Game.instance?.equipDeck;
        if (deck == null)
        {
            Log.LogWarning("Card {Card} created without an equipment deck", this);
            return;
        }
        deck.AddCard(this);
    }

    protected override void ForgetInDeck() => Game.instance?.equipDeck?.Forget(this);

    /// <summary>Sort order of equipment: copies are equal, one kind sorts by title, else by kind number.</summary>
    public virtual int CompareTo(EquipCard? other)
    {
        if (other == null) return 1;
        if (id == other.id) return 0;
        if (equipType == other.equipType) return string.Compare(title, other.title, StringComparison.InvariantCulture);
        return ((int)equipType).CompareTo((int)other.equipType);
    }

    public virtual bool CanDefend(Survivor owner) => armor > 0;

    /// <summary>Called by the survivor's hand and reserve handlers on every device.</summary>
    public virtual void Equip(Survivor s, bool toHand)
    {
        // Already this survivor's (set into a second place, or moved within its inventory): its
        // skills are learned once, or the next release would take them all and leave it ownerless.
        if (ReferenceEquals(owner, s)) return;
        // A card held by another survivor (crossing trade calls) first leaves that survivor cleanly:
        // its skills and card modifiers go with it, and come back if the card returns to it.
        if (owner != null && !ReferenceEquals(owner, s)) UnEquip();
        owner = s;
        if (!isAccessory)
        {
            foreach (var template in skills)
            {
                var skill = s.LearnSkill(template);
                skill.equip = this;
                learnedSkills.Add(skill);
                if (!skill.Apply(s)) Log.LogError("Cant apply " + SkillName(template));
            }
        }
        s.ApplyCardModifiers(this);
    }

    public virtual void UnEquip()
    {
        var s = owner;
        if (s == null) return;
        foreach (var skill in learnedSkills)
        {
            skill.Remove(s);
            s.UnlearnSkill(skill);
        }
        learnedSkills.Clear();
        s.RevertCardModifiers(this);
        owner = null;
    }

    private static string SkillName(Skill template) =>
        !string.IsNullOrEmpty(template.key) ? template.key : template.id.ToString();

    /// <summary>Asked of the card dropped on (this) with the dragged card.</summary>
    public virtual bool CanCombineWith(EquipCard card) =>
        combinesWith.Contains(card.id) || card.combinesWith.Contains(id);

    public virtual string GetCombineText(EquipCard card) => string.Format(CombineText, title, card.title);

    /// <summary>
    /// Asks the user whether to combine; "Yes" combines, any other answer swaps the two cards
    /// between their piles, as the drop would have done without the question.
    /// </summary>
    public void ConfirmCombine(EquipCard card)
    {
        var dialogs = Runtime?.Service<IDialogService>();
        if (dialogs == null)
        {
            // Nobody to ask: never combine unasked.
            Log.LogWarning("No dialog service to confirm combining {Target} and {Dragged}", this, card);
            SwitchPiles(card);
            return;
        }
        dialogs.ShowDialogBox(GetCombineText(card), "", "YES", "NO", null, choice =>
        {
            if (choice == DialogChoice.RIGHT) CombineCard(card);
            else SwitchPiles(card);
        });
    }

    private void SwitchPiles(EquipCard dragged) => (pile ?? dragged.pile)?.SwitchCards(this, dragged);

    /// <summary>Combines the dragged card into this one: a recipe, or weapon and accessory.</summary>
    public virtual void CombineCard(EquipCard card)
    {
        var deck = Game.instance?.equipDeck;
        EquipCard? first = null, second = null;
        if (deck != null)
        {
            if (IsPair(card, CardId.GASOLINE, CardId.BOTTLE))
            {
                first = deck.SpawnSpecialCard(CardId.MOLOTOV);
                if (first != null && owner != null && owner.HasSkill(SkillId.TWO_COCKTAILS))
                    second = deck.SpawnSpecialCard(CardId.MOLOTOV);
            }
            else if (IsPair(card, CardId.BASEBALL_BAT, CardId.NAILS))
            {
                first = deck.SpawnSpecialCard(CardId.NAILBAT);
            }
        }
        if (first != null && deck != null)
        {
            var targetPile = pile;
            targetPile?.RemoveCard(this, true);
            targetPile?.AddCard(first, true);
            var draggedPile = card.pile;
            draggedPile?.RemoveCard(card, true);
            if (second != null) draggedPile?.AddCard(second, true);
            deck.Trash(this);
            deck.Trash(card);
            return;
        }

        var (weapon, acc) = isAccessory ? (card, this) : (this, card);
        if (weapon.accessory == null) weapon.AddAccessory(acc, weapon == this, true);
    }

    private bool IsPair(EquipCard other, CardId a, CardId b) =>
        (id == a && other.id == b) || (id == b && other.id == a);

    public void AddAccessory(EquipCard acc, bool addInWeaponPile, bool addSkills) =>
        EquipCardCalls.AddAccessory_RPC.Send(this, acc.ViewId, addInWeaponPile, addSkills);

    private void AddAccessory_RPC(ViewId accId, bool addInWeaponPile, bool addSkills)
    {
        var acc = Game.instance?.equipDeck?.GetCardById(accId);
        if (acc == null) return;
        accessory = acc;
        if (addSkills)
        {
            foreach (var template in acc.skills)
            {
                if (template is not CardModifierSkill) continue;
                var modifier = (CardModifierSkill)template.Copy();
                modifier.equip = acc;
                accessoryModifiers.Add(modifier);
                modifier.ModifyCard(this);
            }
        }
        var accPile = acc.pile;
        if (accPile != null)
        {
            accPile.RemoveCard(acc, true);
            // The weapon was the dragged card: the combined card takes the accessory's place.
            if (!addInWeaponPile) accPile.AddCard(this, true);
        }
        view?.RefreshAccessory();
    }

    private void RPC_SetDamaged(bool value) => damaged = value;

    private void RemoveAccessory()
    {
        if (accessory == null) return;
        foreach (var modifier in accessoryModifiers) modifier.RevertCard(this);
        accessoryModifiers.Clear();
        accessory = null;
        view?.RefreshAccessory();
    }

    /// <summary>Takes the accessory off a held card: dropped to the discard pile, or into the owner's inventory.</summary>
    public bool Dismantle(bool drop)
    {
        var s = owner;
        var acc = accessory;
        if (s == null || acc == null) return false;
        var deck = Game.instance?.equipDeck;
        EquipCardCalls.RemoveAccessory.Send(this);
        if (drop)
        {
            deck?.Trash(acc);
            return true;
        }
        if (s.leftHand == null) { s.LeftHand = acc; return true; }
        if (s.rightHand == null) { s.RightHand = acc; return true; }
        if (s.AddReserveCard(acc)) return true;

        AddAccessory(acc, true, true);
        Runtime?.Service<IDialogService>()?.ShowDialogBox(DismantleFullText, "OK", "", "", null, _ => { });
        return false;
    }

    /// <summary>
    /// A special card leaves the game when thrown away, by whichever device's survivor had it; a loose
    /// one (just spawned, held by nobody) by any device.
    /// </summary>
    protected override bool MayBeRemovedBy(Peer sender) =>
        specialCard && (owner is null || owner.playerOwner?.device?.networkPlayer is Peer p && p.Index == sender.Index);

    public override void WriteDigest(DigestWriter w)
    {
        base.WriteDigest(w);
        w.Add("damaged", damaged)
         .Add("accessory", accessory?.ViewId.ToString())
         .Add("owner", owner?.ViewId.ToString())
         .Add("learned", learnedSkills.Count);
    }
}
