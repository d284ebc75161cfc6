namespace Lastlight.Ui.Framework;

/// <summary>A window size the screens must work at, named by its aspect ratio.</summary>
public sealed record WindowShape(string Name, int Width, int Height)
{
    public static readonly WindowShape Wide = new("16:9", 1920, 1080);
    public static readonly WindowShape Square = new("4:3", 1440, 1080);
    public static readonly WindowShape UltraWide = new("21:9", 2520, 1080);

    /// <summary>The shapes every screen is audited at: the common monitor, an old or tablet-like one, an ultra-wide one.</summary>
    public static IReadOnlyList<WindowShape> All { get; } = [Wide, Square, UltraWide];

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
