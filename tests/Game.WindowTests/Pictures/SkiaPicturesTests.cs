/*
 * Checks the Skia JPEG decoder in two ways: plugged into PictureDecoder with a JPEG made on the
 * spot, and called directly with empty, cut-off or unrelated bytes, where it must return null
 * instead of throwing.
 */
using Core.Libs;
using Engine.Desktop;
using SkiaSharp;
using Xunit;

namespace Game.WindowTests.Pictures;

public class SkiaPicturesTests
{
    private static byte[] Jpeg(SKColor colour, int w = 16, int h = 8)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    [Fact]
    public void A_jpeg_decodes_to_its_size_and_colour_through_the_picture_decoder()
    {
        // The decoder hook is static, so the previous one is put back in finally, even when an
        // assertion fails.
        var previous = PictureDecoder.JpegDecoder;
        PictureDecoder.JpegDecoder = SkiaPictures.Decode;
        try
        {
            var texture = PictureDecoder.Decode(Jpeg(new SKColor(200, 40, 30)), out var error, "avatar");
            Assert.True(texture != null, error);
            Assert.Equal((16, 8), (texture!.Width, texture.Height));
            Assert.Equal("avatar", texture.Name);
            var px = texture.Pixels;
            // Byte offset of row 4, column 8 at four bytes a pixel: (64 + 8) * 4 = 288. JPEG is
            // lossy, so each colour channel may be 15 off.
            var mid = (4 * 16 + 8) * 4;
            Assert.InRange(px[mid], 185, 215);
            Assert.InRange(px[mid + 1], 25, 55);
            Assert.InRange(px[mid + 2], 15, 45);
            Assert.Equal(255, px[mid + 3]);
        }
        finally { PictureDecoder.JpegDecoder = previous; }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Bytes_that_are_not_a_whole_picture_give_none(byte[] bytes)
    {
        Assert.Null(SkiaPictures.Decode(bytes));
    }
}
