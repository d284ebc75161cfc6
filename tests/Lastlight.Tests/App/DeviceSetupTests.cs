/*
 * Checks what a device has once DeviceSetup has run on it, and that a missing or damaged data
 * folder, options file or content folder is logged or set aside while the device still starts.
 * Where the disk has to be in a bad state, the test prepares it before calling AppTable.Start,
 * because the setup happens inside that call. Opening a new game afterwards serves as proof that
 * the device is usable.
 */
using Lastlight.App;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.App;

public class DeviceSetupTests
{
    [Fact]
    public void TheNetworkGuidIsTheInstallationsAndSurvivesARestartWithTheSameDataFolder()
    {
        using var t = new AppTable();
        var first = t.Start("one");
        var guid = first.Network.LocalGuid;
        // The id is 32 lowercase hex digits without dashes, and the same text is kept in the data
        // folder.
        Assert.Matches("^[0-9a-f]{32}$", guid);
        Assert.Equal(guid, File.ReadAllText(Path.Combine(t.Root, "one", InstallationId.FileName)).Trim());

        // This device has another name but the first one's folder, so an equal guid can only come
        // from the stored file.
        var restarted = t.Start("one-again", folder: "one");
        var elsewhere = t.Start("two");
        Assert.Equal(guid, restarted.Network.LocalGuid);
        Assert.NotEqual(guid, elsewhere.Network.LocalGuid);
    }

    [Fact]
    public void EveryInterfaceSoundOfTheShippedContentIsLoadedAndPlays()
    {
        using var t = new AppTable();
        var d = t.Start("d");
        var manager = d.Run(() => SoundManager.instance)!;
        // Going through the enum's values makes a newly added sound without a clip fail here.
        Assert.All(Enum.GetValues<UISFX>(), e => Assert.NotNull(manager.UIClips![e]));
        Assert.DoesNotContain(d.Logs.WarningsAndErrors, l => l.Category == DeviceSetup.LogCategory);

        d.Run(() => SoundManager.PlayUI(UISFX.CLICK));
        var playing = Assert.Single(manager.sources, s => s.IsPlaying);
        Assert.Equal("CLICK", ((SilentAudioDevice.Clip)playing.Clip!).Name);
    }

    [Fact]
    public void MissingInterfaceSoundsAreNamedOnceAndLeaveTheDeviceWorking()
    {
        using var t = new AppTable();
        var empty = Path.Combine(t.Root, "no-content");
        Directory.CreateDirectory(empty);
        var d = t.Start("d", contentDir: empty);

        // Single demands one warning for the whole set: CLICK and BAG_CLOSE must both be named in
        // the same message.
        var warning = Assert.Single(d.Logs.WarningsAndErrors, l => l.Category == DeviceSetup.LogCategory);
        Assert.Contains("CLICK", warning.Message);
        Assert.Contains("BAG_CLOSE", warning.Message);
        // Playing a sound that has no clip must not throw.
        d.Run(() => SoundManager.PlayUI(UISFX.CLICK));
        Assert.True(d.Run(HostFlow.NewGame).Ok);
    }

    [Fact]
    public void ADamagedOptionsFileIsMovedAsideAndTheDeviceStartsWithDefaults()
    {
        using var t = new AppTable();
        var folders = t.FoldersOf("d");
        Directory.CreateDirectory(folders.ConfigFolder);
        File.WriteAllText(folders.OptionsFile, "{ \"coreSet\": 3, ");
        // The options text breaks off after a comma and cannot be parsed; it had to be in place
        // before this start.
        var d = t.Start("d");

        var device = d.Run(() => LastlightDevice.instance)!;
        Assert.NotNull(device.Options.MovedAsideTo);
        Assert.True(File.Exists(device.Options.MovedAsideTo));
        var opened = d.Run(HostFlow.NewGame);
        Assert.True(opened.Ok, opened.ToString());
        Assert.Equal(Lastlight.Cards.ExpansionId.CORE_1, opened.Game!.coreSet);
    }

    [Fact]
    public void ARuntimeIsSetUpOnlyOnce()
    {
        using var t = new AppTable();
        var d = t.Start("d");
        // Start has already configured this runtime, so the second call must throw.
        Assert.Throws<InvalidOperationException>(() =>
            DeviceSetup.Configure(d.Runtime, new DeviceSetupOptions(t.FoldersOf("d"))));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedAndTheDeviceStillStarts()
    {
        using var t = new AppTable();
        // No device has started yet, so the root may not exist, and writing the blocking file
        // needs it.
        Directory.CreateDirectory(t.Root);
        // A file stands where the data folder should be.
        File.WriteAllText(Path.Combine(t.Root, "blocked"), "not a folder");
        var d = t.Start("d", folder: "blocked");

        Assert.Contains(d.Logs.Errors, l => l.Category == DeviceSetup.LogCategory && l.Message.StartsWith("Cannot create the folders", StringComparison.Ordinal));
        // The device gets a well-formed id even though its folder cannot hold the file.
        Assert.Matches("^[0-9a-f]{32}$", d.Network.LocalGuid);
        // The failed lookup answers false and is logged, and does not throw at the caller.
        Assert.False(d.Run(HostFlow.SaveExists));
        Assert.Contains(d.Logs.Errors, l => l.Category == HostFlow.LogCategory && l.Message.StartsWith("Cannot look for a saved game", StringComparison.Ordinal));
        var opened = d.Run(HostFlow.NewGame);
        Assert.True(opened.Ok, opened.ToString());
    }
}
