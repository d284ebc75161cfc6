using Lastlight.Platform.Audio;

namespace Lastlight.Tests.Cards.Piles;

/// <summary>An audio device that notes the name of every clip it is asked to play, in order.</summary>
internal sealed class HeardSounds : IAudioDevice
{
    public List<string> Played { get; } = new();

    public ISoundSource CreateSource() => new Source(this);

    public IAudioClip? LoadClip(string path) => File.Exists(path) ? new Clip(Path.GetFileNameWithoutExtension(path)) : null;

    private sealed record Clip(string Name) : IAudioClip
    {
        public TimeSpan Duration => TimeSpan.FromSeconds(0.2);
    }

    private sealed class Source(HeardSounds owner) : ISoundSource
    {
        public IAudioClip? Clip { get; set; }
        public bool IsPlaying => false;
        public float Volume { get; set; } = 1;
        public void Play() { if (Clip is Clip c) owner.Played.Add(c.Name); }
        public void Stop() { }
    }
}
