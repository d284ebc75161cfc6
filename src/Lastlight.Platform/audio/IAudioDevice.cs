namespace Lastlight.Platform.Audio;

/// <summary>
/// The machine's sound output as game code sees it. The desktop host plays through MonoGame;
/// tests and machines without sound use <see cref="SilentAudioDevice"/>.
/// </summary>
public interface IAudioDevice
{
    ISoundSource CreateSource();
    /// <summary>Loads a WAV file; null (logged by the device) when it is missing or unreadable.</summary>
    IAudioClip? LoadClip(string path);
}
