/*
 * Checks the choice between "a" and "an" for a phrase, and upper-casing.
 */
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class StringExTests
{
    /// <summary>
    /// The pairs show that spelling alone does not decide: "hour" takes "an" but "houri" takes "a",
    /// and "unimportant" differs from "unicorn". Capitals count too, as in "UK" and "NASA". Empty
    /// text or text without letters gives "an".
    /// </summary>
    [Theory]
    [InlineData("honest man", "an")]
    [InlineData("hour", "an")]
    [InlineData("houri", "a")]
    [InlineData("x", "an")]
    [InlineData("y", "a")]
    [InlineData("HTML file", "an")]
    [InlineData("onerous", "an")]
    [InlineData("one-handed", "a")]
    [InlineData("unimportant", "an")]
    [InlineData("unicorn", "a")]
    [InlineData("apple", "an")]
    [InlineData("yttrium", "an")]
    [InlineData("yellow", "a")]
    [InlineData("European", "a")]
    [InlineData("UK", "a")]
    [InlineData("NASA", "an")]
    [InlineData("CD", "a")]
    [InlineData("heir", "an")]
    [InlineData("fire axe", "a")]
    [InlineData("", "an")]
    [InlineData("?!", "an")]
    public void IndefiniteArticleFollowsHowTheWordIsSaid(string phrase, string expected)
        => Assert.Equal(expected, StringEx.GetIndefiniteArticle(phrase));

    [Fact]
    public void UpperIgnoresTheMachineCulture() => Assert.Equal("GUN", StringEx.Upper("gun"));
}
