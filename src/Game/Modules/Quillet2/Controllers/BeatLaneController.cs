using System.Numerics;
using Core.Libs;
using Core.Midi;
using Core.Net.Services;
using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.Rendering;
using Game.Music.Frasmon;

namespace Game.Music.Quillet;

/// <summary>
/// The music scene's lane: the selected song's audio plays and its beats fall down a time line,
/// each note reaching the hit line when the audio reaches it. The song's time is the audio's
/// play position, so the notes stay in step with what is heard.
/// </summary>
public class BeatLaneController : Component
{
    /// <summary>Milliseconds of the song shown above the hit line.</summary>
    public float lookAheadMs = 2600f;
    /// <summary>Milliseconds a note stays visible below the hit line.</summary>
    public float lookBehindMs = 450f;
    /// <summary>Milliseconds of silence before the song starts, so the first notes can be seen coming.</summary>
    public float leadInMs = 1200f;
    public float minNoteHeight = 26f;

    public AudioSource? audioSource;
    public RectTransform? lane;
    public RectTransform? hitLine;
    public Label? textSongName;
    public Label? textArtist;
    public Label? textTime;
    public Label? textMessage;
    public Sprite? noteSprite;
    public Color leftHand = new(0.35f, 0.7f, 1f);
    public Color rightHand = new(1f, 0.55f, 0.2f);
    public Color played = new(1f, 0.95f, 0.7f);
    public int poolSize = 96;

    private readonly List<Image> pool = new();
    private readonly List<(double Start, double End, int Pitch, MidiTrackType Hand)> notes = new();
    private int lowest = 48, highest = 84;
    private double startClock;
    private double songLengthMs;
    private bool started;

    /// <summary>The song's time in milliseconds (negative during the lead-in).</summary>
    public double SongTimeMs { get; private set; }
    public int NoteCount => notes.Count;
    /// <summary>Notes drawn this frame.</summary>
    public int VisibleNotes { get; private set; }
    public AudioClip? Clip => audioSource?.Clip;

    public override void Start()
    {
        var song = MainMenuController.CurrentSongSelectData;
        if (textSongName != null)
        {
            textSongName.Text = RichText.Escape(song?.Name ?? "");
            if (song?.NameLang == "km") Core.Language.LanguageManager.SetFontKm(textSongName);
        }
        if (textArtist != null)
        {
            textArtist.Text = RichText.Escape(song?.Artist ?? "");
            if (song?.ArtistLang == "km") Core.Language.LanguageManager.SetFontKm(textArtist);
        }

        foreach (var beat in MainMenuController.CurrentSongBeats)
            foreach (var note in beat.Notes)
            {
                var end = beat.CurrentTime + Math.Max(note.TimeOff, 80);
                notes.Add((beat.CurrentTime, end, note.Number, note.TrackType));
            }
        if (notes.Count > 0)
        {
            lowest = notes.Min(n => n.Pitch) - 1;
            highest = Math.Max(lowest + 12, notes.Max(n => n.Pitch) + 1);
            songLengthMs = notes.Max(n => n.End);
        }

        var clip = song == null ? null : FindClip(song);
        if (audioSource != null && clip != null)
        {
            audioSource.Clip = clip;
            audioSource.Loop = false;
            songLengthMs = Math.Max(songLengthMs, clip.Length * 1000.0);
        }
        if (textMessage != null) textMessage.Text = notes.Count == 0 ? "This song has no notes" : "";

        if (lane != null)
            for (var i = 0; i < poolSize; i++)
            {
                var img = UIFactory.CreateImage(lane.Transform, new Vector2(40, 40), Color.White, noteSprite, "Note" + i);
                img.RaycastTarget = false;
                img.GameObject.SetActive(false);
                pool.Add(img);
            }
        startClock = Time.UnscaledTimeAsDouble;
    }

