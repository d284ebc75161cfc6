/*
 * Walks the chunks of a RIFF file held in memory until it reaches the sound data, keeping the
 * latest format chunk met on the way. Samples are not decoded; their byte count and the format
 * give the duration.
 */
using System.Buffers.Binary;

namespace Lastlight.Desktop.Audio;

/// <summary>The format and length of a PCM WAV file, read from its header alone.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    /// <summary>
    /// At 44100 Hz, 2 channels and 16 bits, a second takes 44100 * 2 * 2 = 176400 bytes, so 88200
    /// data bytes last 0.5 s.
    /// </summary>
    public TimeSpan Duration => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0
        ? TimeSpan.Zero
        : TimeSpan.FromSeconds(DataBytes / (double)(SampleRate * Channels * (BitsPerSample / 8)));

    /// <summary>Reads the RIFF header; throws <see cref="InvalidDataException"/> for anything that is not a WAV file.</summary>
    public static WavInfo Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("WAV format chunk is cut short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data comes before its format");
                long available = file.Length - body;
                // A declared size beyond the end of the file is cut to the bytes present, so the
                // result also fits an int.
                return new WavInfo(channels, rate, bits, (int)Math.Min(size, available));
            }
            // A 5-byte body at 20 puts the next chunk at 26. Long arithmetic keeps a huge size
            // from wrapping to a negative position.
            long next = body + (long)size + (size & 1); // chunks are padded to even sizes
            if (next > file.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException("WAV file has no sound data");
    }
}
