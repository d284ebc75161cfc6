namespace Lastlight.Tests;

public class SolutionSmokeTests
{
    [Fact]
    public void PlatformAssemblyLoads() => Assert.Equal("Lastlight.Platform", typeof(Lastlight.Platform.AssemblyMarker).Assembly.GetName().Name);
}
