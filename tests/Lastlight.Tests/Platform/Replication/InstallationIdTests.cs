/*
 * Checks that an installation id is made once, stored in a file in the given folder, and read back
 * on later starts. Building a second InstallationId on the same folder stands for a restart, and
 * WasCreated tells a new id from a loaded one.
 */
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Platform.Replication;

public class InstallationIdTests : IDisposable
{
    /// <summary>
    /// A random name per test instance keeps tests from reading each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lastlight-id-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so cleanup passes over it.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void MadeOnceAndKeptAcrossStarts()
    {
        var first = new InstallationId(_folder);
        Assert.Matches("^[0-9a-f]{32}$", first.Value);
        Assert.True(first.WasCreated);
        var again = new InstallationId(_folder);
        Assert.Equal(first.Value, again.Value);
        Assert.False(again.WasCreated);
        Assert.Equal(first.Value, File.ReadAllText(Path.Combine(_folder, InstallationId.FileName)));
    }

    [Fact]
    public void OtherInstallationsGetOtherIds() =>
        Assert.NotEqual(new InstallationId(Path.Combine(_folder, "a")).Value, new InstallationId(Path.Combine(_folder, "b")).Value);

    /// <summary>
    /// The rows are an empty file, plain text, upper-case digits, and 31 digits instead of 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void AnUnreadableFileIsReplacedByAFreshId(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, InstallationId.FileName), content);
        var id = new InstallationId(_folder);
        Assert.Matches("^[0-9a-f]{32}$", id.Value);
        Assert.True(id.WasCreated);
        // Loading again proves that the replacement was written to the file.
        Assert.Equal(id.Value, new InstallationId(_folder).Value);
    }

    [Fact]
    public void SurroundingWhitespaceIsTolerated()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, InstallationId.FileName), " 0123456789abcdef0123456789abcdef\n");
        Assert.Equal("0123456789abcdef0123456789abcdef", new InstallationId(_folder).Value);
    }
}
