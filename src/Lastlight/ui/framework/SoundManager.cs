using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Plays interface and weapon sounds on a small pool of non-positional sources. Interface sounds
/// overlap freely (the pool grows when every source is busy and never shrinks); weapon sounds share
/// the first source, so a new shot cuts the previous one off.
/// </summary>
public sealed class SoundManager
{
    public const int SOURCE_COUNT = 5;

    private readonly IAudioDevice _device;

    public SoundManager(IAudioDevice device, AudioClipCollection? uiClips = null)
    {
        _device = device;
        UIClips = uiClips;
        for (int i = 0; i < SOURCE_COUNT; i++) sources.Add(device.CreateSource());
    }

    /// <summary>The sound manager of the current device, if one was made.</summary>
    public static SoundManager? instance
    {
        get => DeviceRuntime.Current.Get<SoundManager>();
        set => DeviceRuntime.Current.Set(value);
    }

    public AudioClipCollection? UIClips { get; set; }
    public readonly List<ISoundSource> sources = new();

    /// <summary>The first idle source; a new one when all are playing.</summary>
    public ISoundSource GetSource()
    {
        foreach (var s in sources)
            if (!s.IsPlaying) return s;
        var extra = _device.CreateSource();
        sources.Add(extra);
        return extra;
    }

    public static void PlayUI(UISFX e)
    {
        var manager = instance;
        if (manager?.UIClips == null) return;
        var clip = manager.UIClips[e];
        var source = manager.GetSource();
        source.Clip = clip;
        source.Play();
    }

    public static void Play(IAudioClip? clip)
    {
        var manager = instance;
        if (manager == null || manager.sources.Count == 0) return;
        var source = manager.sources[0];
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Loads the interface sounds from "{folder}/{NAME}.wav"; a missing file leaves its entry empty.</summary>
    public static AudioClipCollection LoadUIClips(IAudioDevice device, string folder)
    {
        var clips = new AudioClipCollection { type = typeof(UISFX) };
        foreach (UISFX e in Enum.GetValues<UISFX>())
            clips.SetAsset(device.LoadClip(Path.Combine(folder, e + ".wav")), e);
        return clips;
    }
}
