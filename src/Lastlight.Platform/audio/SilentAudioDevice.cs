using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Audio;

/// <summary>
/// Audio that makes no sound but keeps time: a source "plays" for its clip's length on the given clock,
/// so code that pools sources behaves exactly as with real sound. Used headless and in tests.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly IClock _clock;
    private readonly Func<string, IAudioClip?> _load;

    public SilentAudioDevice(IClock clock, Func<string, IAudioClip?>? load = null)
    {
        _clock = clock;
        _load = load ?? (path => File.Exists(path) ? new Clip(Path.GetFileNameWithoutExtension(path), TimeSpan.FromSeconds(0.25)) : null);
    }

    public List<ISoundSource> Created { get; } = new();

    public ISoundSource CreateSource()
    {
        var s = new Source(_clock);
        Created.Add(s);
        return s;
    }

    public IAudioClip? LoadClip(string path) => _load(path);

    public sealed record Clip(string Name, TimeSpan Duration) : IAudioClip;

    private sealed class Source(IClock clock) : ISoundSource
    {
        private double _endsAt = double.NegativeInfinity;
        public IAudioClip? Clip { get; set; }
        public float Volume { get; set; } = 1f;
        public int PlayCount { get; private set; }
        public bool IsPlaying => clock.Now < _endsAt;

        public void Play()
        {
            if (Clip == null) return;
            PlayCount++;
            _endsAt = clock.Now + Clip.Duration.TotalSeconds;
        }

        public void Stop() => _endsAt = double.NegativeInfinity;
    }
}
