using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Plays interface and weapon sounds on a small pool of non-positional sources. Interface sounds
/// overlap freely (the pool grows when every source is busy and never shrinks); weapon sounds share
/// the first source, so a new shot cuts the previous one off. Effect sounds (the dice's clatter)
/// overlap like interface sounds, each at its own volume. <see cref="Volume"/> and <see cref="Muted"/>
/// apply to every sound.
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

    /// <summary>Loudness of every sound, 0 (silent) to 1 (as recorded).</summary>
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    private float _volume = 1f;

    /// <summary>Silences every sound without forgetting <see cref="Volume"/>.</summary>
    public bool Muted { get; set; }

    /// <summary>What a sound of the given loudness plays at after the volume and mute settings.</summary>
    public float Loudness(float volume) => Muted ? 0f : Math.Clamp(volume, 0f, 1f) * _volume;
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
        if (manager.Loudness(1f) <= 0f) return;
        var source = manager.GetSource();
        source.Clip = clip;
        source.Volume = manager.Loudness(1f);
        source.Play();
    }

    /// <summary>
    /// Plays an effect at <paramref name="volume"/> (0 to 1, before the volume setting) on an idle
    /// source, overlapping whatever plays. A silent result takes no source.
    /// </summary>
    public static void PlayEffect(IAudioClip? clip, float volume)
    {
        var manager = instance;
        if (manager == null || clip == null) return;
        var loudness = manager.Loudness(volume);
        if (loudness <= 0f) return;
        var source = manager.GetSource();
        source.Clip = clip;
        source.Volume = loudness;
        source.Play();
    }

    public static void Play(IAudioClip? clip)
    {
        var manager = instance;
        if (manager == null || manager.sources.Count == 0) return;
        var source = manager.sources[0];
        if (source.IsPlaying) source.Stop();
        if (manager.Loudness(1f) <= 0f) return;
        source.Clip = clip;
        source.Volume = manager.Loudness(1f);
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
