using System.Numerics;
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Midi;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Engine.Rendering;
using Timer = Engine.Timer;

namespace Game.Music.Frasmon;

/// <summary>
/// Makes a song's audio and MIDI file available on the device, with a spinning cover and a bar
/// that moves in random steps, then loads the music scene. The audio comes from the menu's
/// cache, the packaged folder, the download cache or a download; the MIDI file from the packaged
/// folder, the download cache or a download, parsed into the beats the music scene plays.
/// </summary>
public class PopUpSongDownloader : Popup
{
    static PopUpSongDownloader() => RunState.Register(typeof(PopUpSongDownloader));

    public const string MusicScene = "Quillet_3";
    public const string MenuScene = "Menu";
    public const string DownloadFail = "Download fail";
    /// <summary>Seconds between the full bar and the music scene.</summary>
    public const float SceneDelay = 0.75f;
    /// <summary>Seconds a cover takes for one turn.</summary>
    public const float SpinSeconds = 10f;

    private static LiveRef<PopUpSongDownloader> instance;
    private static bool isUseTransition;
    private static float lastRotation;

    /// <summary>Folder of songs shipped with the app (none are, so far).</summary>
    public static string PackagedFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public static PopUpSongDownloader? Instance => instance.Live;
    public static bool IsUseTransition { get => isUseTransition; set => isUseTransition = value; }
    public static float LastRotation { get => lastRotation; set => lastRotation = value; }

    public int fontSizeEn = 56;
    public int fontSizeKm = 48;
    private bool isDownloadCompleteSong;
    private bool isDownloadCompleteMidi;
    public float progress;
    public RectTransform? btnQuit;
    public RectTransform? buttonRetryDownload;
    public RectTransform? songImage;
    /// <summary>The picture on the spinning cover: the song's own cover once loaded.</summary>
    public Image? coverImage;
    public Sprite? coverPlaceholder;
    public Label? textMessage;
    public Label? textSongName;
    public Label? textArtist;
    public Slider? sliderProgress;
    private SongSelectData? currentSongSelectData;
    private Routine? songDownloadHandle;
    private Routine? midiDownloadHandle;
    /// <summary>Bumped by every start, retry and close, so answers of an earlier attempt are dropped.</summary>
    private int attempt;
    private Tween? spin;

    /// <summary>The cover's running spin.</summary>
    internal Tween? Spinner => spin;

    public bool IsDownloadCompleteSong => isDownloadCompleteSong;
    public bool IsDownloadCompleteMidi { get => isDownloadCompleteMidi; set => isDownloadCompleteMidi = value; }
    public SongSelectData? CurrentSong => currentSongSelectData;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        if (!isUseTransition)
        {
            base.Hide(false);
            return;
        }
        // Arriving in the music scene: the downloader shows a moment longer, its cover still turning.
        Show(false);
        btnQuit?.GameObject.SetActive(false);
        isUseTransition = false;
        var song = MainMenuController.CurrentSongSelectData;
        if (textSongName != null) textSongName.Text = RichText.Escape(song?.Name ?? "");
        if (textArtist != null) textArtist.Text = RichText.Escape(song?.Artist ?? "");
        Timer.Delay(GameObject, 0.2f, () =>
        {
            Hide(false);
            btnQuit?.GameObject.SetActive(true);
        });
        Spin(lastRotation);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>Prepares and plays a song of a song row.</summary>
    public void StartDownloadSong(SongSelectData songSelectData)
    {
        currentSongSelectData = songSelectData;
        MainMenuController.CurrentSongSelectData = songSelectData;
        buttonRetryDownload?.GameObject.SetActive(false);
        Tween.CancelAll(GameObject);
        AnimatedFadeShow(() => { });
        if (textMessage != null) textMessage.Text = "";
        if (textSongName != null) textSongName.Text = RichText.Escape(songSelectData.Name ?? "");
        if (textArtist != null) textArtist.Text = RichText.Escape(songSelectData.Artist ?? "");
        if (coverImage != null)
        {
            coverImage.Sprite = coverPlaceholder ?? coverImage.Sprite;
            if (!string.IsNullOrEmpty(songSelectData.ImgURL)) ImageLib.ViewImageFromUrl(coverImage, songSelectData.ImgURL, null);
        }
        Begin();
    }

    public void OnRetryDownload()
    {
        if (currentSongSelectData == null) return;
        buttonRetryDownload?.GameObject.SetActive(false);
        if (textMessage != null) textMessage.Text = "";
        Begin();
    }

