/*
 * Checks that MultiMap removes one matching value per call and that merely reading a key adds it
 * to the map.
 */
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class MultiMapTests
{
    [Fact]
    public void RemoveTakesTheFirstOccurrenceOnly()
    {
        var map = new MultiMap<string, int>();
        map.Add("a", 1);
        map.Add("a", 2);
        map.Add("a", 1);
        map.Remove("a", 1);
        Assert.Equal(new[] { 2, 1 }, map["a"]);
        // Removing under an absent key must neither throw nor create the key.
        map.Remove("missing", 1);
        Assert.False(map.ContainsKey("missing"));
    }

    [Fact]
    public void ReadingAKeyCreatesItsList()
    {
        var map = new MultiMap<string, int>();
        Assert.Empty(map["x"]);
        Assert.Equal(new[] { "x" }, map.Keys);
    }
}
