/*
 * Fixes the text rules that hosts and joiners must share: which part of a version decides
 * compatibility, and how an announcement is laid out. Versions are cut at the second dot, found by
 * a search for the nth occurrence of a character, and two devices match when the cut texts are
 * equal. Announcements use colons as separators, so colons inside a field must not survive.
 */
using Lastlight.Net;

namespace Lastlight.Tests.Discovery;

public class VersionAndTextTests
{
    [Theory]
    [InlineData("1.4.2", "1.4")]
    [InlineData("1.4", "1.4")]
    [InlineData("14", "14")]
    [InlineData("", "")]
    [InlineData("2.10.3.7", "2.10")]
    [InlineData("1..2", "1.")]
    public void SupportedVersionIsTheTextBeforeTheSecondDot(string version, string expected) =>
        Assert.Equal(expected, NetworkManager.GetServerSupportedVersion(version));

    /// <summary>
    /// "14" against "14.0" fails because neither has a second dot, so both are compared whole.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.7", true)]
    [InlineData("1.4.2", "1.5.0", false)]
    [InlineData("14", "14", true)]
    [InlineData("14", "14.0", false)]
    [InlineData("1.4", "1.4.9", true)]
    public void Compatibility(string mine, string theirs, bool compatible) =>
        Assert.Equal(compatible, NetworkManager.GetServerSupportedVersion(mine) == NetworkManager.GetServerSupportedVersion(theirs));

    /// <summary>
    /// Counting starts at one but the result is a zero-based index: the third dot of "..." is at 2.
    /// A count below one or beyond the last match gives -1.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", '.', 1, 1)]
    [InlineData("a.b.c", '.', 2, 3)]
    [InlineData("a.b.c", '.', 3, -1)]
    [InlineData("a.b.c", '.', 0, -1)]
    [InlineData("a.b.c", '.', -2, -1)]
    [InlineData("", '.', 1, -1)]
    [InlineData("...", '.', 3, 2)]
    public void IndexOfNthCountsFromOne(string text, char c, int n, int expected) =>
        Assert.Equal(expected, NetworkManager.IndexOfNth(text, c, n));

    [Theory]
    [InlineData("Tab", "Lobby", "1.4.2", 33333, "Tab:Lobby:1.4.2:33333")]
    [InlineData("Kitchen: left", "In Game", "1.4.2", 33335, "Kitchen- left:In Game:1.4.2:33335")]
    [InlineData("a:b:c", "Lobby", "1:2", 1, "a-b-c:Lobby:1-2:1")]
    public void PayloadIsFourColonSeparatedFields(string name, string status, string version, int port, string expected) =>
        Assert.Equal(expected, NetworkManager.BuildPayload(name, status, version, port));

    [Fact]
    public void LongDeviceNamesAreCutToFit()
    {
        var payload = NetworkManager.BuildPayload(new string('x', 500), "Lobby", "1.4.2", 33333);
        // The name holds no colon, so the first colon's index is the length of the name after
        // cutting.
        Assert.Equal(NetworkManager.MaxDeviceNameLength, payload.IndexOf(':'));
        // The payload is pure ASCII here, so its character count equals its byte count.
        Assert.True(payload.Length <= NetworkManager.MaxPayloadBytes);
    }
}
