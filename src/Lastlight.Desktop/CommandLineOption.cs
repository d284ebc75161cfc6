namespace Lastlight.Desktop;

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a plain switch),
/// the line --help prints, and how it is stored into <see cref="DesktopOptions"/>.
/// </summary>
public sealed record CommandLineOption(
    string Name,
    string? ValueName,
    string Help,
    Action<DesktopOptions, string> Apply)
{
    public bool TakesValue => ValueName != null;

    /// <summary>The left column of --help: "--data-dir DIR".</summary>
    public string Usage => TakesValue ? $"{Name} {ValueName}" : Name;
}
