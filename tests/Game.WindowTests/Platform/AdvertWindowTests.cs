/*
 * Draws the local adverts in a window and judges them by counting pixels of expected colours in
 * areas of a 540 x 960 frame. The constructor puts the SDKs on a test config and clears the advert
 * manager; Dispose resets both again, because they are static state. The test is one story whose
 * order matters: show the banner, open a rewarded advert over it, close that, and find the banner
 * still there.
 */
using Core.Net.Ads;
using Engine.Sdk;
using Game.WindowTests.Ui;
using Xunit;

namespace Game.WindowTests.Platform;

public class AdvertWindowTests : IClassFixture<UiWindow>, IDisposable
{
    private readonly UiWindow window;

    public AdvertWindowTests(UiWindow window)
    {
        this.window = window;
        var config = new StandInConfig();
        config.Adverts.Seconds = 30;
        Sdks.Reset(config);
        AdsManager.ResetForTests();
    }

    public void Dispose()
    {
        AdsManager.ResetForTests();
        Sdks.Reset();
    }

    /// <summary>
    /// Each channel may differ by the tolerance, inclusive: with 12, a red of 33 accepts 21 to 45.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) c, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [Fact]
    public void Banner_strip_sits_at_the_bottom_and_a_rewarded_advert_covers_the_window_until_closed()
    {
        window.NewCanvas();
        var ads = AdsManager.Instance;
        window.Frames(1);
        Assert.True(AdsManager.ShowGameBannerIfEnabled());
        window.Frames(3);
        window.Save("ads-banner");
        var shot = window.Read();
        // 150 reference units at half scale: the bottom 75 rows are the banner's blue.
        Assert.True(shot.Count(0, 890, 540, 960, c => Near(c, 33, 82, 191)) > 540 * 70 * 0.8, "banner strip");
        Assert.True(shot.Count(0, 890, 540, 960, c => c.R > 200 && c.G > 170 && c.B < 110) > 300, "banner text");
        // Rows 700 to 880 stop just short of the strip, which begins at 960 - 75 = 885.
        Assert.True(shot.Count(0, 700, 540, 880, c => c.R > 245 && c.G > 245 && c.B > 245) > 540 * 170 * 0.95, "white above it");

        var rewarded = new List<bool>();
        ads.ShowRewardedVideo(rewarded.Add, null);
        window.Frames(3);
        window.Save("ads-overlay");
        shot = window.Read();
        // A dark shade over everything, the yellow card in the middle, the light close button top right.
        Assert.True(shot.Count(0, 0, 40, 960, c => c.R < 40 && c.G < 40 && c.B < 50) > 40 * 960 * 0.95, "shade");
        Assert.True(shot.Count(0, 900, 540, 960, c => Near(c, 33, 82, 191)) < 100, "the banner is under the shade");
        // The area holds 340 x 360 = 122,400 pixels; asking for 60 percent leaves room for the
        // text on the card.
        Assert.True(shot.Count(100, 300, 440, 660, c => Near(c, 250, 199, 41, 20)) > 340 * 360 * 0.6, "card");
        Assert.True(shot.Count(100, 300, 440, 660, c => c.R < 80 && c.G < 80) > 500, "heading and title text");
        Assert.True(shot.Count(100, 300, 440, 660, c => c.R > 110 && c.G < 40 && c.B < 40) > 100, "countdown in red");
        Assert.True(shot.Count(380, 0, 530, 90, c => c.R > 215 && c.G > 215 && c.B > 220) > 1500, "close button");

        ((LocalAdMediation)Sdks.Adverts).CloseCurrent();
        window.Frames(3);
        shot = window.Read();
        // The list must hold exactly one false: closing the advert this way earns no reward, and
        // the callback runs once.
        Assert.Equal([false], rewarded);
        Assert.True(shot.Count(0, 0, 40, 880, c => c.R > 245 && c.G > 245 && c.B > 245) > 40 * 880 * 0.95, "the shade is gone");
        Assert.True(shot.Count(0, 890, 540, 960, c => Near(c, 33, 82, 191)) > 540 * 70 * 0.8, "the banner stays");
    }
}
