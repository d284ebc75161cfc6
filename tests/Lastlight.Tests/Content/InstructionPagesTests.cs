/*
 * Reads the shipped instruction pages, then spoils one page in a copy and checks that the loader
 * refuses it. The same file, entry and problem must also appear in the validator's report, so the
 * two have to agree word for word.
 */
using System.Text.Json.Nodes;
using Lastlight.App;
using Lastlight.Cards;

namespace Lastlight.Tests.Content;

public class InstructionPagesTests
{
    [Fact]
    public void ShippedPagesReadInOrderWithTitleFirst()
    {
        var pages = InstructionPages.Load(ContentFixture.Shipped);

        Assert.Equal("Welcome to Lastlight", pages[0].Title);
        Assert.All(pages, p => Assert.NotEmpty(p.Paragraphs));
    }

    [Theory]
    [InlineData("title", null, "pages[1]", "missing \"title\"")]
    [InlineData("title", "", "pages[1]", "\"title\" must be a non-empty text")]
    [InlineData("colour", "red", "pages[1]", "unknown key \"colour\"")]
    public void MalformedPageIsRefusedByName(string key, string? value, string entry, string problem)
    {
        using var fixture = new ContentFixture();
        fixture.Edit(InstructionPages.File, root =>
        {
            // Pages are counted from zero, so this is the second page, reported as pages[1].
            var page = root["pages"]![1]!.AsObject();
            // A null value removes the key. Any other value is written, which empties the existing
            // title or adds the unknown key "colour".
            if (value == null) page.Remove(key); else page[key] = value;
        });

        var e = Assert.Throws<ContentException>(() => InstructionPages.Load(fixture.Dir));

        Assert.Equal((InstructionPages.File, entry, problem), (e.File, e.Entry, e.Problem));
        // The same problem stops start-up.
        Assert.Contains(ContentValidator.Validate(fixture.Dir).Problems, p => p.File == InstructionPages.File && p.Entry == entry && p.Message == problem);
    }
}
