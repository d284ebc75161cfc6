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

    /// <summary>
    /// Deletes the temporary files a write of <paramref name="path"/> (or of its backup) left behind
    /// when the program was killed in the middle of it; call at start, before anything writes the
    /// file. Only names of the form this class makes are touched. Returns the files removed (a file
    /// that cannot be removed is skipped: the next start tries again).
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string path)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        var removed = new List<string>();
        if (!Directory.Exists(folder)) return removed;
        var name = Path.GetFileName(path);
        try
        {
            foreach (var prefix in new[] { name + ".", name + BackupSuffix + "." })
            {
                foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix).ToList())
                {
                    var middle = Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
                    if (middle.Length != 32 || !middle.All(Uri.IsHexDigit)) continue;
                    if (TryDelete(file)) removed.Add(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they harm nothing but space.
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return false;
    }
}