    /// <summary>Clears both flags and runs the audio step and the MIDI step side by side.</summary>
    private void Begin()
    {
        var song = currentSongSelectData!;
        StopDownloads();
        attempt++;
        isDownloadCompleteSong = false;
        isDownloadCompleteMidi = false;
        var songPath = CachePath(song.Mp3URL);
        var midiPath = CachePath(song.MidiURL);
        Log.Info("filenameSong: " + FileName(songPath, song.Mp3URL));
        Log.Info("filenameMidi: " + FileName(midiPath, song.MidiURL));
        DownloadSong(song, songPath);
        _ = DownloadMidiFile(song, midiPath, PackagedPath(song.MidiURL), null);
    }

    private void DownloadSong(SongSelectData song, string? localFilePathSong)
    {
        try
        {
            var packaged = PackagedPath(song.Mp3URL);
            if (sliderProgress != null) sliderProgress.Value = 0;
            progress = Rng.Range(0.2f, 0.3f);
            Spin(0);
            MoveBar(Rng.Range(0.2f, 0.3f));
            Show(false);

            var key = song.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (MainMenuController.ListAudioBackground.ContainsKey(key)) Log.Info("int ListAudioBackground");
            else if (packaged != null && File.Exists(packaged)) Log.Info("MusicBackground localStreamingFilePathSong");
            else if (localFilePathSong != null && CacheFiles.IsUsable(localFilePathSong, CacheFiles.Kind.Audio)) Log.Info("localFilePathSong");
            else
            {
                var mine = attempt;
                songDownloadHandle = Routines.Start(this, DownloadFile.AudioFile(song.Mp3URL ?? "", _ =>
                {
                    if (mine != attempt) return;
                    Failed();
                }, clip =>
                {
                    if (mine != attempt) return;
                    progress += Rng.Range(0.2f, 0.3f);
                    Tween.CancelAll(GameObject);
                    MoveBar(Rng.Range(0.2f, 0.3f));
                    MainMenuController.ListAudioBackground[key] = clip;
                    isDownloadCompleteSong = true;
                    OnDownloadComplete(null);
                }));
                return;
            }
            isDownloadCompleteSong = true;
            OnDownloadComplete(null);
        }
        catch (Exception e)
        {
            Log.Error("The song's audio could not be prepared: " + e.Message);
            Failed();
        }
    }

    /// <summary>When both files are ready: the bar fills, and 0.75 s later the music scene loads.</summary>
    public void OnDownloadComplete(List<Beat>? result)
    {
        if (!isDownloadCompleteSong || !isDownloadCompleteMidi) return;
        progress = 1;
        Tween.CancelAll(GameObject);
        MoveBar(Rng.Range(0.1f, 0.25f)).OnComplete(() =>
        {
            IsUseTransition = true;
            Timer.Delay(GameObject, SceneDelay, () =>
            {
                if (isDownloadCompleteSong && isDownloadCompleteMidi) SceneManager.LoadScene(MusicScene);
            });
        });
    }

