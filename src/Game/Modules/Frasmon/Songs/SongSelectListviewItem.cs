/*
 * Draws one song row and carries out its play, buy and advert actions. SongSelectViewHolder
 * assigns the data and then calls UpdateViews, which resets the parts of the row before showing
 * what the song allows. Playing ends in Play, which makes the song the menu's selection and starts
 * the downloader. Purchases and adverts answer later, when this view may already show another
 * song, so their callbacks compare the remembered row with the current data before touching the
 * view.
 */
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net.Ads;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.UI;
using Engine.Rendering;
using Game.Account;
using Vintrel.Gameplay.Dravik;

namespace Game.Music.Frasmon;

/// <summary>
/// The view of one song row: cover, title, artist, stars and the actions the song allows (play,
/// buy with diamonds, play once after a rewarded advert).
/// </summary>
public class SongSelectListviewItem : Component
{
    public enum MenuKey { MAIN_MENU = 0, POP_UP_RESULT = 1 }

    public Sprite? spriteDefault;
    public Label? songName;
    public Label? songArtist;
    public Label? songPrice;
    public Image? songImage;
    public List<Image> imageStarFills = new();
    public RectTransform? playButton;
    public RectTransform? adsButton;
    public RectTransform? buyButton;
    private SongSelectData? data;
    public RectTransform? selectEffect;
    public RectTransform? imageBorder;
    public RectTransform? buttonPlaySong;
    public MenuKey menuKey;
    public Image? playSongImage;
    /// <summary>
    /// Index 0 is the picture for a song that is not playing, index 1 for the one that is.
    /// </summary>
    public Sprite?[] playControlSprite = new Sprite?[2];
    public int fontSizeEn = 46;
    public int fontSizeKm = 40;
    public int fontSizeArtistEn = 32;
    public int fontSizeArtistKm = 30;

    public SongSelectData? Data { get => data; set => data = value; }

    /// <summary>Draws the row from its data.</summary>
    public void UpdateViews()
    {
        if (data == null) return;
        if (songImage != null)
        {
            // The default cover goes in first, so a reused row does not keep the previous song's
            // picture while the new one loads or when there is no address.
            songImage.Sprite = spriteDefault;
            if (!string.IsNullOrEmpty(data.ImgURL)) ImageLib.ViewImageFromUrl(songImage, data.ImgURL, null);
        }
        // All three buttons are switched off first because the branches below only switch buttons
        // on.
        Show(playButton, false);
        Show(adsButton, false);
        Show(buyButton, false);
        if (songName != null) songName.Text = RichText.Escape(data.Name ?? "");
        if (songArtist != null) songArtist.Text = RichText.Escape(data.Artist ?? "");

        // Ownership outranks price and adverts. For an unowned song, price 50 with the advert flag
        // shows buy and advert, price 0 with the flag shows the advert alone, and price 0 without
        // it shows play.
        if (data.IsPurchase) Show(playButton, true);
        else if (data.Price > 0)
        {
            Show(buyButton, true);
            if (songPrice != null) songPrice.Text = data.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (data.IsUnlockByAds) Show(adsButton, true);
        }
        else if (data.IsUnlockByAds) Show(adsButton, true);
        else Show(playButton, true);

        // All stars become transparent first, then the earned ones turn white: with MaxStar 2, the
        // first two pass the test and the third stays hidden.
        foreach (var star in imageStarFills) if (star != null) star.Color = new Color(1, 1, 1, 0);
        for (var i = 0; i < Math.Min(3, imageStarFills.Count); i++)
            if (data.MaxStar >= i + 1 && imageStarFills[i] != null) imageStarFills[i].Color = Color.White;

        // A match raises the flag; without a match the flag keeps its value.
        if (FrasmonService.CurrentSong is { } current && current.id == data.Id) data.IsPlayingInBackground = true;
        // The record is rebuilt from the row's fields at each draw, so it includes changes such as
        // a fresh purchase.
        data.SongModel = data.ToSongModel();
        UpdateOnPlayingBackground();

        // English font and size are applied first, which clears a Khmer setting left by the
        // previous song.
        LanguageManager.SetFontEn(songName);
        if (songName != null) songName.FontSize = fontSizeEn;
        LanguageManager.SetFontEn(songArtist);
        if (songArtist != null) songArtist.FontSize = fontSizeArtistEn;
        if (data.NameLang == "km")
        {
            LanguageManager.SetFontKm(songName);
            if (songName != null) songName.FontSize = fontSizeKm;
        }
        if (data.ArtistLang == "km")
        {
            LanguageManager.SetFontKm(songArtist);
            if (songArtist != null) songArtist.FontSize = fontSizeArtistKm;
        }
    }

