using Engine.Rendering;
using SkiaSharp;

namespace Engine.Desktop;

/// <summary>Decodes compressed pictures (JPEG, WebP, GIF...) with Skia into RGBA textures.</summary>
public static class SkiaPictures
{
    /// <summary>Largest side accepted, so a hostile header cannot ask for a huge allocation.</summary>
    public const int MaxSide = 8192;

    /// <summary>The picture as an RGBA texture (row 0 on top), or null when the bytes are not a picture Skia reads.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        try
        {
            using var codec = SKCodec.Create(new SKMemoryStream(bytes));
            if (codec == null) return null;
            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return null;
            return Texture2D.FromPixels(w, h, bitmap.Bytes, "Picture");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            Log.Warning($"SkiaPictures: the picture could not be decoded ({e.GetType().Name})");
            return null;
        }
    }
}
