/*
 * Builds two static HTML pages and the links.json that names them, all under one output root.
 * Write is the entry point: it makes the web folder, then takes finished text from GamePage and
 * PublisherPage. Both hand ready markup to Page, which wraps it in the shared head, style and
 * header. The pages reach each other by bare file name and pictures through ../, so web must stay
 * directly under the root.
 */
using System.Net;
using System.Text;

namespace Lastlight.ContentGen.Data;

/// <summary>
/// The main menu's two web pages, shipped as local files so nothing depends on a site being up: the
/// game's page (the instruction pages with their pictures) and the makers' page. links.json points at them.
/// </summary>
public static class WebPages
{
    /// <summary>
    /// Existing copies of the three files are replaced. The folder is made first because
    /// WriteAllText does not create one.
    /// </summary>
    public static void Write(string root)
    {
        var dir = Path.Combine(root, "web");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "index.html"), GamePage());
        File.WriteAllText(Path.Combine(dir, "publisher.html"), PublisherPage());
        // This goes in the root, not in web, so its paths begin with web/. The text holds //
        // lines, which strict JSON forbids, so a reader has to be told to skip comments.
        File.WriteAllText(Path.Combine(root, "links.json"),
            "{\n  // The main menu's two web buttons. An address is a web address (http or https) or a page inside\n"
            + "  // this folder; ours are pages of our own, so nothing depends on a site being up.\n"
            + "  \"publisherSite\": \"web/publisher.html\",\n  \"gameSite\": \"web/index.html\"\n}\n");
    }

    /// <summary>
    /// Reaches Page as an inserted value, so its braces need no doubling inside the interpolated
    /// string.
    /// </summary>
    private const string Style = """
        body { background: #121114; color: #f0e4ce; font-family: "DejaVu Sans", "Noto Sans", sans-serif; margin: 0; }
        header { padding: 48px 8vw 24px; background: linear-gradient(#3a1f14, #121114); }
        h1 { color: #ffb038; font-size: 64px; letter-spacing: 4px; margin: 0; }
        h2 { color: #ffb038; margin-top: 0; }
        .tag { color: #a89a86; font-size: 20px; }
        section { display: flex; gap: 32px; align-items: flex-start; padding: 24px 8vw; border-top: 1px solid #56483a; }
        section img { width: 160px; height: 160px; object-fit: contain; flex: none; }
        p { line-height: 1.5; max-width: 60em; }
        a { color: #ffd678; }
        """;

    /// <summary>
    /// Title and tagline are encoded here, but body goes in as it stands: the caller must encode
    /// any text it puts there. Encoding body here would show its tags as text.
    /// </summary>
    private static string Page(string title, string tagline, string body) =>
        $"<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>{Enc(title)}</title>\n<style>\n{Style}</style>\n</head>\n<body>\n"
        + $"<header><h1>{Enc(title)}</h1><p class=\"tag\">{Enc(tagline)}</p></header>\n{body}</body>\n</html>\n";

    private static string GamePage()
    {
        var body = new StringBuilder();
        foreach (var page in Instructions.Pages)
        {
            body.Append("<section>");
            // An empty picture means no img at all, leaving the text alone in its row. The path is
            // taken from the root and has no extension, since ../ and .png are added here.
            if (page.picture.Length > 0) body.Append($"<img src=\"../{Enc(page.picture)}.png\" alt=\"\">");
            body.Append($"<div><h2>{Enc(page.title)}</h2>");
            foreach (var p in page.paragraphs) body.Append($"<p>{Enc(p)}</p>");
            body.Append("</div></section>\n");
        }
        body.Append("<section><div><p>These pages come with Lastlight and open from your own disk. <a href=\"publisher.html\">Who makes Lastlight</a>.</p></div></section>\n");
        return Page("LASTLIGHT", "Cards, dice and bookkeeping for a night against the dead.", body.ToString());
    }

    private static string PublisherPage() => Page("LANTERN TABLE", "The people behind Lastlight.",
        "<section><img src=\"../Textures/Boxes/CORE_1.png\" alt=\"\"><div><h2>About us</h2>"
        + "<p>Lantern Table is a small group of players who got tired of shuffling forty cards between every search. "
        + "Lastlight is what we built for our own game nights: one device hosts, the others join, and the table keeps its eyes on the board.</p>"
        + "<p>Lastlight runs entirely on your own computers. It keeps a log of your game nights in its log folder and sends nothing anywhere.</p>"
        + "<p><a href=\"index.html\">How to play with Lastlight</a></p></div></section>\n");

    private static string Enc(string s) => WebUtility.HtmlEncode(s);
}
