using Lastlight.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lastlight.Desktop.Audio;

/// <summary>A loaded sound. Without an audio device it still knows its name and length, it just has nothing to play.</summary>
public sealed class SoundClip : IAudioClip
{
    internal SoundClip(string name, TimeSpan duration, SoundEffect? effect)
    {
        Name = name;
        Duration = duration;
        Effect = effect;
    }

    public string Name { get; }
    public TimeSpan Duration { get; }
    internal SoundEffect? Effect { get; }
}
