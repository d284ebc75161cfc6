/*
 * Load reads and parses the JSON, then has Address turn each of the two keys into an absolute Uri.
 * Read errors, malformed JSON and unusable values are reported as ContentException, naming the
 * file and, for a bad value, its key.
 */
using System.Text.Json;
using Lastlight.Cards;

namespace Lastlight.App;

/// <summary>
/// The two web addresses of the main menu, read from content/links.json: the publisher's site and the
/// game's site. An address is absolute (http or https) or a path inside the content folder (our own pages).
/// </summary>
public sealed record AppLinks(Uri PublisherSite, Uri GameSite)
{
    public const string File = "links.json";

    public static AppLinks Load(string contentDir)
    {
        var path = Path.Combine(contentDir, File);
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(File, "", "cannot be read: " + e.Message, e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new AppLinks(Address(doc.RootElement, "publisherSite", contentDir), Address(doc.RootElement, "gameSite", contentDir));
        }
        catch (JsonException e) { throw new ContentException(File, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
    }

    private static Uri Address(JsonElement root, string key, string contentDir)
    {
        // The root's kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new ContentException(File, key, "must be a non-empty text");
        var value = v.GetString()!.Trim();
        if (Uri.TryCreate(value, UriKind.Absolute, out var web) && web.Scheme is "http" or "https") return web;
        if (Path.IsPathRooted(value) || value.Contains("..") || value.Contains(':'))
            throw new ContentException(File, key, $"\"{value}\" is neither a web address nor a page inside the content folder");
        // The Uri constructor needs an absolute path here, so "pages/a.html" is joined to the
        // content folder and becomes a file address.
        return new Uri(Path.GetFullPath(Path.Combine(contentDir, value)));
    }
}
