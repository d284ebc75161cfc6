/*
 * Runs a file logger against a real temporary folder: a second provider opened on the same path
 * leaves the earlier run under a ".1" suffix, and its own lines are readable before it is
 * disposed. The clock is injected, so the expected timestamps are exact.
 */
using Lastlight.Desktop.Logging;
using Lastlight.RenderTests.Harness;
using Microsoft.Extensions.Logging;

namespace Lastlight.RenderTests;

public sealed class FileLoggerProviderTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Writes_each_line_at_once_and_keeps_the_previous_run()
    {
        using var dir = new TempFolder();
        string path = dir.File("logs/Lastlight.log");

        // The first provider is disposed before the second opens the same path, so the ".1" file
        // holds one finished run.
        using (var first = new FileLoggerProvider(path, () => Noon))
            first.CreateLogger("Net").LogWarning("first run {N}", 1);

        using var second = new FileLoggerProvider(path, () => Noon);
        var log = second.CreateLogger("Game");
        log.LogInformation("second run");
        log.LogError(new InvalidOperationException("boom"), "failed");

        // Read while the provider is still open: lines must already be on disk.
        string current = ReadShared(path);
        Assert.Equal(
            "2026-12-23 12:00:00.000 info Game: second run\n" +
            "2026-12-23 12:00:00.000 fail Game: failed\n" +
            "System.InvalidOperationException: boom\n",
            current.Replace("\r\n", "\n"));
        Assert.Equal("2026-12-23 12:00:00.000 warn Net: first run 1\n", ReadShared(path + ".1").Replace("\r\n", "\n"));
    }

    private static string ReadShared(string path)
    {
        // Sharing must include writing, because the provider still has the file open as a writer.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
