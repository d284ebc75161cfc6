using System.Text.RegularExpressions;
using Lastlight.Platform.Storage;

namespace Lastlight.Platform.Replication;

/// <summary>
/// This installation's peer guid: made once, at random, and kept in a file in the data folder, so a
/// device that drops out and comes back is recognised as the same device. A missing or unreadable
/// file gets a fresh id (written atomically, so a crash never leaves half an id behind).
/// </summary>
public sealed partial class InstallationId
{
    public const string FileName = "device-id";

    private string? _value;

    public InstallationId(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
    }

    public string FilePath { get; }

    /// <summary>The id (32 lower-case hex digits), read from the file or made and stored on first use.</summary>
    public string Value => _value ??= LoadOrCreate();

    /// <summary>True when <see cref="Value"/> had to be made (first start, or the file was unreadable).</summary>
    public bool WasCreated { get; private set; }

    private string LoadOrCreate()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                var text = File.ReadAllText(FilePath).Trim();
                if (IdPattern().IsMatch(text)) return text;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }

        var id = Guid.NewGuid().ToString("N");
        WasCreated = true;
        try { AtomicFile.WriteAllText(FilePath, id); }
        catch (IOException) { /* an unwritable folder still gets an id for this run */ }
        catch (UnauthorizedAccessException) { }
        return id;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdPattern();

    public override string ToString() => Value;
}
