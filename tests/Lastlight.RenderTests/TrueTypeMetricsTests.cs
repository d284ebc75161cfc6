using System.Buffers.Binary;
using Lastlight.Desktop.Fonts;

namespace Lastlight.RenderTests;

public sealed class TrueTypeMetricsTests
{
    /// <summary>A font file reduced to what the metrics reader looks at: the table directory and an 'hhea' table.</summary>
    private static byte[] Font(short ascender, short descender, short lineGap, uint version = 0x00010000, bool withHhea = true)
    {
        var bytes = new byte[12 + 2 * 16 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 2);
        // A table the reader must skip, then 'hhea'.
        "head"u8.CopyTo(bytes.AsSpan(12));
        (withHhea ? "hhea"u8 : "name"u8).CopyTo(bytes.AsSpan(28));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(28 + 8), 44);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(44 + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(44 + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(44 + 8), lineGap);
        return bytes;
    }

    [Theory]
    // DejaVu Sans' numbers: the line is 2384 units, so at 32 px the baseline sits 25.5 -> 26 px down.
    [InlineData(1901, -483, 32, 26, 6.48)]
    [InlineData(1901, -483, 12, 10, 2.43)]
    [InlineData(800, -200, 10, 8, 2.0)]
    public void Places_the_baseline_as_FontStashSharp_does(short ascender, short descender, int size, int ascent, double descent)
    {
        var metrics = TrueTypeMetrics.Read(Font(ascender, descender, 0));

        Assert.Equal(new TrueTypeMetrics(ascender, descender, 0), metrics);
        Assert.Equal(ascent, metrics.AscentPixels(size));
        Assert.Equal(descent, metrics.DescentPixels(size), 2);
    }

    [Fact]
    public void Reads_OpenType_fonts_too() => Assert.Equal(1000, TrueTypeMetrics.Read(Font(1000, -300, 90, version: 0x4F54544F)).Ascender);

    [Theory]
    [InlineData("short")]
    [InlineData("not-a-font")]
    [InlineData("no-hhea")]
    [InlineData("no-height")]
    public void Rejects_what_is_not_a_usable_font(string kind)
    {
        byte[] bytes = kind switch
        {
            "short" => [0, 1, 0, 0],
            "not-a-font" => Font(1000, -200, 0, version: 0x504B0304), // a zip file
            "no-hhea" => Font(1000, -200, 0, withHhea: false),
            _ => Font(0, 0, 0),
        };
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(bytes));
    }
}
