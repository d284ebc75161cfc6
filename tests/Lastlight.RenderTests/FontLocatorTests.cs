/*
 * Pins the order in which FontLocator chooses a font: the app's content folder, then the
 * fontconfig callback, then the system font folders, and null when nothing fits. xUnit builds a
 * new instance for each test, so each gets its own folder tree, disposed afterwards. Touch creates
 * candidate files, and Locator supplies a callback that answers null unless the test passes one.
 */
using Lastlight.Desktop.Fonts;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string Content => Path.Combine(_dir.Path, "content", "Fonts");
    private string System1 => Path.Combine(_dir.Path, "usr", "share", "fonts");

    private string Touch(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        // Four bytes are enough, because these tests compare paths and never load a font.
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    private FontLocator Locator(Func<string, string?>? fontconfig = null) =>
        new(Content, [System1], fontconfig ?? (_ => null));

    [Fact]
    public void A_font_shipped_with_the_app_wins_over_the_system_fonts()
    {
        string shipped = Touch(Content, "Campfire-Regular.ttf");
        string shippedBold = Touch(Content, "Campfire-Bold.ttf");
        string system = Touch(System1, "DejaVuSans.ttf");

        // The callback offers a file that exists, so the test fails if fontconfig takes precedence
        // over the content folder.
        var locator = Locator(_ => system);

        Assert.Equal(shipped, locator.Find());
        Assert.Equal(shippedBold, locator.Find(bold: true));
    }

    [Fact]
    public void Without_a_shipped_font_fontconfig_answers_and_bold_is_asked_for_by_pattern()
    {
        string regular = Touch(Path.Combine(System1, "Some"), "Face.ttf");
        string bold = Touch(System1, "FaceBold.otf");
        var asked = new List<string>();

        // Recording the patterns lets the last assertion check their text and order, and that each
        // Find asks once.
        var locator = Locator(pattern => { asked.Add(pattern); return pattern.Contains("bold") ? bold : regular; });

        Assert.Equal(regular, locator.Find());
        Assert.Equal(bold, locator.Find(bold: true));
        Assert.Equal(["sans-serif", "sans-serif:bold"], asked);
    }

    [Fact]
    public void Without_fontconfig_a_well_known_free_font_is_found_in_the_font_folders()
    {
        // This name sorts ahead of the DejaVu files, so simply taking the first file found would
        // give the wrong answer.
        Touch(Path.Combine(System1, "truetype", "aaa"), "Aardvark.ttf");
        string dejavu = Touch(Path.Combine(System1, "truetype", "dejavu"), "DejaVuSans.ttf");
        string dejavuBold = Touch(Path.Combine(System1, "truetype", "dejavu"), "DejaVuSans-Bold.ttf");

        Assert.Equal(dejavu, Locator().Find());
        Assert.Equal(dejavuBold, Locator().Find(bold: true));
    }

    [Fact]
    public void Fontconfig_answers_that_are_not_usable_font_files_are_ignored()
    {
        // The one acceptable file here. The .ttc exists and is refused for its kind, while
        // Gone.ttf is never created and is refused as missing.
        string any = Touch(System1, "Zeta.ttf");
        Touch(System1, "Collection.ttc");

        // fontconfig may name a collection or a bitmap font, or a file that has since gone.
        Assert.Equal(any, Locator(_ => Path.Combine(System1, "Collection.ttc")).Find());
        Assert.Equal(any, Locator(_ => Path.Combine(System1, "Gone.ttf")).Find());
        // No bold face anywhere: bold asks the caller to fall back to the regular face.
        Assert.Null(Locator().Find(bold: true));
    }

    [Fact]
    public void No_font_at_all_is_null_not_an_error()
    {
        // Nothing was touched, so the font folders themselves do not exist either.
        Assert.Null(Locator().Find());
    }

    public void Dispose() => _dir.Dispose();
}
