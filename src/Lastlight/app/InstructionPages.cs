/*
 * Turns the instructions file into a list of page records, or stops at the first fault with a
 * ContentException that says where it lies. Load reads the whole text, parses it, then checks and
 * converts one page at a time, with Text fetching the title and picture. No state is kept between
 * calls, so each call reads the file again.
 */
using System.Text.Json;
using Lastlight.Cards;

namespace Lastlight.App;

/// <summary>Reads content/instructions.json, the pages the instructions screen shows in order.</summary>
public static class InstructionPages
{
    public const string File = "instructions.json";

    /// <summary>The pages in order. Throws <see cref="ContentException"/> naming the page when the file is malformed.</summary>
    public static List<InstructionPage> Load(string contentDir)
    {
        var path = Path.Combine(contentDir, File);
        string text;
        // System.IO.File is spelled out because the constant File hides that name inside this
        // class.
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(File, "", "cannot be read: " + e.Message, e);
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(File, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("pages", out var pages) || pages.ValueKind != JsonValueKind.Array)
                throw new ContentException(File, "", "must hold an object with a \"pages\" list");
            var result = new List<InstructionPage>();
            int i = 0;
            foreach (var page in pages.EnumerateArray())
            {
                // Counts from zero: a fault in the third page is reported as pages[2].
                string entry = $"pages[{i++}]";
                if (page.ValueKind != JsonValueKind.Object) throw new ContentException(File, entry, "a page must be an object");
                string title = Text(page, "title", entry, required: true);
                string picture = Text(page, "picture", entry, required: false);
                var paragraphs = new List<string>();
                // A page without this key is accepted and gets an empty list.
                if (page.TryGetProperty("paragraphs", out var ps))
                {
                    if (ps.ValueKind != JsonValueKind.Array) throw new ContentException(File, entry, "\"paragraphs\" must be a list of texts");
                    foreach (var p in ps.EnumerateArray())
                        paragraphs.Add(p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new ContentException(File, entry, "\"paragraphs\" must be a list of texts"));
                }
                // Names match by exact case, so a misspelt "Picture" fails here instead of
                // silently leaving the page without one.
                foreach (var prop in page.EnumerateObject())
                    if (prop.Name is not ("title" or "picture" or "paragraphs")) throw new ContentException(File, entry, $"unknown key \"{prop.Name}\"");
                result.Add(new InstructionPage(title, picture, paragraphs));
            }
            if (result.Count == 0) throw new ContentException(File, "pages", "no pages");
            return result;
        }
    }

    /// <summary>
    /// An absent optional key gives "", but one present as null or a number still throws. A
    /// required text must also hold more than white space.
    /// </summary>
    private static string Text(JsonElement page, string key, string entry, bool required)
    {
        if (!page.TryGetProperty(key, out var v))
            return required ? throw new ContentException(File, entry, $"missing \"{key}\"") : "";
        if (v.ValueKind != JsonValueKind.String || (required && string.IsNullOrWhiteSpace(v.GetString())))
            throw new ContentException(File, entry, $"\"{key}\" must be a{(required ? " non-empty" : "")} text");
        return v.GetString()!;
    }
}
