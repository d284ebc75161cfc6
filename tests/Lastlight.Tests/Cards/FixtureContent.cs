using Lastlight.Cards;

namespace Lastlight.Tests.Cards;

/// <summary>The small three-box content of Fixtures/Content, and editable copies of it for broken-file tests.</summary>
internal static class FixtureContent
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    /// <summary>A fresh catalogue, for a test of the loader itself; tables share <see cref="Support.TestContent.Fixture"/>.</summary>
    public static ExpansionCatalog Load() => ContentLoader.Load(Folder);

    /// <summary>Copies the fixture to a temporary folder, applies one text edit to one file and returns the folder.</summary>
    public static string EditedCopy(string file, string find, string replace)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastlight-content-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(Folder, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var path = Path.Combine(dir, file);
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        if (find.Length > 0)
        {
            int at = text.IndexOf(find, StringComparison.Ordinal);
            if (at < 0) throw new InvalidOperationException($"fixture edit: \"{find}\" not found in {file}");
            text = text[..at] + replace + text[(at + find.Length)..];
        }
        else text = replace;
        File.WriteAllText(path, text);
        return dir;
    }
}
