namespace Lastlight.App;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>True when the machine's opener took the address; false when none could (the caller then shows it).</summary>
    bool TryOpen(Uri address);
}
