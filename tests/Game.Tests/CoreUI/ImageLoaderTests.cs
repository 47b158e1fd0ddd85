/*
 * Checks picture loading by address, the PNG decoder, background fitting and the tween helpers.
 * Each test starts a loopback file server whose bodies are keyed by the first part of the path,
 * points the API address at it and creates a headless host with one image. Loading finishes over
 * several frames, so tests step the host through PumpUntil or Settle before they look at the
 * sprite, the cache or the server's request list. The API address, the download timeout and the
 * picture cache are static, and are set on the way in and put back or cleared on the way out.
 */
using System.Diagnostics;
using System.Numerics;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Core;
using Game.Tests.Media;
using Xunit;
using Consts = Core.Constants.Constants;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class ImageLoaderTests : IAsyncLifetime
{
    private LoopbackFileServer server = null!;
    private CoreTestEnvironment env = null!;
    private HeadlessHost host = null!;
    private string savedApi = "";
    private Image image = null!;

    private static byte[] Png(Color c, int w = 3, int h = 2)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return PictureDecoder.EncodePng(t);
    }

    public async Task InitializeAsync()
    {
        server = await LoopbackFileServer.StartAsync();
        server.Bodies["red"] = Png(Color.Red);
        server.Bodies["blue"] = Png(Color.Blue, 4, 4);
        server.Bodies["junk"] = "this is not a picture at all"u8.ToArray();
        var broken = Png(Color.Red);
        // A PNG ends with a 12-byte IEND chunk, so cutting 20 bytes also takes 8 from the chunk
        // before it. The signature stays intact, which makes this a damaged picture and not an
        // unknown format.
        broken = broken[..(broken.Length - 20)];
        server.Bodies["broken"] = broken;
        env = new CoreTestEnvironment();
        host = new HeadlessHost();
        // Has to be read before the next line overwrites it, since DisposeAsync restores the
        // address from here.
        savedApi = Consts.URL_API;
        Consts.URL_API = server.BaseUrl + Consts.ApiPath;
        DownloadFile.TimeoutSeconds = 5;
        // The cache is static; an entry left by an earlier test would satisfy a view without any
        // request.
        ImageLib.cachedImages.Clear();
        image = UIFactory.CreateImage(Canvas().Transform, new Vector2(100, 100));
    }

    public async Task DisposeAsync()
    {
        Consts.URL_API = savedApi;
        DownloadFile.TimeoutSeconds = 60;
        ImageLib.cachedImages.Clear();
        env.Dispose();
        await server.DisposeAsync();
    }

    private string Url(string path) => server.BaseUrl + path;

    /// <summary>
    /// Steps the host on the test's own thread while the download runs elsewhere. It returns
    /// silently when the time is up, so the assertion after the call is what reports a picture that
    /// never came.
    /// </summary>
    private void PumpUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds) { host.Step(); Thread.Sleep(1); }
    }

    /// <summary>Waits until the server saw <paramref name="requests"/> requests and a few frames passed.</summary>
    private void Settle(int requests)
    {
        // If the count is already reached, this returns at once and only the 150 ms below remain.
        // They give a response time to be handled, or an unwanted extra request time to show up.
        PumpUntil(() => server.Requests.Count >= requests);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < 150) { host.Step(); Thread.Sleep(2); }
    }

    [Fact]
    public void SecondViewOfTheSameAddressSendsNothing()
    {
        ImageLib.ViewImageFromUrl(image, Url("/red/u1/avatar.png"), "7", null);
        PumpUntil(() => image.Sprite != null);
        var sprite = image.Sprite!;
        Assert.Equal(3, sprite.Texture.Width);
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(1, 1));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Single(server.Requests);

        image.Sprite = null;
        ImageLib.ViewImageFromUrl(image, Url("/red/u1/avatar.png"), "7", null);
        // No frame is stepped between the call and this check: a cached sprite must be set during
        // the call itself, and it must be the same object.
        Assert.Same(sprite, image.Sprite);
        Settle(1);
        Assert.Single(server.Requests);
        Assert.True(ImageLib.cachedImages.ContainsKey("7_" + Url("/red/u1/avatar.png")));
    }

    /// <summary>
    /// The memory cache is keyed by prefix and address, the file on disk by neither prefix: the
    /// second view adds the entry "q_" + url but finds the downloaded file, so the server still
    /// sees one request.
    /// </summary>
    [Fact]
    public void TwoPrefixesMakeTwoEntriesFromOneFile()
    {
        var url = Url("/blue/x/pic.png");
        var other = UIFactory.CreateImage(image.Transform.Parent!, new Vector2(10, 10));
        ImageLib.ViewImageFromUrl(image, url, "p", null);
        PumpUntil(() => image.Sprite != null);
        ImageLib.ViewImageFromUrl(other, url, "q", null);
        PumpUntil(() => other.Sprite != null);
        Assert.True(ImageLib.cachedImages.ContainsKey("p_" + url));
        Assert.True(ImageLib.cachedImages.ContainsKey("q_" + url));
        Assert.Single(server.Requests);
        Assert.Single(Directory.GetFiles(CacheFiles.Folder));
        // A null prefix keys "_" + address; an empty one the address alone.
        Assert.Equal("_" + url, ImageLib.KeyOf(url, null));
        Assert.Equal(url, ImageLib.KeyOf(url, ""));
    }

    /// <summary>
    /// Both addresses end in "picture", so a key made from the last part alone would mix them up.
    /// The file name serves as the prefix of the first key; the empty prefix leaves the second as
    /// the bare address.
    /// </summary>
    [Fact]
    public void AddressesEndingAlikeDoNotShareAnEntry()
    {
        ImageLib.ViewImageFromUrlWithFileName(image, Url("/red/alice/picture"), "alice.jpg", null);
        PumpUntil(() => image.Sprite != null);
        var other = UIFactory.CreateImage(image.Transform.Parent!, new Vector2(10, 10));
        ImageLib.ViewImageFromUrl(other, Url("/blue/bob/picture"), "", null);
        PumpUntil(() => other.Sprite != null);
        Assert.Equal(2, ImageLib.cachedImages.Count);
        Assert.Contains("alice.jpg_" + Url("/red/alice/picture"), ImageLib.cachedImages.Keys);
        Assert.Contains(Url("/blue/bob/picture"), ImageLib.cachedImages.Keys);
    }

    /// <summary>
    /// Setup registers no body for "missing" and "html"; "junk" is plain text and "broken" a
    /// cut-off PNG. In each case the failure must be reported to env.Problems, and the sprite set
    /// beforehand must still be there.
    /// </summary>
    [Theory]
    [InlineData("/missing/a.png")]
    [InlineData("/junk/a.png")]
    [InlineData("/broken/a.png")]
    [InlineData("/html/page.png")]
    public void FailuresKeepTheOldPictureAndCacheNothing(string path)
    {
        var old = Sprite.Create(Texture2D.Solid(Color.Green, 2, 2));
        image.Sprite = old;
        ImageLib.ViewImageFromUrl(image, Url(path), "u", null);
        Settle(1);
        Assert.Same(old, image.Sprite);
        Assert.Empty(ImageLib.cachedImages);
        Assert.NotEmpty(env.Problems);
    }

    [Fact]
    public void DecoderReadsPngFormatsAndRejectsTheRest()
    {
        var t = new Texture2D(5, 3);
        // Red and alpha change with x, green with y, so no two pixels are alike and a swapped row
        // or column would show. Alpha runs from 1 down to 0.5.
        for (var y = 0; y < 3; y++) for (var x = 0; x < 5; x++) t.SetPixel(x, y, new Color(x / 4f, y / 2f, 0.5f, 1 - x / 8f));
        var back = PictureDecoder.Decode(PictureDecoder.EncodePng(t), out var error);
        Assert.Equal("", error);
        Assert.Equal(t.Pixels, back!.Pixels);

        // A 2x1 palette picture with transparency, 1 bit per pixel, as other encoders write it.
        var palette = Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABAQMAAADO7O3JAAAABlBMVEX/AAAAAP9sof2OAAAAAnRSTlMA/1uRIrUAAAAKSURBVHicY3AAAABCAEEpN/TvAAAAAElFTkSuQmCC");
        var p = PictureDecoder.Decode(palette, out error);
        // Passes the decoder's own message along, so a failure tells why the picture was refused.
        Assert.True(p != null, error);
        // A fully transparent pixel must keep its red value instead of being cleared to zero.
        Assert.Equal(Color.FromBytes(255, 0, 0, 0), p!.GetPixel(0, 0));
        Assert.Equal(Color.Blue, p.GetPixel(1, 0));

        // 16-bit grey with alpha, "sub" filtered: the high bytes are kept.
        var grey = PictureDecoder.Decode(Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABEAQAAAAOu2tCAAAAEUlEQVR4nGNsYPj//wADIyMAEgoDQhkXUs8AAAAASUVORK5CYII="), out error);
        Assert.True(grey != null, error);
        Assert.Equal(Color.FromBytes(0x80, 0x80, 0x80, 0xFF), grey!.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(0x40, 0x40, 0x40, 0x00), grey.GetPixel(1, 0));

        // Refused input gives null and a message, not an exception. The second case starts with
        // the JPEG marker FF D8 FF, and its message must name that format; an empty array is
        // refused in the same way.
        Assert.Null(PictureDecoder.Decode("GIF89a"u8.ToArray(), out error));
        Assert.NotEqual("", error);
        Assert.Null(PictureDecoder.Decode([0xFF, 0xD8, 0xFF, 0xE0, 0, 0], out error));
        Assert.Contains("JPEG", error);
        Assert.Null(PictureDecoder.Decode([], out _));
    }

    [Fact]
    public void BackgroundFitCoversTheScreenWithTenPixelsToSpare()
    {
        new HeadlessHost(width: 1080, height: 1920);
        var bg = UIFactory.CreateImage(Canvas().Transform, new Vector2(1080, 1920));
        ImageLib.SetImageFullScene(bg);
        Near((1080 + 10) / 1080f, bg.Transform.LocalScale.X);
        Near(1, bg.Transform.LocalScale.Z);
        ImageLib.SetImageFullWidth(bg);
        Near(1, bg.Transform.LocalScale.X);
        // Y starts at 3 to show that the width-only fit leaves the height scale alone.
        bg.Transform.LocalScale = new Vector3(1, 3, 1);
        ImageLib.SetImageFullWidthNotHeight(bg);
        Near(new Vector3(1, 3, 1), bg.Transform.LocalScale);
        // A picture without size would put a zero under the division that yields the scale; the
        // result must still be finite.
        var empty = UIFactory.CreateImage(bg.Transform, Vector2.Zero);
        ImageLib.SetImageFullScene(empty);
        Assert.True(float.IsFinite(empty.Transform.LocalScale.X));
    }

    [Fact]
    public void TweenHelpersEaseInWhateverTheyAreTold()
    {
        var go = image.GameObject;
        var order = new List<string>();
        TweenLib.ScaleToValue(go, 2f, 0.2f, Ease.Linear, () => order.Add("start"), () => order.Add("done"));
        Assert.Equal(["start"], order);
        host.Step(0.1f);
        // Linear was asked for, yet half of the 0.2 s gives 1 + 0.5 * 0.5 = 1.25, the quadratic
        // ease-in; a linear tween would be at 1.5.
        Near(1 + 0.25f, go.Transform.LocalScale.X);
        host.Step(0.1f);
        Assert.Equal(["start", "done"], order);
        TweenLib.ScaleToDefault(go, 0.1f, Ease.Linear, null, null);
        host.Step(0.1f);
        Near(new Vector3(0.97f), go.Transform.LocalScale);
        // A new helper call cancels the running one without its completion.
        TweenLib.ScaleToOne(go, 1f, Ease.InQuad, null, () => order.Add("lost"));
        TweenLib.TranTo(go, new Vector3(5, 6, 0), 0.1f, Ease.Linear, null, null);
        host.Step(0.05f);
        host.Step(0.05f);
        Near(new Vector3(5, 6, 0), go.Transform.LocalPosition);
        // Runs past the full second of the cancelled tween, so its completion would have been
        // recorded by now had it survived.
        host.StepSeconds(1.2f, 0.1f);
        Assert.DoesNotContain("lost", order);
    }
}
