using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class ContentSurvivorsTests
{
    [Fact]
    public void EverySurvivorOfTheShippedContentComesToLifeOnEveryDevice()
    {
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var w = CoreWorld.Create(clients: 1);
        foreach (var d in w.Devices) w.On(d, () => content.InstallOn(d.Runtime));
        var ids = content.expansions.SelectMany(e => e.survivors)
            .SelectMany(s => s.zombieVersionTemplate == null ? new[] { s.id } : new[] { s.id, s.zombieVersionTemplate.id })
            .ToList();
        Assert.Equal(216, ids.Distinct().Count());

        var made = w.On(w.Host, () => ids.Select(id => Survivor.InstantiateByID(id)!).ToList());
        w.Settle();

        Assert.Equal(ids, made.Select(s => s.id));
        foreach (var s in made)
        {
            var copy = w.Mirror(w[1], s);
            Assert.Equal(s.survivorName, copy.survivorName);
            Assert.NotEmpty(copy.skillsDanger1);
            Assert.Equal(s.skillsDanger0.Length, copy.learnedSkills.Count(k => s.skillsDanger0.Any(b => b.id == k.id)));
        }
        w.AssertSameDigests("every survivor");
        w.Harness.AssertNoErrors();
    }
}
