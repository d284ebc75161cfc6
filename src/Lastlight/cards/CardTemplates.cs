using Lastlight.Platform.Replication;

namespace Lastlight.Cards;

/// <summary>
/// The replica templates of this subsystem. A card in play is made from the template of its class;
/// which design it is travels as creation data (the design's resource path), so one template per
/// class serves every design of the content.
/// </summary>
public static class CardTemplates
{
    public const string EquipDeck = "Game/EquipDeck";
    public const string ZombieDeck = "Game/ZombieDeck";
    public const string EquipCard = "Cards/Equip";
    public const string WeaponCard = "Cards/Weapon";
    public const string ArmorCard = "Cards/Armor";
    public const string CompanionCard = "Cards/Companion";
    public const string ZombieCard = "Cards/Zombie";

    /// <summary>Registers every template of this subsystem on one device once; later calls do nothing.</summary>
    public static void Register(ReplicaTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.RegisterOnce(EquipDeck, () => new EquipDeck());
        templates.RegisterOnce(ZombieDeck, () => new ZombieDeck());
        // Decks and zombie cards are the host's; a client makes the equipment cards its skills bring.
        templates.RegisterOnce(EquipCard, () => new EquipCard(), Net.CreationRules.EquipCard);
        templates.RegisterOnce(WeaponCard, () => new WeaponCard(), Net.CreationRules.EquipCard);
        templates.RegisterOnce(ArmorCard, () => new ArmorCard(), Net.CreationRules.EquipCard);
        templates.RegisterOnce(CompanionCard, () => new CompanionCard(), Net.CreationRules.EquipCard);
        templates.RegisterOnce(ZombieCard, () => new ZombieCard());
    }

    /// <summary>The template a card in play of this design is made from.</summary>
    public static string For(Card design) => design switch
    {
        Lastlight.Cards.CompanionCard => CompanionCard,
        Lastlight.Cards.WeaponCard => WeaponCard,
        Lastlight.Cards.ArmorCard => ArmorCard,
        Lastlight.Cards.ZombieCard => ZombieCard,
        _ => EquipCard,
    };
}
