/*
 * Checks how SoundManager hands clips to its pool of sources: interface sounds overlap, weapon
 * sounds replace each other, and volume and mute apply to both and to effects. Sounds go to a
 * silent device that runs on a virtual clock, so a test ends a clip by advancing time instead of
 * waiting. The static play calls reach the manager of the runtime that is currently entered, so a
 * test enters a runtime first, then calls Make, then plays.
 */
using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class SoundManagerTests
{
    /// <summary>
    /// Shared by the runtime and the silent device, so one Advance moves both.
    /// </summary>
    private readonly VirtualClock _clock = new();
    private readonly DeviceRuntime _runtime;

    public SoundManagerTests() => _runtime = new DeviceRuntime("sound", _clock, seed: 1);

    /// <summary>
    /// Must be called inside an entered runtime, because it stores the new manager in the
    /// per-runtime instance. Only CLICK gets a clip, one second long; other interface sounds have
    /// none.
    /// </summary>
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
        // Five sounds fill the starting pool, so the sixth has to add a source at index 5.
        for (int i = 0; i < 5; i++) SoundManager.PlayUI(UISFX.CLICK);
        Assert.All(manager.sources, s => Assert.True(s.IsPlaying));
        SoundManager.PlayUI(UISFX.CLICK);
        Assert.Equal(6, manager.sources.Count);
        Assert.True(manager.sources[5].IsPlaying);

        // Two seconds outlast the one-second clips, so all six sources are idle and the next sound
        // takes index 0.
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
        // Makes the manager while the other runtime is entered, then leaves it, so the runtime
        // entered next has none.
        using (other.Enter()) otherManager = Make().manager;

        using var _ = _runtime.Enter();
        Assert.Null(SoundManager.instance);
        // Both calls must do nothing here, without throwing and without reaching the other
        // device's sources.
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
        // The time is now 3.5 s. The shot would have ended at 3 s, so a source still playing shows
        // that the second clip started from its own beginning.
        _clock.Advance(2.5);
        Assert.True(manager.sources[0].IsPlaying); // restarted at 1 s, ends at 4 s
    }

    [Theory]
    [InlineData(1f, false, 0.4f, 0.4f)]
    [InlineData(0.5f, false, 0.4f, 0.2f)]
    [InlineData(0.5f, false, 3f, 0.5f)]     // an effect never plays louder than recorded
    [InlineData(1f, true, 0.4f, 0f)]       // muted: nothing plays and no source is taken
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(1f, false, 0f, 0f)]
    public void EffectsPlayAtTheirOwnVolumeUnderTheVolumeAndMuteSettings(float volume, bool muted, float asked, float heard)
    {
        using var _ = _runtime.Enter();
        var (manager, _) = Make();
        manager.Volume = volume;
        manager.Muted = muted;
        var clack = new SilentAudioDevice.Clip("clack", TimeSpan.FromSeconds(1));
        // The heard volume is the asked one, capped at 1, times the setting: 0.4 at half volume
        // gives 0.2, and 3 at half volume gives 0.5.
        SoundManager.PlayEffect(clack, asked);
        var playing = manager.sources.Where(s => s.IsPlaying).ToList();
        if (heard == 0) Assert.Empty(playing);
        else Assert.Equal(heard, Assert.Single(playing).Volume, 3);

        // the interface and weapon sounds obey the same settings, whatever source an effect used before
        var loud = muted ? 0f : volume;
        void Heard()
        {
            if (loud == 0) Assert.DoesNotContain(manager.sources, s => s.IsPlaying);
            else Assert.Equal(loud, Assert.Single(manager.sources, s => s.IsPlaying).Volume, 3);
        }
        // Lets the one-second clip end first, so that Heard finds a single playing source.
        _clock.Advance(2);
        SoundManager.PlayUI(UISFX.CLICK);
        Heard();
        _clock.Advance(2);
        SoundManager.Play(new SilentAudioDevice.Clip("shot", TimeSpan.FromSeconds(1)));
        Heard();
    }
}
