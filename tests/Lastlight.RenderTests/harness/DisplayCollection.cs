namespace Lastlight.RenderTests.Harness;

/// <summary>Every test that opens a window shares one display server for the whole run.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "display";
}
