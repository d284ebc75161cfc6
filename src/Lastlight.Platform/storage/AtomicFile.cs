namespace Lastlight.Platform.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content whole:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the target (a rename within one folder is atomic).
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. With <paramref name="keepBackup"/>
    /// the previous content is kept as <c>path.bak</c>; the backup is itself written atomically
    /// before the target is touched, so the target never goes missing on the way.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);

        if (keepBackup && File.Exists(path))
            CopyAtomically(path, path + BackupSuffix);

        var temp = TempName(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    /// <summary>The backup kept by <see cref="Write"/> with keepBackup, or null when none exists.</summary>
    public static string? BackupOf(string path)
    {
        var bak = Path.GetFullPath(path) + BackupSuffix;
        return File.Exists(bak) ? bak : null;
    }

    /// <summary>Moves a file aside under a new unused name next to it (for a damaged file the user may want back).</summary>
    public static string MoveAside(string path, string reason)
    {
        path = Path.GetFullPath(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    private static void CopyAtomically(string source, string destination)
    {
        var temp = TempName(destination);
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, destination, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // A unique name: two writers of the same file must not share (and truncate) one temporary file.
    private static string TempName(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
