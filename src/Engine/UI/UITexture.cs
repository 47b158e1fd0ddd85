namespace Engine.UI;

/// <summary>
/// Pixels for the UI (RGBA, 8 bits per channel, top row first), kept in memory so the drawing
/// backend can upload them and the text rasteriser can inline them. <see cref="Version"/> grows
/// whenever the pixels change so the backend re-uploads.
/// </summary>
public sealed class UITexture
{
    /// <summary>Decodes PNG/JPEG bytes; installed by the drawing backend (no decoder headless).</summary>
    public static Func<byte[], UITexture?>? Decoder { get; set; }

    public UITexture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width; Height = height; Name = name;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match the texture size.", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public static UITexture Solid(int width, int height, Color c, string name = "")
    {
        var t = new UITexture(width, height, null, name);
        for (var y = 0; y < height; y++) for (var x = 0; x < width; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>Decodes an image file; null (with a logged error) when it cannot be read.</summary>
    public static UITexture? Load(string path)
    {
        try { return Decode(File.ReadAllBytes(path), Path.GetFileName(path)); }
        catch (IOException e) { Log.Error($"Cannot read image '{path}': {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Error($"Cannot read image '{path}': {e.Message}"); return null; }
    }

    public static UITexture? Decode(byte[] data, string name = "")
    {
        if (Decoder == null) { Log.Error("No image decoder is installed."); return null; }
        var t = Decoder(data);
        if (t == null) { Log.Error($"Image '{name}' could not be decoded."); return null; }
        t.Name = name;
        return t;
    }
}
