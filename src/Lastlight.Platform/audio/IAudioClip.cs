namespace Lastlight.Platform.Audio;

/// <summary>A loaded sound. On a machine without audio it still knows its name and length.</summary>
public interface IAudioClip
{
    string Name { get; }
    TimeSpan Duration { get; }
}
