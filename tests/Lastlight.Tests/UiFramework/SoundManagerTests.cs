using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class SoundManagerTests
{
    private readonly VirtualClock _clock = new();
    private readonly DeviceRuntime _runtime;

    public SoundManagerTests() => _runtime = new DeviceRuntime("sound", _clock, seed: 1);

    private (SoundManager manager, SilentAudioDevice device) Make()
    {
        var device = new SilentAudioDevice(_clock);
        var clips = new AudioClipCollection();
        clips.SetAsset(new SilentAudioDevice.Clip("click", TimeSpan.FromSeconds(1)), UISFX.CLICK);
        var manager = new SoundManager(device, clips);
        SoundManager.instance = manager;
        return (manager, device);
    }

    [Fact]
    public void InterfaceSoundsOverlapAndThePoolGrowsWhenAllSourcesAreBusy()
    {
        using var _ = _runtime.Enter();
        var (manager, _) = Make();
        Assert.Equal(SoundManager.SOURCE_COUNT, manager.sources.Count);
        for (int i = 0; i < 5; i++) SoundManager.PlayUI(UISFX.CLICK);
        Assert.All(manager.sources, s => Assert.True(s.IsPlaying));
        SoundManager.PlayUI(UISFX.CLICK);
        Assert.Equal(6, manager.sources.Count);
        Assert.True(manager.sources[5].IsPlaying);

        _clock.Advance(2);
        SoundManager.PlayUI(UISFX.CLICK);
        Assert.Equal(6, manager.sources.Count); // never shrinks, reuses the first idle one
        Assert.True(manager.sources[0].IsPlaying);
        Assert.False(manager.sources[1].IsPlaying);
    }

    [Fact]
    public void AnInterfaceSoundWithoutAClipPlaysNothing()
    {
        using var _ = _runtime.Enter();
        var (manager, _) = Make();
        SoundManager.PlayUI(UISFX.BAG_CLOSE);
        Assert.DoesNotContain(manager.sources, s => s.IsPlaying);
    }

    [Fact]
    public void ADeviceWithoutASoundManagerDoesNotPlayOnAnotherDevicesSources()
    {
        // The manager is per device: one made on another runtime must not be reached from this one.
        var other = new DeviceRuntime("other", _clock, seed: 2);
        SoundManager otherManager;
        using (other.Enter()) otherManager = Make().manager;

        using var _ = _runtime.Enter();
        Assert.Null(SoundManager.instance);
        SoundManager.PlayUI(UISFX.CLICK);
        SoundManager.Play(new SilentAudioDevice.Clip("shot", TimeSpan.FromSeconds(1)));
        Assert.DoesNotContain(otherManager.sources, s => s.IsPlaying);
        Assert.Equal(SoundManager.SOURCE_COUNT, otherManager.sources.Count);
    }

    [Fact]
    public void AWeaponSoundCutsThePreviousOneOff()
    {
        using var _ = _runtime.Enter();
        var (manager, _) = Make();
        var shot = new SilentAudioDevice.Clip("shot", TimeSpan.FromSeconds(3));
        var cock = new SilentAudioDevice.Clip("cock", TimeSpan.FromSeconds(3));
        SoundManager.Play(shot);
        _clock.Advance(1);
        SoundManager.Play(cock);
        Assert.Same(cock, manager.sources[0].Clip);
        Assert.Single(manager.sources, s => s.IsPlaying);
        _clock.Advance(2.5);
        Assert.True(manager.sources[0].IsPlaying); // restarted at 1 s, ends at 4 s
    }
}
