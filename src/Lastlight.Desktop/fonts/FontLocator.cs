/*
 * Picks one font file path for a regular or bold request by trying sources in turn and stopping at
 * the first that answers. A source signals "nothing here" with null, which is what lets Find chain
 * them. The fontconfig query and the system folders can be passed to the constructor, replacing
 * the process call and the platform's default paths. Results are not cached, so each Find repeats
 * the search.
 */
using System.Diagnostics;

namespace Lastlight.Desktop.Fonts;

/// <summary>
/// Finds the font files the interface is drawn with: a font shipped in the app's content/Fonts
/// folder wins; otherwise the system's sans-serif as fontconfig names it; otherwise a well-known
/// free font found by walking the usual font folders.
/// </summary>
public sealed class FontLocator
{
    private static readonly string[] PreferredRegular =
        ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Roboto-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf"];
    private static readonly string[] PreferredBold =
        ["DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "Roboto-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf"];

    private readonly string _contentFonts;
    private readonly IReadOnlyList<string> _systemFolders;
    private readonly Func<string, string?> _fontconfig;

    /// <param name="contentFonts">The app's own fonts folder.</param>
    /// <param name="systemFolders">Folders searched when fontconfig has no answer.</param>
    /// <param name="fontconfig">Asks fontconfig for a pattern's file ("sans-serif:bold"); null when unavailable.</param>
    public FontLocator(string contentFonts, IReadOnlyList<string>? systemFolders = null, Func<string, string?>? fontconfig = null)
    {
        _contentFonts = contentFonts;
        _systemFolders = systemFolders ?? DefaultSystemFolders();
        _fontconfig = fontconfig ?? FcMatch;
    }

    public static FontLocator ForApp() => new(Path.Combine(AppContext.BaseDirectory, "content", "Fonts"));

    /// <summary>The regular (or bold) interface font, or null when the machine has no usable font at all.</summary>
    public string? Find(bool bold = false)
    {
        // The order is the priority, and ?? runs a later, slower source only when the earlier ones
        // gave null. A bold request ends in null rather than an arbitrary font, which might not be
        // bold; the caller must handle that.
        return FromContent(bold)
            ?? Usable(_fontconfig(bold ? "sans-serif:bold" : "sans-serif"))
            ?? FromFolders(bold ? PreferredBold : PreferredRegular)
            ?? (bold ? null : AnyFont());
    }

    private string? FromContent(bool bold)
    {
        if (!Directory.Exists(_contentFonts)) return null;
        // Directory enumeration promises no order, so sorting makes the choice the same on every
        // run.
        var fonts = Directory.EnumerateFiles(_contentFonts).Where(IsFontFile).Order(StringComparer.Ordinal).ToList();
        bool IsBold(string f) => Path.GetFileNameWithoutExtension(f).Contains("Bold", StringComparison.OrdinalIgnoreCase);
        // With "A-Bold.ttf" and "B.ttf" present, bold gives the first and regular the second. If
        // only bold files are shipped, regular settles for one of them, but bold never settles for
        // a regular file: it returns null and the search moves on to the system.
        return bold ? fonts.FirstOrDefault(IsBold) : fonts.FirstOrDefault(f => !IsBold(f)) ?? fonts.FirstOrDefault();
    }

    private string? FromFolders(string[] names)
    {
        // Names form the outer loop so that preference beats folder order: a DejaVuSans.ttf in the
        // last folder wins over an arial.ttf in the first. Each name walks the folders afresh.
        foreach (var name in names)
            foreach (var file in AllFontFiles())
                if (string.Equals(Path.GetFileName(file), name, StringComparison.OrdinalIgnoreCase))
                    return file;
        return null;
    }

    private string? AnyFont() => AllFontFiles().Order(StringComparer.Ordinal).FirstOrDefault();

    private IEnumerable<string> AllFontFiles()
    {
        foreach (var folder in _systemFolders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                // Enumeration is lazy, so ToList forces the disk reads to happen inside the try;
                // an I/O error then skips this folder instead of surfacing in the caller's loop.
                // The yield has to stay outside, as C# forbids it in a try with a catch.
                files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).ToList();
            }
            catch (IOException)
            {
                continue;
            }
            foreach (var f in files)
                if (IsFontFile(f)) yield return f;
        }
    }

    /// <summary>
    /// Fontconfig may name a format the renderer cannot read, or a file that is gone; null then
    /// sends Find on to the folders.
    /// </summary>
    private static string? Usable(string? path) => path != null && IsFontFile(path) && File.Exists(path) ? path : null;

    // FontStashSharp reads TrueType outlines; collections (.ttc) and bitmap formats it cannot.
    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static IReadOnlyList<string> DefaultSystemFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return [Environment.GetFolderPath(Environment.SpecialFolder.Fonts)];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")];
        return ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts")];
    }

    private static string? FcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            // Both pipes are drained while the process runs, since a full pipe would block it and
            // use up the wait below. Reading asynchronously also lets the five-second limit apply
            // even if the output never ends.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            string file = output.Result.Trim();
            // A failed exit or blank output counts as no answer, so Find falls through to the
            // folder search.
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
