using System.Buffers.Binary;

namespace Lastlight.Platform.Ui;

/// <summary>
/// An abstract texture: either a picture file (<see cref="Path"/>) that the render backend loads on first use,
/// or a texture the backend made itself (a glyph atlas) and hands over in <see cref="Native"/>.
/// The toolkit only needs the pixel size, for texture coordinates and native sizes.
/// </summary>
public sealed class UiTexture
{
    private static int _nextId;

    public UiTexture(string? path, int width, int height, object? native = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Id = Interlocked.Increment(ref _nextId);
        Path = path;
        Width = width;
        Height = height;
        Native = native;
    }

    /// <summary>Unique per process; a backend may key its caches on it.</summary>
    public int Id { get; }
    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The backend's own texture object (set by the backend when it loads <see cref="Path"/>, or given for atlases).</summary>
    public object? Native { get; set; }
    /// <summary>When set, the backend fills this texture with its own drawing of the scene (a render target).</summary>
    public ILiveScene? LiveScene { get; init; }

    /// <summary>A 1x1 opaque white texture: plain rectangles and untextured meshes draw with it.</summary>
    public static UiTexture White { get; } = new("<white>", 1, 1);

    /// <summary>Describes a PNG file by reading only its header, so layouts know sizes without decoding pixels.</summary>
    public static UiTexture FromPng(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(head) < 24) throw new InvalidDataException($"'{path}' is not a PNG file (too short)");
        }
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig) || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new InvalidDataException($"'{path}' is not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return new UiTexture(path, w, h);
    }

    public override string ToString() => $"UiTexture#{Id}({Path ?? "native"}, {Width}x{Height})";
}
