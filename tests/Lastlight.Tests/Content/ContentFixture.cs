using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lastlight.Tests.Content;

/// <summary>A writable copy of the shipped content's data files, so a test can break one thing and see
/// it reported. Pictures and sounds are linked, not copied, to keep the suite fast.</summary>
public sealed class ContentFixture : IDisposable
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lastlight-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        foreach (var file in Directory.GetFiles(Shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Dir, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var folder in new[] { "Textures", "Sounds", "web" })
            foreach (var file in Directory.GetFiles(Path.Combine(Shipped, folder), "*", SearchOption.AllDirectories))
            {
                var link = Path.Combine(Dir, Path.GetRelativePath(Shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                File.CreateSymbolicLink(link, file);
            }
    }

    /// <summary>Replaces one picture or sound of the copy with other bytes.</summary>
    public void Overwrite(string file, byte[] bytes)
    {
        var path = Path.Combine(Dir, file);
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Dir, file)))!;

    public void Edit(string file, Action<JsonNode> edit)
    {
        var root = Read(file);
        edit(root);
        File.WriteAllText(Path.Combine(Dir, file), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public static JsonObject Find(JsonNode box, string list, string id) =>
        box[list]!.AsArray().Select(n => n!.AsObject()).First(o => (string?)o["id"] == id);

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
