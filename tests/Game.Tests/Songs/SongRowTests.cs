/*
 * Draws single rows from hand-made data and reads back what they show. Most tests go through Draw,
 * which borrows the row view inside the purchase offer, so no song list has to be opened.
 * StartInMenu must come first, because the popups are reached through instances that belong to the
 * menu. The last test builds its own row and also checks the record and the marker that depend on
 * the current song.
 */
using Core.Net.Services;
using Engine;
using Game.Music.Frasmon;
using Game.Prefabs.Music;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>What a song row shows: its buttons, stars, fonts and the current-song marker.</summary>
public class SongRowTests : SongTestBase
{
    private SongSelectListviewItem Draw(SongSelectData data)
    {
        var row = PopUpBuySong.Instance!.listviewToShow!;
        row.Data = data;
        row.UpdateViews();
        return row;
    }

    /// <summary>
    /// Names the active buttons in the fixed order play, buy, ads, joined with a plus, so one
    /// string shows both missing and surplus buttons.
    /// </summary>
    private static string Buttons(SongSelectListviewItem row) =>
        string.Join("+", new[] { ("play", row.playButton), ("buy", row.buyButton), ("ads", row.adsButton) }
            .Where(b => b.Item2!.GameObject.ActiveSelf).Select(b => b.Item1));

    /// <summary>
    /// Ownership wins over everything and leaves only play. Otherwise a price above zero shows buy,
    /// with ads beside it if the flag is set. A price of zero or less counts as free: ads if
    /// flagged, else play.
    /// </summary>
    [Theory]
    [InlineData(true, 50, true, "play")]
    [InlineData(true, 0, false, "play")]
    [InlineData(false, 50, false, "buy")]
    [InlineData(false, 50, true, "buy+ads")]
    [InlineData(false, 0, true, "ads")]
    [InlineData(false, -5, true, "ads")]
    [InlineData(false, 0, false, "play")]
    [InlineData(false, -1, false, "play")]
    public void TheButtonsFollowOwnershipPriceAndAdvertFlag(bool owned, int price, bool byAds, string shown)
    {
        StartInMenu();
        var row = Draw(new SongSelectData { Id = 9, Name = "N", IsPurchase = owned, Price = price, IsUnlockByAds = byAds });
        Assert.Equal(shown, Buttons(row));
        if (shown.Contains("buy")) Assert.Equal(price.ToString(), row.songPrice!.Text);
    }

    /// <summary>
    /// The star count is clamped to 0 to 3, so 7 lights three stars and -1 none. A lit star has
    /// alpha 1 and an unlit one alpha 0; checking both counts rules out values in between.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    public void StarsFillUpToThree(int maxStar, int lit)
    {
        StartInMenu();
        var row = Draw(new SongSelectData { Id = 1, MaxStar = maxStar });
        Assert.Equal(lit, row.imageStarFills.Count(s => s.Color.A == 1f));
        Assert.Equal(3 - lit, row.imageStarFills.Count(s => s.Color.A == 0f));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "KM" keeps the normal font. Title and artist are judged
    /// separately, each by its own language code, and the title's font size changes along with its
    /// font.
    /// </summary>
    [Theory]
    [InlineData("km", null, true, false)]
    [InlineData("KM", "KM", false, false)]
    [InlineData("en", "km", false, true)]
    [InlineData(null, null, false, false)]
    public void OnlyTheExactCodeKmTakesTheKhmerFont(string? nameLang, string? artistLang, bool khmerTitle, bool khmerArtist)
    {
        StartInMenu();
        var row = Draw(new SongSelectData { Id = 1, Name = "x", Artist = "y", NameLang = nameLang, ArtistLang = artistLang });
        var khmer = global::GlobalVarible.Instance.GetFontKhmer();
        Assert.Equal(khmerTitle, row.songName!.Font == khmer);
        Assert.Equal(khmerArtist, row.songArtist!.Font == khmer);
        Assert.Equal(khmerTitle ? row.fontSizeKm : row.fontSizeEn, row.songName.FontSize);
    }

    [Fact]
    public void DrawingRebuildsTheRecordAndMarksTheCurrentSong()
    {
        StartInMenu();
        // Set before drawing, because UpdateViews compares the row's id with the current song to
        // decide on the marker.
        FrasmonService.CurrentSong = new SongModel { id = 4 };
        var data = new SongSelectData { Id = 4, Name = "Harbour", Price = 120, MaxStar = 2 };
        var row = SongPrefabs.Row(List.container.Transform.Parent, "Marked");
        // Gives this row an object for buttonPlaySong, whose visibility is checked at the end.
        row.buttonPlaySong = row.imageBorder;
        row.Data = data;
        row.UpdateViews();
        Assert.True(data.IsPlayingInBackground);
        Assert.Equal((4, "Harbour", 120, 0), (data.SongModel.id, data.SongModel.name, data.SongModel.price, data.SongModel.threeStarLimitScore));
        Assert.True(row.selectEffect!.GameObject.ActiveSelf);

        // With background sound off the marker must go, even though song 4 is still the current
        // one.
        global::Core.Setting.SettingsManager.SetSoundBackground(false);
        row.UpdateOnPlayingBackground();
        Assert.False(row.selectEffect.GameObject.ActiveSelf);
        Assert.False(row.buttonPlaySong!.GameObject.ActiveSelf);
    }
}
