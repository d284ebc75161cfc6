namespace Lastlight.Desktop;

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a plain switch),
/// the line --help prints, and how it is stored into <see cref="DesktopOptions"/>.
/// </summary>
public sealed record CommandLineOption(
    string Name,
    string? ValueName,
    string Help,
    Action<DesktopOptions, string> Apply,
    bool ValueOptional = false)
{
    public bool TakesValue => ValueName != null;

    /// <summary>The left column of --help: "--data-dir DIR", or "--screen [NAME]" when the value may be left out.</summary>
    public string Usage => !TakesValue ? Name : ValueOptional ? $"{Name} [{ValueName}]" : $"{Name} {ValueName}";
}
