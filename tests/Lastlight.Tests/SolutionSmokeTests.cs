namespace Lastlight.Tests;

public class SolutionSmokeTests
{
    [Fact]
    public void PlatformAssemblyLoads() => Assert.Equal("Lastlight.Platform", typeof(Lastlight.Platform.Replication.ViewId).Assembly.GetName().Name);
}
