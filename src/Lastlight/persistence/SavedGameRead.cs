namespace Lastlight.Persistence;

/// <summary>
/// How a saved game was read back, for the screen that resumes it: the file the game came from and,
/// when the main file could not be used and its backup (the save before) was read instead, why.
/// </summary>
/// <param name="Path">The file the resumed game was read from.</param>
/// <param name="FromBackup">True when the game came from the backup, the save before the last one.</param>
/// <param name="MainFileProblem">What was wrong with the main file (null when it was read).</param>
public sealed record SavedGameRead(string Path, bool FromBackup, string? MainFileProblem)
{
    /// <summary>A text for the user when the backup was used (null otherwise), naming what was wrong.</summary>
    public string? BackupNotice => FromBackup
        ? $"The last saved game could not be read: {MainFileProblem}\nThe save before it was resumed instead."
        : null;
}