    /// <summary>The clip of the song: the menu's loaded clip, else the packaged or cached audio file.</summary>
    public static AudioClip? FindClip(SongSelectData song)
    {
        var key = song.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (MainMenuController.ListAudioBackground.TryGetValue(key, out var cached)) return cached;
        if (song.Mp3URL == null || !CacheFiles.TryGetPath(song.Mp3URL, out var path, out _)) return null;
        var packaged = PopUpSongDownloader.PackagedPath(song.Mp3URL);
        var file = packaged != null && File.Exists(packaged) ? packaged : File.Exists(path) ? path : null;
        if (file == null) return null;
        var clip = DownloadFile.GetAudioClipFromFile(file);
        if (clip.LoadFailed) return null;
        MainMenuController.ListAudioBackground[key] = clip;
        return clip;
    }

    public override void Update()
    {
        var clockMs = (Time.UnscaledTimeAsDouble - startClock) * 1000.0 - leadInMs;
        if (!started && clockMs >= 0)
        {
            started = true;
            audioSource?.Play();
        }
        // Once the audio runs, its play position is the song's time.
        SongTimeMs = started && audioSource is { IsPlaying: true } a ? a.Time * 1000.0 : clockMs;
        Draw();
        if (textTime != null)
        {
            var t = TimeSpan.FromMilliseconds(Math.Clamp(SongTimeMs, 0, Math.Max(0, songLengthMs)));
            textTime.Text = $"{(int)t.TotalMinutes}:{t.Seconds:00}";
        }
        if (textMessage != null && notes.Count > 0 && SongTimeMs > songLengthMs + 500) textMessage.Text = "SONG COMPLETE";
    }

    /// <summary>Height above the hit line of a time of the song (canvas units; negative below).</summary>
    public float HeightOf(double timeMs)
    {
        var span = LaneHeight - HitY;
        return (float)((timeMs - SongTimeMs) / lookAheadMs * span);
    }

    private float LaneHeight => lane?.Rect.Height ?? 1000f;
    private float LaneWidth => lane?.Rect.Width ?? 800f;
    private float HitY => hitLine?.AnchoredPosition.Y ?? 200f;

    private void Draw()
    {
        var used = 0;
        var width = LaneWidth;
        var column = (width - 40) / (highest - lowest + 1);
        foreach (var n in notes)
        {
            if (n.End < SongTimeMs - lookBehindMs || n.Start > SongTimeMs + lookAheadMs) continue;
            if (used >= pool.Count) break;
            // Cut to the lane: nothing is drawn above its top or below its bottom.
            var bottom = HitY + HeightOf(n.Start);
            var top = MathF.Max(bottom + minNoteHeight, HitY + HeightOf(n.End));
            bottom = MathF.Max(bottom, 8f);
            top = MathF.Min(top, LaneHeight - 8f);
            if (top <= bottom) continue;
            var height = top - bottom;
            var img = pool[used++];
            var x = 20 + (n.Pitch - lowest + 0.5f) * column - width / 2;
            var rt = img.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(Math.Clamp(column * 2.2f, 40f, 90f), height);
            rt.AnchoredPosition = new Vector2(x, bottom);
            var sounding = n.Start <= SongTimeMs && n.End >= SongTimeMs;
            var colour = n.Hand == MidiTrackType.HandLeft ? leftHand : rightHand;
            img.Color = sounding ? played : n.End < SongTimeMs ? colour with { A = 0.35f } : colour;
            if (!img.GameObject.ActiveSelf) img.GameObject.SetActive(true);
        }
        for (var i = used; i < pool.Count; i++)
            if (pool[i].GameObject.ActiveSelf) pool[i].GameObject.SetActive(false);
        VisibleNotes = used;
    }

    /// <summary>The back button: the music stops and the menu comes back.</summary>
    public void OnBack()
    {
        audioSource?.Stop();
        SceneManager.LoadScene(PopUpSongDownloader.MenuScene);
    }
}
