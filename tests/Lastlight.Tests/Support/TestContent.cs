using Lastlight.Cards;

namespace Lastlight.Tests.Support;

/// <summary>
/// The content the tables play with, each loaded once per test run and shared by every device of
/// every table: a catalogue is read-only once loaded, and each device makes its own objects from it.
/// A test that edits content loads its own copy (<see cref="Cards.FixtureContent.Load"/>).
/// </summary>
public static class TestContent
{
    private static readonly Lazy<ExpansionCatalog> s_fixture = new(() => ContentLoader.Load(FixtureFolder));
    private static readonly Lazy<ExpansionCatalog> s_shipped = new(() => ContentLoader.Load(ShippedFolder));

    /// <summary>The small three-box content of Fixtures/Content.</summary>
    public static string FixtureFolder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");
    /// <summary>The content the app ships with (copied next to the tests).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static ExpansionCatalog Fixture => s_fixture.Value;
    public static ExpansionCatalog Shipped => s_shipped.Value;
}
