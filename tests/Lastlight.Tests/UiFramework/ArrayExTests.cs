/*
 * Pins down what callers may rely on in the ArrayEx helpers: the answers for empty and mixed
 * lists, how far the predicates are asked, and which equality Contains uses.
 */
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class ArrayExTests
{
    /// <summary>
    /// With no elements Any is false and All is true, since there is nothing to break the
    /// condition.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, true, 0)]
    [InlineData(new[] { 1, 3, 5 }, false, true, 0)]
    [InlineData(new[] { 1, 4, 5 }, true, false, 1)]
    [InlineData(new[] { 2, 4 }, true, false, 2)]
    public void PredicatesOverAList(int[] list, bool anyEven, bool allOdd, int evens)
    {
        Assert.Equal(anyEven, ArrayEx.Any(list, n => n % 2 == 0));
        Assert.Equal(allOdd, ArrayEx.All(list, n => n % 2 != 0));
        Assert.Equal(evens, ArrayEx.CountWhere(list, n => n % 2 == 0));
    }

    [Fact]
    public void AnyAndAllStopAtTheFirstElementThatDecides()
    {
        var asked = new List<int>();
        Assert.True(ArrayEx.Any(new[] { 1, 2, 3 }, n => { asked.Add(n); return n == 2; }));
        Assert.Equal(new[] { 1, 2 }, asked);
        asked.Clear();
        Assert.False(ArrayEx.All(new[] { 1, 2, 3 }, n => { asked.Add(n); return n < 2; }));
        Assert.Equal(new[] { 1, 2 }, asked);
    }

    [Fact]
    public void ContainsUsesTheTypesEqualityAndLastIsTheFinalElement()
    {
        // new string builds a separate object, so the match must come from string equality and not
        // from a shared reference.
        Assert.True(ArrayEx.Contains(new[] { "a", new string('b', 1) }, "b"));
        Assert.False(ArrayEx.Contains(new[] { "a" }, "A"));
        Assert.True(ArrayEx.Contains(new string?[] { null }, null));
        Assert.Equal(3, ArrayEx.Last(new[] { 1, 2, 3 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayEx.Last(new List<int>()));
    }
}
