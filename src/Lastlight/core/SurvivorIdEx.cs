namespace Lastlight.Core;

/// <summary>Rules on survivor identities. They work on the value's name, so the "_Z" naming of zombie variants is the rule.</summary>
public static class SurvivorIdEx
{
    private const string ZombieSuffix = "_Z";

    public static bool IsZombie(SurvivorId id) => id.ToString().EndsWith(ZombieSuffix, StringComparison.Ordinal);

    /// <summary>The zombie variant of a human; a zombie variant is its own zombie.</summary>
    /// <exception cref="ArgumentException">The human has no zombie variant (or the value is not a defined survivor).</exception>
    public static SurvivorId GetZombie(SurvivorId id)
    {
        if (IsZombie(id)) return id;
        string name = id + ZombieSuffix;
        if (!Enum.TryParse(name, ignoreCase: false, out SurvivorId zombie) || !Enum.IsDefined(zombie))
            throw new ArgumentException($"{id} has no zombie variant", nameof(id));
        return zombie;
    }

    /// <summary>The human of a zombie variant; a human is its own human.</summary>
    public static SurvivorId GetHuman(SurvivorId id)
    {
        if (!IsZombie(id)) return id;
        string name = id.ToString();
        return Enum.Parse<SurvivorId>(name[..^ZombieSuffix.Length]);
    }

    /// <summary>Resource path of the survivor's avatar picture.</summary>
    public static string GetAvatar(SurvivorId id) => "Textures/Avatars/" + id;
}
