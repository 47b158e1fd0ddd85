/*
 * Tests a cache that finds a picture by name in memory, then in a file in the data folder, and
 * paints it when both fail. Each test points the data folder at a new temporary directory and
 * counts calls to Paint, which shows where a picture came from. Forget drops the copy in memory
 * and leaves the file, so it stands in for a restart. The cache and the data folder are static, so
 * Dispose has to put back what the constructor changed.
 */
using Core.Libs;
using Engine;
using Engine.Rendering;
using Game.Prefabs;
using Game.Prefabs.Shell;
using Xunit;

namespace Game.Tests.Pictures;

public sealed class PictureCacheTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravik-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly string? previous;
    /// <summary>
    /// xUnit makes a new instance for each test, so the count starts at 0.
    /// </summary>
    private int paints;

    public PictureCacheTests()
    {
        previous = Engine.Device.Device.DataDir;
        FileLib.PersistentDataPath = dir;
        PictureCache.Forget(Names);
    }

    // Only these are forgotten: the rest of the suite keeps the pictures it made.
    private static readonly string[] Names = ["probe", "shared", "other"];

    public void Dispose()
    {
        PictureCache.Forget(Names);
        Engine.Device.Device.DataDir = previous;
        // A test that saved nothing has no folder to delete; the exception for that is an
        // IOException, so it is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private Texture2D Paint()
    {
        paints++;
        var t = new Texture2D(8, 4, "probe") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // Every pixel gets its own colour, so swapped rows or columns would show. Pixel (7, 0) is
        // (1, 0, 0.5, 1).
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 8; x++) t.SetPixel(x, y, new Color(x / 7f, y / 3f, 0.5f, 1f));
        return t;
    }

    private Texture2D Get(string name = "probe") => PictureCache.Get(name, Paint);

    [Fact]
    public void APicture_IsPaintedOnce_ThenReadFromTheDataFolder_WithItsSettings()
    {
        var first = Get();
        var bytes = (byte[])first.Pixels.Clone();
        Assert.Same(first, Get());
        Assert.Equal(1, paints);
        Assert.True(File.Exists(PictureCache.FileOf("probe")));

        PictureCache.Forget(Names); // a later start
        var loaded = Get();
        Assert.Equal(1, paints);
        Assert.NotSame(first, loaded);
        Assert.Equal(bytes, loaded.Pixels);
        Assert.Equal((8, 4), (loaded.Width, loaded.Height));
        Assert.Equal(FilterMode.Point, loaded.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, loaded.WrapMode);
    }

    [Fact]
    public void ABuildThatDefersPaints_GetsStandInsForMissingPictures_AndRealOnesForStoredAndMadeOnes()
    {
        Get("shared"); // made in this run
        Get("other");
        // This clears the copy in memory but not the file, so the three names now cover three
        // states: absent, on disk, and in memory.
        PictureCache.Forget("other"); // stored by an earlier run only
        paints = 0;
        Texture2D? missing = null, stored = null, made = null;
        var listed = PictureCache.Deferring(() =>
        {
            missing = Get("probe");
            stored = Get("other");
            made = Get("shared");
        });
        Assert.Equal(0, paints);
        Assert.Equal(new[] { "probe" }, listed.Select(l => l.Name));
        Assert.Equal((1, 1), (missing!.Width, missing.Height));
        Assert.Equal((8, 4), (stored!.Width, stored.Height));
        Assert.Equal((8, 4), (made!.Width, made.Height));

        // The list paints the real picture (on a worker, say); then it is there for the build again.
        PictureCache.Prepare(() => { foreach (var (name, draw) in listed) PictureCache.Get(name, draw); });
        Assert.Equal(1, paints);
        Assert.Empty(PictureCache.Deferring(() => missing = Get("probe")));
        Assert.Equal((8, 4), (missing!.Width, missing.Height));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void WhatIsKeptOnceIsNotKeptWhileDeferring_SoAStandInNeverOutlivesItsBuild()
    {
        Texture2D? field = null;
        var kept = PictureCache.Deferring(() => Assert.Equal(1, PictureCache.Keep(ref field, () => Get("probe")).Width));
        Assert.Single(kept);
        Assert.Null(field);
        Assert.Equal(8, PictureCache.Keep(ref field, () => Get("probe")).Width);
        Assert.Same(field, PictureCache.Keep(ref field, () => throw new InvalidOperationException("made twice")));

        // The HUD's round plates, diamond icons and the language flags keep theirs the same way.
        var fields = new[] { "circle", "ring", "icons" }
            .Select(n => typeof(Vintrel.Gameplay.Dravik.HudArt).GetField(n, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!)
            .ToArray();
        // These fields are static and shared with other tests, so their values are saved here and
        // put back in the finally block.
        var saved = fields.Select(f => f.GetValue(null)).ToArray();
        try
        {
            foreach (var f in fields) f.SetValue(null, null);
            // Memory and files both have to be emptied, or the pictures would be found and not
            // deferred. File.Delete accepts a missing file but needs its folder, which saving
            // "probe" above has made.
            PictureCache.Forget("hud-circle", "hud-ring", "hud-icons");
            foreach (var n in new[] { "hud-circle", "hud-ring", "hud-icons" })
                if (PictureCache.FileOf(n) is { } file) File.Delete(file);
            PictureCache.Deferring(() =>
            {
                Assert.Equal(1, Vintrel.Gameplay.Dravik.HudArt.Circle.Width);
                Assert.Equal(1, Vintrel.Gameplay.Dravik.HudArt.Icons.Sprites[0].Texture.Width);
            });
            Assert.All(fields, f => Assert.Null(f.GetValue(null)));
            Assert.Equal(128, Vintrel.Gameplay.Dravik.HudArt.Circle.Width);
            Assert.Equal(128, Vintrel.Gameplay.Dravik.HudArt.Icons.Sprites[0].Texture.Width);
        }
        finally
        {
            PictureCache.Forget("hud-circle", "hud-ring", "hud-icons");
            for (var i = 0; i < fields.Length; i++) fields[i].SetValue(null, saved[i]);
        }
    }

    public static TheoryData<string> Damage => new() { "truncated", "garbage", "other build", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrForeignFile_IsPaintedAgain_AndReplaced(string damage)
    {
        var good = (byte[])Get().Pixels.Clone();
        var file = PictureCache.FileOf("probe")!;
        var stored = File.ReadAllBytes(file);
        // Garbage keeps the length, so size alone cannot reveal it, and the other build's file
        // differs from a good one in a single byte.
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(file, stored[..(stored.Length - 5)]); break;
            case "garbage": File.WriteAllBytes(file, new byte[stored.Length]); break;
            case "other build": stored[10] ^= 0xFF; File.WriteAllBytes(file, stored); break; // the build key
            case "empty": File.WriteAllBytes(file, []); break;
        }
        PictureCache.Forget(Names);
        // Pixels is read before the count is checked, because the cache may open a file without
        // reading its pixels yet.
        Assert.Equal(good, Get().Pixels);
        Assert.Equal(2, paints);
        PictureCache.Forget(Names);
        Assert.Equal(good, Get().Pixels);
        Assert.Equal(2, paints); // the repaint was saved
    }

    [Fact]
    public void ADroppedCopy_ComesBackFromTheFile_OrIsPaintedWhenTheFileIsGone()
    {
        var t = Get();
        var bytes = (byte[])t.Pixels.Clone();
        // Uploaded drops the copy in memory. The next read of Pixels fetches it from the file and
        // keeps it, so the copy has to be dropped again before the second half of the test.
        t.Uploaded();
        Assert.False(t.PixelsInMemory);
        Assert.Equal(bytes, t.Pixels);
        Assert.Equal(1, paints);

        t.Uploaded();
        File.Delete(PictureCache.FileOf("probe")!);
        Assert.Equal(bytes, t.Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void ASavedPicture_IsOnDiskButNotInMemory_UntilItIsRead()
    {
        // Painted directly, past the cache, to get the expected bytes without making a file; the
        // count is then set back to 0.
        var expected = Paint().Pixels;
        paints = 0;
        var painted = Get();
        Assert.Equal(1, paints);
        Assert.False(painted.PixelsInMemory);
        Assert.True(File.Exists(PictureCache.FileOf("probe")));
        Assert.Equal(expected, painted.Pixels);

        // A later start reads only the header; the pixels stay on disk until asked for.
        PictureCache.Forget(Names);
        var loaded = Get();
        Assert.Equal(1, paints);
        Assert.False(loaded.PixelsInMemory);
        Assert.True(loaded.CanReadDroppedPixels);
        Assert.Equal((8, 4), (loaded.Width, loaded.Height));
        Assert.Equal(expected, loaded.Pixels);
    }

    [Fact]
    public void TheBackend_ReadsAStoredPicture_IntoItsOwnBuffer_WithoutKeepingACopy()
    {
        var expected = Paint().Pixels;
        paints = 0;
        Get();
        PictureCache.Forget(Names);
        var loaded = Get();
        // Four bytes for each of the 8 by 4 pixels, 128 in all. A buffer of another size is
        // refused with false, not an exception.
        var buffer = new byte[8 * 4 * 4];
        Assert.True(loaded.TryReadDroppedPixels(buffer));
        Assert.Equal(expected, buffer);
        Assert.False(loaded.PixelsInMemory);
        Assert.False(loaded.TryReadDroppedPixels(new byte[10])); // not its size

        // The file damaged after the start: the buffer read says so, and Pixels paints it again.
        File.WriteAllBytes(PictureCache.FileOf("probe")!, new byte[20]);
        Assert.False(loaded.TryReadDroppedPixels(buffer));
        Assert.Equal(expected, loaded.Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void AnUnusableDataFolder_StillGivesThePicture()
    {
        Directory.CreateDirectory(dir);
        // A plain file on the folder's path keeps the folder from being made, so no picture can be
        // saved.
        File.WriteAllText(Path.Combine(dir, "pictures"), "a file where the folder should be");
        var t = Get();
        Assert.Equal(8, t.Width);
        t.Uploaded();
        Assert.Equal(new Color(1, 0, 0.5f, 1).ToBytes(), t.GetPixel(7, 0).ToBytes());
        PictureCache.Forget(Names);
        Get();
        // One paint for the first Get, one when GetPixel needs the dropped pixels, and one after
        // Forget, as there is no file to fall back on.
        Assert.Equal(3, paints);
    }

    [Theory]
    [InlineData("Flags/EN")]
    [InlineData("../../escape")]
    [InlineData("")]
    public void NamesBecomeFilesInsideThePicturesFolder(string name)
    {
        var file = PictureCache.FileOf(name)!;
        // The parent must be exactly the pictures folder, so slashes and dots in a name may not
        // lead into a subfolder or out of it.
        Assert.Equal(Path.Combine(FileLib.PersistentDataPath, "pictures"), Path.GetDirectoryName(file));
        // Turning a name into a file name must not make two names share one file.
        Assert.NotEqual(PictureCache.FileOf(name + "x"), file);
    }

    [Fact]
    public void ManyThreadsAskingAtOnce_GetOnePicture_PaintedOnce()
    {
        var results = new Texture2D[16];
        // Each call writes to its own slot, so the array needs no lock.
        Parallel.For(0, results.Length, i => results[i] = Get("shared"));
        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void TheShellPictures_ComeBackFromDiskByteForByte()
    {
        PictureCache.Forget("ShellBadge");
        var painted = ShellArt.Badge().Pixels.ToArray();
        PictureCache.Forget("ShellBadge");
        // The counters run on across tests, so the check is for a rise of one, not for a fixed
        // number.
        var (_, loadedBefore) = PictureCache.Counts;
        var loaded = ShellArt.Badge();
        Assert.Equal(loadedBefore + 1, PictureCache.Counts.Loaded);
        Assert.Equal(painted, loaded.Pixels);
    }
}

