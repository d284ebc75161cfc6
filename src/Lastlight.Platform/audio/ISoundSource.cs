namespace Lastlight.Platform.Audio;

/// <summary>One non-positional voice that plays one clip at a time.</summary>
public interface ISoundSource
{
    IAudioClip? Clip { get; set; }
    bool IsPlaying { get; }
    float Volume { get; set; }
    /// <summary>Plays <see cref="Clip"/> from its start; nothing happens without a clip.</summary>
    void Play();
    void Stop();
}
