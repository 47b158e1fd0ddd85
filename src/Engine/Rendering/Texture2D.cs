namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Writes a texture's RGBA bytes into <paramref name="destination"/> (exactly its size); false when it cannot.</summary>
public delegate bool PixelReader(Span<byte> destination);

/// <summary>
/// An RGBA8 picture: pixels in memory (row 0 is the top row) or a picture file the backend loads.
/// Every change bumps <see cref="Version"/> so the backend uploads it again.
/// </summary>
public sealed class Texture2D
{
    private byte[]? pixels;
    private Func<byte[]>? reload;
    private PixelReader? reader;
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, string name, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    /// <summary>A texture that takes <paramref name="rgba"/> (row 0 on top) as its pixels, without a copy.</summary>
    public static Texture2D FromPixels(int width, int height, byte[] rgba, string name = "Texture") => new(width, height, name, rgba);

    private Texture2D(int width, int height, string name, Func<byte[]> source, PixelReader? readInto)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Name = name;
        reload = source;
        reader = readInto;
    }

    private Texture2D(string path)
    {
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        FilePath = path;
        pixels = Array.Empty<byte>();
        if (TryReadPngSize(path, out var w, out var h)) { Width = w; Height = h; }
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Set for a file-backed texture; its pixels stay with the backend.</summary>
    public string? FilePath { get; }
    public int Version { get; private set; }
    public FilterMode FilterMode { get => filter; set { filter = value; Version++; } }
    public TextureWrapMode WrapMode { get => wrap; set { wrap = value; Version++; } }

    /// <summary>RGBA bytes, 4 per pixel, row 0 on top. Call <see cref="Apply"/> after editing in place.
    /// A texture whose copy was dropped after upload gets it back here, from its source.</summary>
    public byte[] Pixels => pixels ??= Reload();

    /// <summary>False while the picture lives only on the GPU (see <see cref="DropPixelsAfterUpload"/>).</summary>
    public bool PixelsInMemory => pixels != null;

    /// <summary>
    /// Lets the window backend free this memory copy once the picture is on the GPU; <paramref name="source"/>
    /// gives the same bytes again when something reads <see cref="Pixels"/> later (a re-upload, a test).
    /// Any change of the pixels ends this: the texture then keeps its own copy.
    /// </summary>
    public void DropPixelsAfterUpload(Func<byte[]> source, PixelReader? readInto = null)
    {
        reload = source;
        reader = readInto;
    }

    /// <summary>
    /// A texture whose pixels are not in memory yet: <paramref name="source"/> gives them when
    /// <see cref="Pixels"/> is first read, and <paramref name="readInto"/> (when given) lets the
    /// backend copy them into a buffer of its own without keeping a copy here.
    /// </summary>
    public static Texture2D Deferred(int width, int height, string name, Func<byte[]> source, PixelReader? readInto = null) =>
        new(width, height, name, source, readInto);

    /// <summary>Called by the backend after an upload: frees the memory copy when it can be made again.</summary>
    public void Uploaded() => DropPixels();

    /// <summary>Frees the memory copy when its source can give it again; <see cref="Pixels"/> reads it back.</summary>
    public void DropPixels()
    {
        if (reload != null && FilePath == null) pixels = null;
    }

    /// <summary>
    /// Copies the pixels into <paramref name="destination"/> (Width * Height * 4 bytes) straight from
    /// the source, when they are not in memory and the source can write into a buffer; false otherwise
    /// (read <see cref="Pixels"/> then). Nothing is kept: the copy in memory stays dropped.
    /// </summary>
    public bool TryReadDroppedPixels(Span<byte> destination)
    {
        if (pixels != null || reader == null || destination.Length != Width * Height * 4) return false;
        return reader(destination);
    }

    /// <summary>True when the pixels are not in memory and <see cref="TryReadDroppedPixels"/> can read them.</summary>
    public bool CanReadDroppedPixels => pixels == null && reader != null;

    private byte[] Reload()
    {
        if (reload == null) return Array.Empty<byte>();
        var bytes = reload();
        if (bytes.Length != Width * Height * 4) throw new InvalidOperationException($"Texture '{Name}': its source gave {bytes.Length} bytes, not {Width * Height * 4}.");
        return bytes;
    }

    /// <summary>The pixels about to be changed: from now on this texture keeps its own copy.</summary>
    private byte[] Edit()
    {
        var p = Pixels;
        reload = null;
        reader = null;
        return p;
    }

    /// <summary>A picture file (PNG, JPEG, BMP...) decoded by the window backend.</summary>
    public static Texture2D FromFile(string path) => new(path);

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(Color color, int width = 1, int height = 1, string name = "Solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        return t;
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var pixels = Edit();
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        Version++;
    }

    /// <summary>Sets a pixel; x from the left, y from the top.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || FilePath != null) return;
        var (r, g, b, a) = color.ToBytes();
        var pixels = Edit();
        var i = (y * Width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || FilePath != null) return Color.Clear;
        var pixels = Pixels;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Fills a rectangle (top-left origin) with one colour.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(Height, y + height); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(Width, x + width); xx++)
                SetPixel(xx, yy, color);
    }

    /// <summary>Replaces all pixels (RGBA, row 0 on top), optionally with a new size.</summary>
    public void SetPixels(byte[] rgba, int? width = null, int? height = null)
    {
        var w = width ?? Width;
        var h = height ?? Height;
        if (rgba.Length != w * h * 4) throw new ArgumentException($"Expected {w * h * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = w; Height = h;
        pixels = rgba;
        reload = null;
        reader = null;
        Version++;
    }

    /// <summary>Marks in-place pixel edits for upload.</summary>
    public void Apply()
    {
        // Edits made through Pixels must survive the next upload.
        if (pixels != null) { reload = null; reader = null; }
        Version++;
    }

    private static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public override string ToString() => Name;
}
