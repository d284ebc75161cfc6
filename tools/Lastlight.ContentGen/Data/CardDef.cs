using Lastlight.ContentGen.Art;
using SkiaSharp;

namespace Lastlight.ContentGen.Data;

/// <summary>One equipment design as the content author writes it; the writer turns it into the
/// loader's JSON. Fields mirror the card classes; unset weapon fields keep the classes' defaults.</summary>
public sealed class CardDef
{
    public required string Id;
    public required string Title;
    public string SubTitle = "";
    public string Text = "";
    public string Kind = "EquipCard";          // EquipCard, WeaponCard, ArmorCard, CompanionCard
    public string Type = "EQUIP";              // CardType name
    public string EquipType = "ITEM";          // EquipType name
    public IconKind Art = IconKind.Item;
    public required Func<SKPath> Glyph;
    public float IconScale = 1f;
    public List<string> Skills = new();
    public List<string> CombinesWith = new();
    public bool IsAccessory, SpecialCard, UltraRed;
    public string MinDangerLevel = "BLUE";
    public int Armor;
    public bool RequiresAnimal;
    // Weapon profile.
    public string CombatType = "MELEE";
    public int MinRange, MaxRange, Dice = 1, ToHit = 3, Damage = 1;
    public bool AttackNoise, OpensDoors, DoorNoise, Dual;
    public CardDef? Bayonet;
    public string? Sound;                      // weapon sound family: Sounds/Weapons/{Sound}_COCK / _SHOT
    // Companion.
    public bool Dog = true, CanCarryEquip, CanAttack = true;
    public int Number;

    public bool IsWeapon => Kind is "WeaponCard" or "CompanionCard";
}
