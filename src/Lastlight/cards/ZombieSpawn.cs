namespace Lastlight.Cards;

/// <summary>One line of a zombie card: what spawns at one danger level.</summary>
public sealed class ZombieSpawn
{
    /// <summary>The line's wording (shown upper-cased).</summary>
    public string text = "";
    /// <summary>How many zombies; 0 = nothing spawns; -1 = the line shows no count.</summary>
    public int quantity;
    public ZombieSpawnType type;

    public ZombieSpawn Copy() => new() { text = text, quantity = quantity, type = type };

    public override string ToString() => $"{quantity}x{type}";
}
