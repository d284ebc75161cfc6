namespace Lastlight.Tests;

public class SolutionSmokeTests
{
    /// <summary>
    /// Every rule and every screen runs in tests without a window because the system and its platform
    /// layer never reach for the graphics framework: only the desktop host may.
    /// </summary>
    [Theory]
    [InlineData(typeof(Lastlight.Platform.Replication.ViewId), "Lastlight.Platform")]
    [InlineData(typeof(Lastlight.Core.Game), "Lastlight")]
    public void TheSystemAndItsPlatformNeverReferenceTheGraphicsFramework(Type inAssembly, string name)
    {
        var assembly = inAssembly.Assembly;
        Assert.Equal(name, assembly.GetName().Name);
        var references = assembly.GetReferencedAssemblies().Select(r => r.Name ?? "").ToList();
        Assert.DoesNotContain(references, r => r.StartsWith("MonoGame", StringComparison.OrdinalIgnoreCase)
                                            || r.StartsWith("FontStashSharp", StringComparison.OrdinalIgnoreCase)
                                            || r == "Lastlight.Desktop");
        if (name == "Lastlight") Assert.Contains("Lastlight.Platform", references);
        else Assert.DoesNotContain(references, r => r == "Lastlight");
    }
}
