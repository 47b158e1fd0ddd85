/*
 * Recognises a picture by its leading bytes and turns it into a texture, and can also write a
 * texture out as PNG. Decode picks the path: JPEG bytes go to the installed JpegDecoder, while
 * DecodePng gathers the chunks, checks the header, inflates the pixel data, then unfilters each
 * row and widens its pixels to 8-bit RGBA. Rows must be handled from top to bottom, because a
 * filter may refer to the row above. The writing side, EncodePng, builds on Chunk and Crc32 and
 * shares just the signature with the reading side.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using Engine.Rendering;

namespace Core.Libs;

/// <summary>
/// Turns downloaded bytes into a texture. PNG is decoded here (every colour type and bit
/// depth, not interlaced); JPEG is recognised and handed to <see cref="JpegDecoder"/>, which
/// the window host may install. Anything else, and any broken file, gives null: a failure,
/// never a half-decoded picture.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Decodes JPEG bytes; null until a host installs one.</summary>
    [NotRunState("installed by the window host")]
    public static Func<byte[], Texture2D?>? JpegDecoder { get; set; }

    /// <summary>Largest side accepted, against absurd headers.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The length test comes first, since slicing fewer than 8 bytes would throw.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[..8].SequenceEqual(PngSignature);
    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>The picture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture2D? Decode(byte[] bytes, out string error, string name = "Picture")
    {
        error = "";
        try
        {
            if (IsPng(bytes)) return DecodePng(bytes, name, out error);
            if (IsJpeg(bytes))
            {
                if (JpegDecoder == null) { error = "JPEG pictures need a decoder of the window host"; return null; }
                var t = JpegDecoder(bytes);
                if (t == null) error = "the JPEG picture could not be decoded";
                else t.Name = name;
                return t;
            }
            error = "the data is not a PNG or JPEG picture";
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            // A corrupt zlib stream arrives here as an InvalidDataException. Exception types
            // outside the filter still reach the caller, also those thrown by an installed
            // JpegDecoder.
            error = "the picture is damaged: " + e.Message;
            return null;
        }
    }

    private static Texture2D? DecodePng(byte[] b, string name, out string error)
    {
        error = "";
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        // Each pass needs the 8 bytes of length and type. Running out of data ends the loop
        // without an error, so a missing IEND alone does not fail the picture.
        while (pos + 8 <= b.Length && !ended)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            // A chunk takes 12 bytes besides its data: length, type and a trailing CRC of 4 each.
            // The sum is done in long because a length near int.MaxValue would overflow; lengths
            // above that read as negative.
            if (len < 0 || pos + 12 + (long)len > b.Length) { error = "the PNG data is cut off"; return null; }
            var type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            var data = b.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len < 13) { error = "the PNG header is too short"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8]; colorType = data[9]; interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The IDAT chunks are consecutive pieces of one zlib stream, so they are joined
                // before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + len;
        }
        // A file without IHDR still has width 0 and stops here. The upper limit also keeps the
        // later int arithmetic in range: 8192 * 8192 * 4 is 268,435,456.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = "the PNG size is not usable"; return null; }
        if (interlace != 0) { error = "interlaced PNG pictures are not supported"; return null; }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Depths below 8 are accepted for grey and palette pictures alone; Sample, which reads the
        // other types, needs whole bytes.
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (depth < 8 && colorType is not (0 or 3)) || (depth == 16 && colorType == 3))
        {
            error = "the PNG colour format is not valid";
            return null;
        }
        if (colorType == 3 && palette == null) { error = "the PNG palette is missing"; return null; }

        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // The distance in bytes to the matching byte of the pixel on the left, as Unfilter needs
        // it: 6 for 16-bit RGB, and 1 when several pixels share a byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte per row holds its filter type.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may deliver less than asked, so it repeats until the buffer is full; 0 means
            // the stream ended early.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "the PNG pixel data is cut off"; return null; }
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // Stays all zero for the first row, which has no row above. After each row the two buffers
        // swap, so this one holds the finished previous row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            if (!Unfilter(filter, line, prev, bpp)) { error = "the PNG pixel data is damaged"; return null; }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                byte r, g, bl, a = 255;
                switch (colorType)
                {
                    case 0: r = g = bl = Gray(line, x, depth); break;
                    case 2: r = Sample(line, x * 3, depth); g = Sample(line, x * 3 + 1, depth); bl = Sample(line, x * 3 + 2, depth); break;
                    case 3:
                        var i = Bits(line, x, depth);
                        // With 4 colours the palette has 12 bytes: index 3 ends at byte 11 and
                        // passes, index 4 would need byte 14 and is refused.
                        if (i * 3 + 2 >= palette!.Length) { error = "a PNG palette index is out of range"; return null; }
                        r = palette[i * 3]; g = palette[i * 3 + 1]; bl = palette[i * 3 + 2];
                        // The alpha list may be shorter than the palette; colours beyond its end
                        // stay opaque.
                        if (paletteAlpha != null && i < paletteAlpha.Length) a = paletteAlpha[i];
                        break;
                    case 4: r = g = bl = Sample(line, x * 2, depth); a = Sample(line, x * 2 + 1, depth); break;
                    default: r = Sample(line, x * 4, depth); g = Sample(line, x * 4 + 1, depth); bl = Sample(line, x * 4 + 2, depth); a = Sample(line, x * 4 + 3, depth); break;
                }
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = bl; rgba[o + 3] = a;
            }
            (prev, line) = (line, prev);
        }
        return Texture2D.FromPixels(width, height, rgba, name);
    }

    /// <summary>
    /// The index counts samples, not pixels. Samples of 16 bits are stored high byte first and only
    /// that byte is kept, so 0xABCD becomes 0xAB.
    /// </summary>
    private static byte Sample(byte[] line, int index, int depth) => depth == 16 ? line[index * 2] : line[index];

    /// <summary>
    /// Pixels are packed from the high bits down. For depth 2 and x = 5, perByte is 4, so byte 1 is
    /// shifted right by 8 - 2 * 2 = 4 and masked with 3.
    /// </summary>
    private static int Bits(byte[] line, int x, int depth)
    {
        if (depth >= 8) return line[x * (depth / 8)];
        var perByte = 8 / depth;
        var shift = 8 - depth * (x % perByte + 1);
        return (line[x / perByte] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Shallow greys are stretched to the full range: at depth 2 the values 0 to 3 become 0, 85,
    /// 170 and 255.
    /// </summary>
    private static byte Gray(byte[] line, int x, int depth)
        => depth >= 8 ? Sample(line, x, depth) : (byte)(Bits(line, x, depth) * 255 / ((1 << depth) - 1));

    /// <summary>
    /// Restores the row in place, from left to right, because the left neighbour must already be
    /// restored when it is added. An unknown filter type gives false.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // Left, above and above-left neighbours; those before the row's first pixel count as
            // 0. As ints they can be added without wrapping, which the averaging filter relies on.
            int a = i >= bpp ? line[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + ((a + up) >> 1)),
                4 => (byte)(line[i] + Paeth(a, up, c)),
                _ => line[i],
            };
            if (filter > 4) return false;
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 15 the estimate is 15, so
    /// c wins. Ties go to a, then b; another order would restore different bytes than the encoder
    /// filtered.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes pixels as an uncompressed-filter RGBA PNG (tests and generated pictures).</summary>
    public static byte[] EncodePng(Texture2D t)
    {
        using var ms = new MemoryStream();
        ms.Write(PngSignature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, t.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], t.Height);
        // 8 bits per sample, colour type 6 (RGBA), standard compression and filtering, not
        // interlaced: a form DecodePng accepts.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        using var body = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must close before
        // the body is copied into the chunk.
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < t.Height; y++)
            {
                // Filter type 0, meaning the row's bytes follow unchanged.
                z.WriteByte(0);
                z.Write(t.Pixels, y * t.Width * 4, t.Width * 4);
            }
        }
        Chunk(ms, "IDAT", body.ToArray());
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, hence the slice from 4.
        var crc = Crc32(head[4..], data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Runs over both spans as if they were joined, which spares copying type and data into one
    /// buffer.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = Step(c, x);
        foreach (var x in b) c = Step(c, x);
        return c ^ 0xFFFFFFFFu;
        static uint Step(uint c, byte x)
        {
            c ^= x;
            // Handles one bit per round, lowest first, with the reversed CRC-32 polynomial that
            // PNG uses.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }
    }
}
