using System.Diagnostics;
using Lastlight.Platform.Audio;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Lastlight.Desktop.Audio;

/// <summary>
/// Sound through MonoGame (OpenAL). A machine without a usable audio device — or one that loses
/// it while playing — gets silence: the failure is logged once, every later call does nothing,
/// and nothing the game does with sounds can fail because of it.
/// </summary>
public sealed class DesktopAudio : IAudioDevice, IDisposable
{
    private readonly ILogger _log;
    private readonly Func<Stream, SoundEffect> _decode;
    private readonly HashSet<string> _badFiles = new(StringComparer.Ordinal);
    private readonly List<SoundSource> _sources = new();
    private readonly List<SoundClip> _clips = new();

    /// <param name="decode">Turns WAV bytes into a playable effect (MonoGame's decoder unless a test replaces it).</param>
    /// <param name="now">Clock in seconds, for silent sources keeping time.</param>
    public DesktopAudio(ILogger log, Func<Stream, SoundEffect>? decode = null, Func<double>? now = null)
    {
        _log = log;
        _decode = decode ?? SoundEffect.FromStream;
        var watch = Stopwatch.StartNew();
        Now = now ?? (() => watch.Elapsed.TotalSeconds);
    }

    internal Func<double> Now { get; }

    /// <summary>False once audio has failed; from then on the app is silent.</summary>
    public bool Enabled { get; private set; } = true;

    IAudioClip? IAudioDevice.LoadClip(string path) => LoadWav(path);

    ISoundSource IAudioDevice.CreateSource() => CreateSource();

    /// <summary>Loads a WAV file. Returns null (and logs once per file) when the file is missing or not a WAV.</summary>
    public SoundClip? LoadWav(string path)
    {
        byte[] bytes;
        WavInfo info;
        try
        {
            bytes = File.ReadAllBytes(path);
            info = WavInfo.Read(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (_badFiles.Add(path)) _log.LogWarning("Cannot load sound {Path}: {Reason}", path, ex.Message);
            return null;
        }
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes, info);
    }

    /// <summary>A clip from 16-bit PCM samples made in code (interface sounds are synthesised).</summary>
    public SoundClip FromPcm(string name, short[] samples, int sampleRate, int channels = 1)
    {
        var bytes = WavWriter.Write(samples, sampleRate, channels);
        return FromWav(name, bytes, WavInfo.Read(bytes))!;
    }

    private SoundClip FromWav(string name, byte[] bytes, WavInfo info)
    {
        SoundEffect? effect = null;
        if (Enabled)
        {
            try
            {
                using var stream = new MemoryStream(bytes, writable: false);
                effect = _decode(stream);
            }
            catch (Exception ex) when (IsAudioFailure(ex))
            {
                SwitchOff(ex);
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException or NotSupportedException)
            {
                if (_badFiles.Add(name)) _log.LogWarning("Cannot decode sound {Name}: {Reason}", name, ex.Message);
            }
        }
        var clip = new SoundClip(name, effect?.Duration ?? info.Duration, effect);
        _clips.Add(clip);
        return clip;
    }

    public SoundSource CreateSource()
    {
        var source = new SoundSource(this);
        _sources.Add(source);
        return source;
    }

    /// <summary>Runs an audio call; an audio failure turns sound off instead of reaching the caller.</summary>
    internal void Guard(Action action)
    {
        if (!Enabled) return;
        try
        {
            action();
        }
        catch (Exception ex) when (IsAudioFailure(ex))
        {
            SwitchOff(ex);
        }
    }

    private static bool IsAudioFailure(Exception ex) =>
        ex is NoAudioHardwareException or InstancePlayLimitException or TypeInitializationException
            or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException
            or ObjectDisposedException;

    private void SwitchOff(Exception ex)
    {
        if (!Enabled) return;
        Enabled = false;
        _log.LogWarning("No working audio device ({Reason}); sounds are off", ex.Message);
    }

    public void Dispose()
    {
        foreach (var source in _sources) source.Dispose();
        _sources.Clear();
        foreach (var clip in _clips)
        {
            var effect = clip.Effect;
            if (effect != null) Guard(effect.Dispose);
        }
        _clips.Clear();
    }
}
