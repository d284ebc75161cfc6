/*
 * Runs DesktopAudio and the WAV reader without sound hardware. The DesktopAudio tests pass in a
 * decode delegate that throws, so a test decides what the device does, and they read a ListLogger
 * to see how often a failure was reported. WavWriter makes the input files, which the tests then
 * cut or rearrange at bytes 12 and 36, where the RIFF header and the "fmt " chunk end.
 */
using Lastlight.Desktop.Audio;
using Lastlight.Ui.Framework;
using Lastlight.RenderTests.Harness;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Lastlight.RenderTests;

public sealed class DesktopAudioTests
{
    /// <summary>
    /// 11025 samples last 0.25 s as mono at 44100 Hz and also as stereo at 22050 Hz, so both clips
    /// in the first test have the same expected length.
    /// </summary>
    private static readonly short[] QuarterSecond = new short[11025];

    [Fact]
    public void Without_an_audio_device_everything_is_silent_keeps_time_and_is_reported_once()
    {
        var log = new ListLogger();
        int decodes = 0;
        // The test's own clock, in seconds, handed to DesktopAudio so that playback time moves
        // only when the test moves it.
        double now = 100;
        using var audio = new DesktopAudio(log, _ => { decodes++; throw new NoAudioHardwareException("no device"); }, () => now);
        using var dir = new TempFolder();
        string wav = dir.File("click.wav");
        File.WriteAllBytes(wav, WavWriter.Write(QuarterSecond, 22050, 2));

        var first = audio.LoadWav(wav);
        var second = audio.FromPcm("beep", QuarterSecond, 44100);
        var source = audio.CreateSource();
        source.Clip = first;
        source.Play();
        source.Volume = 0.3f;
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        // The second Play starts at 100 and the clip ends at 100.25: at 100.2 it is still running,
        // at 100.3 it is over.
        now += 0.2;
        Assert.True(source.IsPlaying); // a silent source still plays for the clip's length...
        now += 0.1;
        Assert.False(source.IsPlaying); // ...and then is free again

        Assert.False(audio.Enabled);
        Assert.Equal(1, decodes); // after the first failure nothing touches the device again
        Assert.NotNull(first);
        Assert.Equal(TimeSpan.FromSeconds(0.25), first!.Duration); // stereo at 22050 Hz: two samples a frame
        Assert.Equal(TimeSpan.FromSeconds(0.25), second.Duration);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("sounds are off"));
    }

    /// <summary>
    /// The "missing" case writes no file at all. Loading twice and finding one log line shows that
    /// the report is not repeated for the same path, and Enabled staying true shows that a bad
    /// file, unlike a missing device, does not turn sound off.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_bad_sound_file_is_left_out_and_reported_once(string kind)
    {
        var log = new ListLogger();
        using var audio = new DesktopAudio(log, _ => throw new InvalidOperationException("must not decode a bad file"));
        using var dir = new TempFolder();
        string path = dir.File("bad.wav");
        if (kind == "garbage") File.WriteAllText(path, "this is not a sound");
        // 30 bytes end inside the "fmt " chunk, which runs from byte 12 to 36, so the format is
        // incomplete and no data chunk follows.
        if (kind == "truncated") File.WriteAllBytes(path, WavWriter.Write(QuarterSecond, 22050, 1)[..30]);

        Assert.Null(audio.LoadWav(path));
        Assert.Null(audio.LoadWav(path));

        Assert.True(audio.Enabled);
        Assert.Single(log.Lines);
        Assert.Contains("bad.wav", log.Lines[0].Message);
    }

    [SkippableFact]
    public void Every_interface_sound_shipped_with_the_app_loads_into_the_sound_manager()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "Sounds", "UI");
        Skip.IfNot(Directory.Exists(folder), "no interface sounds shipped yet");
        var log = new ListLogger();
        // The device failure leaves clips with their durations, so the shipped files can be
        // checked on a machine without sound. The log may therefore hold the sounds-off warning,
        // and only "Cannot load" lines count as failures below.
        using var audio = new DesktopAudio(log, _ => throw new NoAudioHardwareException("no device here"));

        var clips = SoundManager.LoadUIClips(audio, folder);

        foreach (UISFX sfx in Enum.GetValues<UISFX>())
        {
            // The cast gives null for an absent asset as well as for one of another type, and the
            // message names the sound concerned.
            var clip = clips.GetAsset(sfx) as SoundClip;
            Assert.True(clip != null, $"{sfx}: no clip");
            Assert.InRange(clip!.Duration.TotalSeconds, 0.01, 5);
        }
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Cannot load"));
    }

    [Fact]
    public void Reads_the_length_of_a_wav_past_other_chunks()
    {
        var plain = WavWriter.Write(new short[8000], 8000, 1);
        // A LIST chunk of odd size (padded to even) between "fmt " and "data", as editors write them.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The chunk is 12 bytes: an 8-byte header, 3 bytes of content and 1 of padding. A reader
        // that skipped only the stated 3 would look for "data" one byte too early. The size in the
        // RIFF header is not raised to match, and reading must still succeed.
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        Assert.Equal(TimeSpan.FromSeconds(1), WavInfo.Read(plain).Duration);
        Assert.Equal(new WavInfo(1, 8000, 16, 16000), WavInfo.Read(withList));
    }

    [Theory]
    [InlineData("RIFX")]
    [InlineData("data-first")]
    [InlineData("no-data")]
    public void Rejects_files_that_are_not_wav(string kind)
    {
        var wav = WavWriter.Write(new short[10], 8000, 1);
        // One case each for a wrong signature, a data chunk that comes before the format
        // describing it, and a file that stops right after "fmt ".
        byte[] bad = kind switch
        {
            "RIFX" => [.. "RIFX"u8, .. wav[4..]],
            "data-first" => [.. wav[..12], .. wav[36..], .. wav[12..36]],
            _ => wav[..36],
        };
        Assert.Throws<InvalidDataException>(() => WavInfo.Read(bad));
    }
}
