namespace Lastlight.RenderTests.Harness;

/// <summary>Tests that need the graphics device itself share one, living on its own thread.</summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture>
{
    public const string Name = "gpu";
}
