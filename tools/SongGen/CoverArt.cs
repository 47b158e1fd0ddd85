/*
 * Computes each pixel of a cover as layers of float colour from 0 to 1, then encodes the result as
 * a PNG without an image library. Draw paints rim, vinyl, label and hole in that order, each
 * blended over the last by its coverage, and hands the array to Png, which writes the file through
 * Chunk and Crc. Scanlines goes the other way and returns the raw rows. The same arguments give
 * the same pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SongGen;

/// <summary>
/// Song covers drawn in code: a record in the song's colours on a clear square (it spins while
/// the song downloads), stored as an RGBA PNG.
/// </summary>
public static class CoverArt
{
    /// <summary>
    /// The radii in Draw are fixed pixel numbers that suit 256, so a new size would not scale the
    /// record with it.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Colours are 0xRRGGBB, and higher bits are ignored. The seed only turns the sheen, in five
    /// steps, so seeds 0 and 5 look alike.
    /// </summary>
    public static byte[] Draw(uint top, uint bottom, uint label, int seed)
    {
        var px = new float[Size * Size * 4];
        float c = Size / 2f;
        var (tr, tg, tb) = Rgb(top);
        var (br, bg, bb) = Rgb(bottom);
        var (lr, lg, lb) = Rgb(label);
        var sheen = 0.6f + 0.35f * (seed % 5) / 4f;

        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float fx = x + 0.5f - c, fy = y + 0.5f - c;
                var r = MathF.Sqrt(fx * fx + fy * fy);
                // Coverage fades over one pixel to smooth the edge: 1 up to r = 123.5, 0.5 at 124,
                // 0 from 124.5. The other shapes use the same form.
                var outer = Math.Clamp(124f - r + 0.5f, 0f, 1f);
                // Skipped pixels keep their zeros and so are fully transparent.
                if (outer <= 0) continue;
                var angle = MathF.Atan2(fy, fx);

                // The song's colours sweep round the rim; grooves darken the vinyl in fine rings.
                var t = (y + 0.5f) / Size;
                // The blend follows the row and not the angle: top colour above, bottom colour
                // below.
                float R = Lerp(tr, br, t), G = Lerp(tg, bg, t), B = Lerp(tb, bb, t);
                var vinyl = Math.Clamp(118f - r + 0.5f, 0f, 1f);
                // Stays between 0.05 and 0.2. The sine makes a ring about every 3.3 pixels, and
                // the cosine of the doubled angle gives two highlights on opposite sides.
                var groove = 0.1f + 0.05f * MathF.Sin(r * 1.9f) + 0.05f * MathF.Max(0, MathF.Cos(2 * (angle - sheen)));
                R = Lerp(R, groove + 0.08f * R, vinyl);
                G = Lerp(G, groove + 0.08f * G, vinyl);
                B = Lerp(B, groove + 0.08f * B, vinyl);

                // The label: its colour with a band of the rim colour and a note.
                var onLabel = Math.Clamp(48f - r + 0.5f, 0f, 1f);
                var band = Math.Clamp(2.5f - MathF.Abs(r - 40f) + 0.5f, 0f, 1f);
                var note = Note(fx, fy);
                float labR = Lerp(lr, br, MathF.Max(band, note)), labG = Lerp(lg, bg, MathF.Max(band, note)), labB = Lerp(lb, bb, MathF.Max(band, note));
                R = Lerp(R, labR, onLabel);
                G = Lerp(G, labG, onLabel);
                B = Lerp(B, labB, onLabel);

                // Spindle hole.
                var hole = Math.Clamp(5f - r + 0.5f, 0f, 1f);
                // The hole is painted nearly black, not cut out; alpha comes from outer alone.
                R = Lerp(R, 0.05f, hole);
                G = Lerp(G, 0.05f, hole);
                B = Lerp(B, 0.05f, hole);

                var i = (y * Size + x) * 4;
                px[i] = R; px[i + 1] = G; px[i + 2] = B; px[i + 3] = outer;
            }
        return Png(px);
    }

    /// <summary>Coverage of a small eighth note left of the hole on the label.</summary>
    private static float Note(float x, float y)
    {
        // Head: a tilted ellipse; stem and flag: rectangles.
        float hx = x + 14, hy = y - 12;
        // Turns the point by about 30 degrees and divides by the radii 8 and 5.5, so the head's
        // outline lies at distance 1.
        float ex = (hx * 0.87f + hy * 0.5f) / 8f, ey = (-hx * 0.5f + hy * 0.87f) / 5.5f;
        var head = Math.Clamp((1 - MathF.Sqrt(ex * ex + ey * ey)) * 6f, 0f, 1f);
        var stem = Math.Clamp(1.8f - MathF.Abs(x + 7f) + 0.5f, 0f, 1f) * Math.Clamp(MathF.Min(y + 26f, 12f - y) + 0.5f, 0f, 1f);
        var flag = Math.Clamp(2f - MathF.Abs((y + 24f) - (x + 7f) * 0.9f) + 0.5f, 0f, 1f) * Math.Clamp(MathF.Min(x + 7f, 9f - x) + 0.5f, 0f, 1f);
        return MathF.Max(head, MathF.Max(stem, flag));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static (float, float, float) Rgb(uint c) => (((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);

    /// <summary>An 8-bit RGBA PNG of the pixels (rows top first, no filter).</summary>
    public static byte[] Png(float[] rgba)
    {
        // A row is one filter byte and 256 * 4 colour bytes, 1025 in all. The filter byte stays 0,
        // which means no filter.
        var raw = new byte[Size * (Size * 4 + 1)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (Size * 4 + 1);
            for (var k = 0; k < Size * 4; k++)
                raw[row + 1 + k] = (byte)Math.Clamp((int)MathF.Round(rgba[y * Size * 4 + k] * 255f), 0, 255);
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        // 8 bits per channel and colour type 6, RGBA; the remaining header bytes stay 0.
        header[8] = 8; header[9] = 6;
        Chunk(ms, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // The inner using closes the compressor before z is read, as its last bytes are
            // written only then; leaveOpen keeps z usable.
            using (var deflate = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>The uncompressed scanlines of a PNG written by <see cref="Png"/>.</summary>
    public static byte[] Scanlines(byte[] png)
    {
        var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IDAT") idat.Write(png, pos + 8, length);
            // Length, type and checksum take 12 bytes around the data, so the 13-byte header chunk
            // moves pos from 8 to 33. The checksum is not compared.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return raw.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typeBytes, data));
        s.Write(four);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        // The CRC-32 that PNG requires: starts with all bits set, takes the lowest bit first and
        // is inverted at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in type.Concat(data))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