    /// <summary>
    /// Finds the MIDI file (packaged, then cached, then downloaded), parses it, hands the beats to
    /// the menu for the music scene, marks the MIDI done and runs the completion check.
    /// </summary>
    public Task<List<Beat>> DownloadMidiFile(SongSelectData songSelectData, string? localFilePathMidi, string? localStreamingFilePathMidi, Action<List<Beat>>? onDownFile)
    {
        var done = new TaskCompletionSource<List<Beat>>();
        var mine = attempt;
        void Parsed(byte[] bytes, string? from)
        {
            if (mine != attempt) { done.TrySetCanceled(); return; }
            List<Beat> beats;
            try
            {
                beats = new MidiParser(bytes).Beats.ToList();
            }
            catch (MidiFormatException e)
            {
                Log.Error($"The song's MIDI file cannot be read: {e.Message}");
                // A bad cached copy is fetched again on retry.
                if (from != null && localFilePathMidi != null && from == localFilePathMidi) CacheFiles.TryDelete(from);
                Failed();
                done.TrySetException(e);
                return;
            }
            MainMenuController.CurrentSongBeats = beats;
            isDownloadCompleteMidi = true;
            onDownFile?.Invoke(beats);
            done.TrySetResult(beats);
            OnDownloadComplete(beats);
        }

        try
        {
            if (localStreamingFilePathMidi != null && File.Exists(localStreamingFilePathMidi))
            {
                Log.Info("localStreamingFilePathMidi");
                Parsed(File.ReadAllBytes(localStreamingFilePathMidi), null);
            }
            else if (localFilePathMidi != null && CacheFiles.IsUsable(localFilePathMidi, CacheFiles.Kind.Midi))
            {
                Log.Info("localFilePathMidi ==" + localFilePathMidi);
                Parsed(File.ReadAllBytes(localFilePathMidi), localFilePathMidi);
            }
            else
            {
                Log.Info("DownloadFileMidi");
                midiDownloadHandle = Routines.Start(this, DownloadFile.MidiFile(songSelectData.MidiURL ?? "", error =>
                {
                    if (mine != attempt) return;
                    Failed();
                    done.TrySetException(new IOException(error));
                }, bytes =>
                {
                    if (mine != attempt) return;
                    progress += Rng.Range(0.2f, 0.3f);
                    Tween.CancelAll(GameObject);
                    MoveBar(Rng.Range(0.2f, 0.3f));
                    Parsed(bytes, localFilePathMidi);
                }));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The song's MIDI file could not be read: " + e.Message);
            Failed();
            done.TrySetException(e);
        }
        return done.Task;
    }

    public override void Show(bool isEffect)
    {
        base.Show(isEffect);
        LanguageManager.SetFontEn(textSongName);
        if (textSongName != null) textSongName.FontSize = fontSizeEn;
        if (MainMenuController.CurrentSongSelectData?.NameLang == "km")
        {
            LanguageManager.SetFontKm(textSongName);
            if (textSongName != null) textSongName.FontSize = fontSizeKm;
        }
    }

    /// <summary>Closes: the downloads stop, both flags and the transition clear.</summary>
    public new void Hide(bool isEffect)
    {
        StopDownloads();
        attempt++;
        isDownloadCompleteSong = false;
        isDownloadCompleteMidi = false;
        IsUseTransition = false;
        spin?.Cancel();
        AnimatedScaleHide(() => base.Hide(isEffect));
    }

    /// <summary>Closes and goes back to the menu at once.</summary>
    public void GoMenu(bool isEffect)
    {
        Hide(isEffect);
        SceneManager.LoadScene(MenuScene);
    }

    public void ShowPopUpResult() { }

    private void StopDownloads()
    {
        Routines.Stop(songDownloadHandle);
        Routines.Stop(midiDownloadHandle);
        songDownloadHandle = null;
        midiDownloadHandle = null;
    }

    private void Failed()
    {
        if (textMessage != null) textMessage.Text = DownloadFail;
        buttonRetryDownload?.GameObject.SetActive(true);
    }

    /// <summary>One endless turn of the cover every 10 s from <paramref name="fromDegrees"/>; an earlier spin stops.</summary>
    private void Spin(float fromDegrees)
    {
        if (songImage == null) return;
        var cover = songImage.GameObject;
        spin?.Cancel();
        Tween.CancelAll(cover);
        var t = songImage.Transform;
        spin = Tween.Value(cover, fromDegrees, fromDegrees - 360f, SpinSeconds, angle =>
            {
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathx.Deg2Rad);
                lastRotation = angle;
            })
            .SetEase(Ease.Linear).SetLoops(-1);
    }

    private Tween MoveBar(float seconds)
    {
        var bar = sliderProgress;
        var from = bar?.Value ?? 0;
        return Tween.Value(GameObject, from, progress, seconds, v => { if (bar != null) bar.Value = v; }).SetEase(Ease.Linear);
    }

    /// <summary>The download-cache file of an address (null when the address names no safe file).</summary>
    private static string? CachePath(string? url)
    {
        if (url == null)
        {
            Log.Warning("Song file refused: no address");
            return null;
        }
        if (CacheFiles.TryGetPath(url, out var path, out var error)) return path;
        Log.Warning("Song file refused: " + error);
        return null;
    }

    /// <summary>The packaged copy of an address's file: its plain file name in the packaged folder.</summary>
    public static string? PackagedPath(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var name = Path.GetFileName(GlobalLib.GetFileNameFromUrl(url));
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        return Path.Combine(PackagedFolder, name);
    }

    private static string FileName(string? path, string? url) => path != null ? Path.GetFileName(path) : GlobalLib.GetFileNameFromUrl(url ?? "");
}
