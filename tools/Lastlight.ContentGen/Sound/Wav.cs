/*
 * Writes samples as a mono WAV file, making the folder if needed and replacing any file already
 * there, and adds its size to a running total.
 */
namespace Lastlight.ContentGen.Sound;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
public static class Wav
{
    public static long TotalBytes { get; private set; }

    public static void Write(string path, short[] samples, int rate = Synth.Rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        // 36 is the rest of the header: 4 bytes for WAVE, 24 for the fmt chunk and 8 to open the
        // data chunk.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        TotalBytes += 44 + dataBytes;
    }
}
