using System.Buffers.Binary;

namespace Lastlight.Desktop.Fonts;

/// <summary>
/// The vertical metrics of a TrueType/OpenType font, read from its 'hhea' table in font units.
/// FontStashSharp places glyphs relative to the top of the line, while the toolkit works from the
/// baseline; these numbers give the ascent that connects the two.
/// </summary>
public readonly record struct TrueTypeMetrics(int Ascender, int Descender, int LineGap)
{
    /// <summary>Font units per pixel of size: FontStashSharp scales so that ascender − descender equals the pixel size.</summary>
    public float Scale(int pixelSize) => pixelSize / (float)(Ascender - Descender);

    /// <summary>The baseline's distance below the line top, rounded as FontStashSharp rounds it.</summary>
    public int AscentPixels(int pixelSize) => (int)(Ascender * Scale(pixelSize) + 0.5f);

    public float DescentPixels(int pixelSize) => -Descender * Scale(pixelSize);

    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("not a font file (too short)");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException("not a TrueType or OpenType font");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            if (entry + 16 > font.Length) break;
            if (!font.Slice(entry, 4).SequenceEqual("hhea"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
            if (offset < 0 || offset + 10 > font.Length) break;
            short ascender = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 4)..]);
            short descender = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 6)..]);
            short lineGap = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 8)..]);
            if (ascender - descender <= 0) throw new InvalidDataException("font has no usable line height");
            return new TrueTypeMetrics(ascender, descender, lineGap);
        }
        throw new InvalidDataException("font has no 'hhea' table");
    }
}
