using Lastlight.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lastlight.Desktop.Audio;

/// <summary>
/// One non-positional voice that plays one clip at a time. While the machine has no working audio
/// it stays silent but keeps time: it reports playing for the clip's length, so pools of sources
/// grow and reuse exactly as they would with sound.
/// </summary>
public sealed class SoundSource : ISoundSource, IDisposable
{
    private readonly DesktopAudio _audio;
    private SoundEffectInstance? _instance;
    private SoundClip? _instanceClip;
    private float _volume = 1f;
    private double _silentUntil = double.NegativeInfinity;

    internal SoundSource(DesktopAudio audio) => _audio = audio;

    /// <summary>The clip to play; clips from another device play nothing here.</summary>
    public IAudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _audio.Guard(() => { if (_instance != null) _instance.Volume = _volume; });
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_audio.Enabled) return _audio.Now() < _silentUntil;
            if (_instance == null) return false;
            bool playing = false;
            _audio.Guard(() => playing = _instance.State == SoundState.Playing);
            // Audio may have failed just now: fall back to keeping time.
            return playing || (!_audio.Enabled && _audio.Now() < _silentUntil);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start; a clip already playing here starts over.</summary>
    public void Play()
    {
        if (Clip is not SoundClip clip) return;
        _silentUntil = _audio.Now() + clip.Duration.TotalSeconds;
        if (clip.Effect is not { } effect || !_audio.Enabled) return;
        _audio.Guard(() =>
        {
            if (_instance == null || !ReferenceEquals(_instanceClip, clip))
            {
                _instance?.Dispose();
                _instance = effect.CreateInstance();
                _instanceClip = clip;
            }
            else
            {
                _instance.Stop();
            }
            _instance.Volume = _volume;
            _instance.Play();
        });
    }

    public void Stop()
    {
        _silentUntil = double.NegativeInfinity;
        if (_instance == null) return;
        _audio.Guard(() => _instance.Stop());
    }

    public void Dispose()
    {
        var instance = _instance;
        _instance = null;
        if (instance != null) _audio.Guard(instance.Dispose);
    }
}
