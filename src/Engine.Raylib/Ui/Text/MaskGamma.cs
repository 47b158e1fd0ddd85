namespace Engine.Desktop;

/// <summary>
/// Coverage correction for glyph masks by the text colour's luminance: blending in sRGB against an
/// assumed opposite background, with a little extra contrast (0.5) that tapers off for light text.
/// Dark text comes out a touch thinner, light text fuller, as in common desktop text rendering.
/// </summary>
internal static class MaskGamma
{
    private const float Contrast = 0.5f;
    private const int LumBits = 3;
    private static readonly byte[]?[] tables = new byte[1 << LumBits][];

    /// <summary>The table for a colour (its luminance in eight steps); index it with the 8-bit coverage.</summary>
    public static byte[] For(byte r, byte g, byte b)
    {
        var lum = (r * 54 + g * 183 + b * 19) >> 8;
        var i = lum >> (8 - LumBits);
        return tables[i] ??= Build(i << 5 | i << 2 | i >> 1);
    }

    private static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    private static float FromLinear(float v) => v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;

    private static byte[] Build(int srcI)
    {
        var table = new byte[256];
        var src = srcI / 255f;
        var linSrc = ToLinear(src);
        var dst = 1 - src;
        var linDst = ToLinear(dst);
        var contrast = Contrast * linDst;
        for (var i = 0; i < 256; i++)
        {
            var raw = i / 255f;
            var a = raw + (1 - raw) * contrast * raw;
            if (MathF.Abs(src - dst) < 1f / 256) { table[i] = (byte)Math.Clamp((int)MathF.Floor(255 * a + 0.5f), 0, 255); continue; }
            var linOut = linSrc * a + (1 - a) * linDst;
            var result = (FromLinear(linOut) - dst) / (src - dst);
            table[i] = (byte)Math.Clamp((int)MathF.Floor(255 * result + 0.5f), 0, 255);
        }
        return table;
    }
}
