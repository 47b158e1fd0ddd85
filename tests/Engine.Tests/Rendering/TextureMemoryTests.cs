/*
 * Checks when a texture may give up its pixel array after upload and how it gets the pixels back.
 * Droppable builds a texture with a registered reload source and a counter, so tests can tell a
 * kept copy from a reloaded one. The upload is simulated by calling Uploaded, and the next read of
 * the pixels triggers the reload. An edit made after registration has to keep the copy in memory,
 * since the source knows nothing of it.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class TextureMemoryTests
{
    private static (Texture2D Texture, Func<int> Reloads) Droppable()
    {
        var t = new Texture2D(4, 2, "t");
        // Filled before the source is registered, because a later Fill counts as an edit and would
        // stop the pixels being dropped.
        t.Fill(new Color(0.2f, 0.4f, 0.6f, 1f));
        var original = (byte[])t.Pixels.Clone();
        var reloads = 0;
        // Every reload returns a fresh clone, so a change to the returned array can't alter the
        // reference. The counter is returned as a function, since a plain int would stay at its
        // value from this moment.
        t.DropPixelsAfterUpload(() => { reloads++; return (byte[])original.Clone(); });
        return (t, () => reloads);
    }

    [Fact]
    public void AnUploadedDroppableTexture_FreesItsCopy_AndReadsItBackUnchanged()
    {
        var (t, reloads) = Droppable();
        var before = (byte[])t.Pixels.Clone();
        var version = t.Version;
        t.Uploaded();
        Assert.False(t.PixelsInMemory);
        // Dropping the copy doesn't call the source; the first read does.
        Assert.Equal(0, reloads());
        Assert.Equal(before, t.Pixels);
        Assert.Equal(1, reloads());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f).ToBytes(), t.GetPixel(3, 1).ToBytes());
        // Reading back is not a change: nothing to upload again.
        Assert.Equal(version, t.Version);
    }

    /// <summary>
    /// These names select the cases in the switch below. An unmatched name would make no edit, and
    /// the pixels would then be dropped.
    /// </summary>
    public static TheoryData<string> Edits => new() { "SetPixel", "Fill", "SetPixels", "Apply" };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditedTexture_KeepsItsOwnCopy_SoTheEditSurvivesTheUpload(string edit)
    {
        var (t, reloads) = Droppable();
        switch (edit)
        {
            case "SetPixel": t.SetPixel(0, 0, Color.Red); break;
            case "Fill": t.Fill(Color.Red); break;
            case "SetPixels": t.SetPixels(Texture2D.Solid(Color.Red, 4, 2).Pixels); break;
            // Writing into the array directly tells the texture nothing, so Apply has to declare
            // the change.
            case "Apply": t.Pixels[0] = 255; t.Pixels[1] = 0; t.Pixels[2] = 0; t.Apply(); break;
        }
        t.Uploaded();
        Assert.True(t.PixelsInMemory);
        // Red and green both differ from the original fill, so a reload of the old pixels would
        // show here.
        Assert.Equal(Color.Red.ToBytes().R, t.GetPixel(0, 0).ToBytes().R);
        Assert.Equal(0, t.GetPixel(0, 0).ToBytes().G);
        Assert.Equal(0, reloads());
    }

    [Fact]
    public void AnOrdinaryTexture_KeepsItsPixelsAfterUpload()
    {
        var t = Texture2D.Solid(Color.Blue, 2, 2);
        t.Uploaded();
        Assert.True(t.PixelsInMemory);
        Assert.Equal(Color.Blue.ToBytes(), t.GetPixel(1, 1).ToBytes());
    }

    [Fact]
    public void ATextureMadeFromPixels_TakesThemWithoutACopy_AndRefusesAWrongSize()
    {
        var rgba = new byte[2 * 3 * 4];
        // Byte 4 is the red channel of the second pixel, (1, 0).
        rgba[4] = 200;
        var t = Texture2D.FromPixels(2, 3, rgba, "p");
        // The texture takes over the caller's array, so later writes to that array reach the
        // texture.
        Assert.Same(rgba, t.Pixels);
        Assert.Equal((2, 3, "p"), (t.Width, t.Height, t.Name));
        Assert.Equal(200, t.GetPixel(1, 0).ToBytes().R);
        Assert.Throws<ArgumentException>(() => Texture2D.FromPixels(2, 2, rgba));
        // The empty array does match 0 * 3 * 4 bytes, so it is the zero width itself that is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture2D.FromPixels(0, 3, Array.Empty<byte>()));
    }

    [Fact]
    public void ASourceGivingTheWrongSize_IsAnError_NotAWrongPicture()
    {
        var t = new Texture2D(4, 4, "t");
        t.DropPixelsAfterUpload(() => new byte[3]);
        // Uploaded succeeds, since the source isn't called yet. The 3 bytes are measured against
        // the needed 64 when Pixels is read.
        t.Uploaded();
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
    }
}
