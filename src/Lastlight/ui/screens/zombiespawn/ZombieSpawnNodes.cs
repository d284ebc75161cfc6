namespace Lastlight.Ui.Screens.ZombieSpawn;

/// <summary>The names of the zombie spawn screen's nodes, for tests and the screen audit.</summary>
public static class ZombieSpawnNodes
{
    public const string View = "ZombieCardPicker";
    public const string Page = "ZombiePage";
    public const string DrawnPile = "ZombieDrawnPile";
    public const string Draw = "BtDrawZombie";
    public const string DrawNext = "BtDrawNext";
    public const string Status = "ZombieStatus";
    public const string Danger = "ZombieDanger";
    public const string Counts = "ZombieCounts";
    public const string Caption = "ZombieCaption";
}