    /// <summary>The current-song badge and highlight.</summary>
    public void UpdateOnPlayingBackground()
    {
        if (buttonPlaySong == null || data == null) return;
        var playing = data.IsPlayingInBackground;
        if (playSongImage != null) playSongImage.Sprite = playControlSprite.ElementAtOrDefault(playing ? 1 : 0);
        Show(selectEffect, playing);
        Show(imageBorder, !playing);
        Show(buttonPlaySong, true);
        // With background sound off, the badge and highlight set above are hidden again, whether
        // or not the song is playing.
        if (!SettingsManager.GetSoundBackground())
        {
            Show(selectEffect, false);
            Show(buttonPlaySong, false);
        }
    }

    /// <summary>Plays an owned or free song: it becomes the menu's selection and the downloader prepares it.</summary>
    public void OnbuttonPlay()
    {
        if (data == null) return;
        // Same rule as the play button in UpdateViews. An unowned song with a price opens the buy
        // dialog instead; one unlocked by adverts at price 0 only gets the log line.
        if (data.IsPurchase || (data.Price <= 0 && !data.IsUnlockByAds))
        {
            Play();
            return;
        }
        Log.Info("PopUpBuySong");
        if (data.Price > 0) PopUpBuySong.Instance?.ShowWithStats(this);
    }

    private void Play()
    {
        if (data == null) return;
        PopUpResult.Instance?.Hide(false);
        // The selection is set before the download starts, so it already names this song while the
        // downloader works.
        MainMenuController.CurrentSongSelectData = data;
        PopUpSongDownloader.Instance?.StartDownloadSong(data);
    }

    /// <summary>Buys the song with diamonds; the backend decides whether the balance is enough.</summary>
    public void OnButtonBuy()
    {
        if (data == null) return;
        // Remembers the song being bought, as data may point to another one when the answer
        // arrives.
        var row = data;
        LoadingCircle.Instance?.Show();
        FrasmonService.Instance.SongsPurchase(row.Id, new Core.Net.CallBack
        {
            onSuccess = _ =>
            {
                LoadingCircle.Instance?.Hide();
                // Balance and ownership are updated before the view check, so the purchase counts
                // even if this row is gone or reused. A price of 50 changes the balance by -50.
                UserService.Instance.UpdateCoin(-row.Price);
                if (menuKey == MenuKey.MAIN_MENU) AccountManagerCtrl.Instance?.UpdateInfoUi();
                row.IsPurchase = true;
                if (!IsAlive || data != row) return;
                // IsPurchase is already true here, so this call takes the play path; the redraw
                // after it swaps the buy button for play.
                OnbuttonPlay();
                UpdateViews();
            },
            onFail = message =>
            {
                PopUpNotification.Instance?.Show(message ?? "");
                Log.Info(message ?? "");
                LoadingCircle.Instance?.Hide();
            },
        });
    }

    /// <summary>Plays the song once after a completed rewarded advert; it does not become owned.</summary>
    public void OnButtonPlayWithAds()
    {
        if (data == null) return;
        var row = data;
        AdsManager.Instance.ShowRewardedVideo(completed =>
        {
            // Calls Play directly, since the ownership test in OnbuttonPlay would turn away a song
            // that is still not owned.
            if (!completed || !IsAlive || data != row) return;
            Play();
        });
    }

    public void OnLastItem() { }

    public void OnButtonMusicPlay() { }

    /// <summary>
    /// A part that is not assigned is skipped, so a row layout may leave out buttons or effects.
    /// </summary>
    private static void Show(RectTransform? rect, bool shown) => rect?.GameObject.SetActive(shown);
}
