namespace Lastlight.ContentGen.Art;

/// <summary>The families of card art; each has its own frame ink so a hand reads at a glance.</summary>
public enum IconKind { Melee, Ranged, Armor, Companion, Item, Food, Magic, Special, Zombie }
