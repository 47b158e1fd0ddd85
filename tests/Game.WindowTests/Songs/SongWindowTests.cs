/*
 * Walks through the song screens in a real window over the local server, at two window heights.
 * One test goes from the menu through the list and the downloader into the music scene and back;
 * the other searches, then opens the offer for a paid song. Both start with StartAtMenu and wait
 * for the list to fill before touching a row, because rows and covers arrive from the server while
 * frames run. Rows are picked by song id among the visible holders, so the wanted song has to be
 * on screen.
 */
using System.Diagnostics;
using Core.Constants;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.UI;
using Game.Music.Frasmon;
using Game.Music.Quillet;
using Game.Scenes;
using Game.WindowTests.Host;
using LocalServer;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Songs;

/// <summary>
/// The songs in the real window against the local server: the menu's songs button, the list, a
/// row's play through the downloader into the music scene, and back to the menu.
/// </summary>
[Collection("Window")]
public sealed class SongWindowTests(WindowFixture window, ITestOutputHelper output)
    : Store.MenuWindowTestBase(window, output, "songwin")
{
    private static PopUpSongDownloader Downloader => PopUpSongDownloader.Instance!;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void MenuSongListDownloaderMusicSceneAndBack(int width, int height)
    {
        // The app-open advert is switched off so that nothing covers the menu when the songs
        // button is pressed.
        StartAtMenu(width, height, appOpenAdvert: false);
        var songs = UIMenuCtrl.Instance!.UIButtonCtrl!.btnSongs!;
        Assert.True(songs.GameObject.ActiveInHierarchy, "no songs button in the menu");
        Shot($"songs-menu-{width}x{height}");
        songs.Press();
        var list = PopUpSongList.Instance!;
        Assert.True(Run(() => list.Rows.Count == 6, 10), "the song list did not fill");
        // Covers come from the local server; give them a moment.
        Assert.True(Run(() => list.songOSA!.VisibleHolders.OfType<SongSelectViewHolder>().All(h => h.ListviewItem!.songImage!.Sprite?.Texture?.Name != "ShellRecord"), 10));
        Frames(20);
        Assert.True(list.IsShow());
        Shot($"songs-list-{width}x{height}");

        // Morning Road is free: its play button starts the downloader. The audio download is held back for the picture.
        server.Faults.Set("public/songs/song-1.wav", Fault.Delay(4) with { Times = 1 });
        // Throws if song 1 has no visible holder, so this relies on the song being in the part of
        // the list that is shown at the start.
        var row = list.songOSA!.VisibleHolders.OfType<SongSelectViewHolder>().Select(h => h.ListviewItem!).First(r => r.Data!.Id == 1);
        Assert.True(row.playButton!.GameObject.ActiveInHierarchy);
        row.playButton.GameObject.GetComponent<Button>()!.Press();
        Frames(40);
        Assert.True(Downloader.IsShow());
        // The delayed audio keeps the download unfinished after 40 frames. A bar below 0.15 would
        // mean it had not got going, one above 0.55 that it was not held back.
        Assert.InRange(Downloader.sliderProgress!.Value, 0.15f, 0.55f);
        Assert.NotEqual(0f, PopUpSongDownloader.LastRotation);
        Shot($"songs-downloader-{width}x{height}");

        Assert.True(Run(() => SceneManager.ActiveScene?.Name == PopUpSongDownloader.MusicScene, 15), "the music scene did not load");
        // Looked up only once the music scene is active, because the lane belongs to that scene.
        var lane = GameObject.FindObjectOfType<BeatLaneController>()!;
        // Both conditions matter for the picture: more than four notes on the lane, and a song
        // clock past 1.5 seconds, which shows that the song is advancing.
        Assert.True(Run(() => lane.VisibleNotes > 4 && lane.SongTimeMs > 1500, 10), "no notes came down the lane");
        Shot($"songs-music-{width}x{height}");
        Assert.True(lane.audioSource!.IsPlaying);

        GameObject.Find("BtnBack")!.GetComponent<Button>()!.Press();
        Assert.True(Run(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu && UIMenuCtrl.Instance != null, 10), "back did not reach the menu");
        Frames(60);
        // The selection is static, so it outlives the change of scene and must still name the song
        // that was played.
        Assert.Equal(1, MainMenuController.CurrentSongSelectData!.Id);
        Assert.True(UIMenuCtrl.Instance!.UIButtonCtrl!.btnSongs!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void SearchResultsInLatinAndKhmerAndTheBuyOffer(int width, int height)
    {
        StartAtMenu(width, height, appOpenAdvert: false);
        UIMenuCtrl.Instance!.UIButtonCtrl!.btnSongs!.Press();
        var list = PopUpSongList.Instance!;
        Assert.True(Run(() => list.Rows.Count == 6, 10));
        GameObject.Find("BtnSearch")!.GetComponent<Button>()!.Press();
        var find = PopUpFindSong.Instance!;
        Frames(20);
        Assert.True(find.IsShow());

        // "morning" finds the Latin title and, by its search name, the Khmer one.
        find.inputFieldSearch!.Text = "morning";
        // The test reports the end of typing itself, passing the same text that it put in the
        // field.
        find.OnEndEdit("morning");
        Assert.True(Run(() => find.Rows.Count == 2, 10), "the search found nothing");
        // Waits until no visible row shows the ShellRecord texture, so the screenshot is taken
        // with the covers in place.
        Assert.True(Run(() => find.SongFindOSA!.VisibleHolders.OfType<SongSelectViewHolder>().All(h => h.ListviewItem!.songImage!.Sprite?.Texture?.Name != "ShellRecord"), 10));
        Frames(20);
        Shot($"songs-search-{width}x{height}");

        var khmer = find.SongFindOSA!.VisibleHolders.OfType<SongSelectViewHolder>().Select(h => h.ListviewItem!).First(r => r.Data!.Id == 6);
        // Song 6 has to be bought, so its row offers the buy button where the free song 1 offered
        // play.
        Assert.True(khmer.buyButton!.GameObject.ActiveSelf);
        khmer.buyButton.GameObject.GetComponent<Button>()!.Press();
        Frames(30);
        var offer = PopUpBuySong.Instance!;
        Assert.True(offer.IsShow());
        // The offer must carry the price of the chosen song, 30 diamonds.
        Assert.Equal("30", offer.textDiamondAmount!.Text);
        Shot($"songs-buy-offer-{width}x{height}");
    }
}
