using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// Interface pictures drawn in code (white, so that a graphic's colour tints them): written once as PNG files
/// into a cache folder, which the renderer loads like any other picture.
/// </summary>
public static class GeneratedTextures
{
    public const int PillWidth = 96, PillHeight = 48;

    /// <summary>A rounded button face with a soft top light and a darker rim; its round ends are its nine-slice caps.</summary>
    public static Sprite PillSprite(string cacheFolder)
    {
        string path = Path.Combine(cacheFolder, "ui-pill-v1.png");
        if (!File.Exists(path)) WritePng(path, PillWidth, PillHeight, DrawPill(PillWidth, PillHeight));
        float r = PillHeight / 2f;
        return new Sprite(UiTexture.FromPng(path), border: new Vector4(r, r / 2, r, r / 2), name: "pill");
    }

    internal static byte[] DrawPill(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        float r = h / 2f, cx = w / 2f, cy = h / 2f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = MathF.Max(MathF.Abs(px - cx) - (cx - r), 0);
                float dist = MathF.Sqrt(dx * dx + (py - cy) * (py - cy)) - r; // < 0 inside
                float alpha = Math.Clamp(0.5f - dist, 0, 1);
                float v = py / h; // 0 at the top row
                float lum = 250 - 50 * v;
                if (dist > -3f) lum *= 0.62f;                               // rim
                else if (py < 7 && dist < -3f) lum = MathF.Min(255, lum + 10); // top light
                int i = (y * w + x) * 4;
                byte l = (byte)Math.Clamp(lum, 0, 255);
                rgba[i] = l; rgba[i + 1] = l; rgba[i + 2] = l;
                rgba[i + 3] = (byte)(alpha * 255);
            }
        }
        return rgba;
    }

    /// <summary>Writes RGBA pixels (rows from the top) as a PNG, through a temporary file so a reader never sees half of one.</summary>
    public static void WritePng(string path, int w, int h, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (w * 4 + 1)] = 0; // no filter
            Buffer.BlockCopy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        }
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = ms.ToArray();
        }
        string tmp = path + "." + Environment.ProcessId + ".tmp";
        using (var f = File.Create(tmp))
        {
            f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
            Chunk(f, "IHDR", ihdr);
            Chunk(f, "IDAT", compressed);
            Chunk(f, "IEND", []);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint[]? s_crcTable;

    private static uint Crc32(byte[] data, uint crc)
    {
        var table = s_crcTable ??= MakeTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
