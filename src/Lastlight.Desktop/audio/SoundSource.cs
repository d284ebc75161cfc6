using Microsoft.Xna.Framework.Audio;

namespace Lastlight.Desktop.Audio;

/// <summary>
/// One non-positional voice that plays one clip at a time. While the machine has no working audio
/// it stays silent and never reports playing, so pools of sources behave as if every sound had ended.
/// </summary>
public sealed class SoundSource : IDisposable
{
    private readonly DesktopAudio _audio;
    private SoundEffectInstance? _instance;
    private SoundClip? _instanceClip;
    private float _volume = 1f;

    internal SoundSource(DesktopAudio audio) => _audio = audio;

    public SoundClip? Clip { get; set; }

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
            if (_instance == null || !_audio.Enabled) return false;
            bool playing = false;
            _audio.Guard(() => playing = _instance.State == SoundState.Playing);
            return playing;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start; a clip already playing here starts over.</summary>
    public void Play()
    {
        if (Clip?.Effect is not { } effect || !_audio.Enabled) return;
        _audio.Guard(() =>
        {
            if (_instance == null || !ReferenceEquals(_instanceClip, Clip))
            {
                _instance?.Dispose();
                _instance = effect.CreateInstance();
                _instanceClip = Clip;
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
