/*
 * Wraps the desktop's clips and sources in private adapters for the platform's audio interfaces. A
 * clip loaded here carries its inner sound, and a source unwraps it on assignment, then passes
 * playback calls straight through.
 */
using Lastlight.Platform.Audio;

namespace Lastlight.Desktop.Audio;

/// <summary>The desktop's sound (<see cref="DesktopAudio"/>) as the game's audio device, so the sound manager plays through MonoGame.</summary>
public sealed class DesktopAudioDevice(DesktopAudio audio) : IAudioDevice
{
    public ISoundSource CreateSource() => new Source(audio.CreateSource());

    public IAudioClip? LoadClip(string path) => audio.LoadWav(path) is { } clip ? new Clip(clip) : null;

    private sealed class Clip(SoundClip clip) : IAudioClip
    {
        public SoundClip Inner => clip;
        public string Name => clip.Name;
        public TimeSpan Duration => clip.Duration;
    }

    private sealed class Source(SoundSource source) : ISoundSource
    {
        private IAudioClip? _clip;

        public IAudioClip? Clip
        {
            get => _clip;
            // SoundSource.Play acts only on a SoundClip, so the wrapper must come off here; a clip
            // of another type becomes null and plays nothing.
            set { _clip = value; source.Clip = (value as Clip)?.Inner; }
        }

        public bool IsPlaying => source.IsPlaying;
        public float Volume { get => source.Volume; set => source.Volume = value; }
        public void Play() => source.Play();
        public void Stop() => source.Stop();
    }
}
