/*
 * Carries one song between the backend's JSON, the row view and the code that works with a
 * SongModel. FromSongObject reads the JSON into a temporary record and copies that into the row's
 * fields, while SetSongModel writes only into the attached record. The row's fields and its record
 * are therefore two separate copies, and a change to one does not reach the other. They meet when
 * SongSelectListviewItem draws the row and replaces the record with the result of ToSongModel. A
 * new song field has to be added to Fill, FromSongObject and ToSongModel alike, or its value is
 * lost on one of these ways.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;

namespace Game.Music.Frasmon;

/// <summary>One row of a song list: the song object's fields, the row's own state and its song record.</summary>
public class SongSelectData
{
    private int id;
    /// <summary>
    /// World and level are not among the keys read from the song object and are not passed on to
    /// the record, so they stay 0 until a caller sets them.
    /// </summary>
    private int world;
    private int level;
    private string? name;
    private string? artist;
    /// <summary>
    /// A price above 0 makes an unowned song purchasable with diamonds. At 0 or below, the song is
    /// free unless isUnlockByAds is set.
    /// </summary>
    private int price;
    private int idCategory;
    private int oneStarLimitScore;
    /// <summary>
    /// The row holds only the first two star thresholds, so a record built from it has 0 as its
    /// third.
    /// </summary>
    private int twoStarLimitScore;
    private string? mp3URL;
    private string? midiURL;
    private string? imgURL;
    private int maxCoinReward;
    private string? midiData;
    private int sortOrder;
    private int tempo;
    private string? createdAt;
    private string? updatedAt;
    private bool isUnlockByAds;
    private bool status;
    /// <summary>
    /// Set from the song object, and also by the row view after a successful purchase, so that the
    /// song counts as owned without reloading the list.
    /// </summary>
    private bool isPurchase;
    private int highScore;
    /// <summary>
    /// Stars earned: the row view lights one star for each whole number reached, up to three.
    /// </summary>
    private int maxStar;
    /// <summary>
    /// State of the row alone, absent from the song record. The view turns it on when the row's id
    /// equals that of the current song.
    /// </summary>
    private bool isPlayingInBackground;
    /// <summary>
    /// The value "km" for nameLang or artistLang switches that label to the Khmer font and size;
    /// any other value, null included, keeps the English ones.
    /// </summary>
    private string? nameLang;
    private string? artistLang;
    private string? searchName;
    private int maxCoin;
    /// <summary>
    /// Set by SongSelectViewHolder each time it binds this row, so it names the holder of the
    /// latest binding, which may since have moved on to another row.
    /// </summary>
    private SongSelectViewHolder? viewHolder;
    /// <summary>
    /// Starts as an empty record, so SetSongModel has a target before the first draw. SetSongModel
    /// changes this object in place, which means that anyone already holding it sees the new
    /// values.
    /// </summary>
    private SongModel _songModel = new();

    public int Id { get => id; set => id = value; }
    public int World { get => world; set => world = value; }
    public int Level { get => level; set => level = value; }
    public string? Name { get => name; set => name = value; }
    public string? Artist { get => artist; set => artist = value; }
    public int Price { get => price; set => price = value; }
    public int IdCategory { get => idCategory; set => idCategory = value; }
    public int OneStarLimitScore { get => oneStarLimitScore; set => oneStarLimitScore = value; }
    public int TwoStarLimitScore { get => twoStarLimitScore; set => twoStarLimitScore = value; }
    public string? Mp3URL { get => mp3URL; set => mp3URL = value; }
    public string? MidiURL { get => midiURL; set => midiURL = value; }
    public string? ImgURL { get => imgURL; set => imgURL = value; }
    public int MaxCoinReward { get => maxCoinReward; set => maxCoinReward = value; }
    public string? MidiData { get => midiData; set => midiData = value; }
    public int SortOrder { get => sortOrder; set => sortOrder = value; }
    public int Tempo { get => tempo; set => tempo = value; }
    public string? CreatedAt { get => createdAt; set => createdAt = value; }
    public string? UpdatedAt { get => updatedAt; set => updatedAt = value; }
    public bool IsUnlockByAds { get => isUnlockByAds; set => isUnlockByAds = value; }
    public bool Status { get => status; set => status = value; }
    public bool IsPurchase { get => isPurchase; set => isPurchase = value; }
    public int HighScore { get => highScore; set => highScore = value; }
    public int MaxStar { get => maxStar; set => maxStar = value; }
    public bool IsPlayingInBackground { get => isPlayingInBackground; set => isPlayingInBackground = value; }
    public string? NameLang { get => nameLang; set => nameLang = value; }
    public string? ArtistLang { get => artistLang; set => artistLang = value; }
    public string? SearchName { get => searchName; set => searchName = value; }
    public int MaxCoin { get => maxCoin; set => maxCoin = value; }
    public SongSelectViewHolder? ViewHolder { get => viewHolder; set => viewHolder = value; }
    /// <summary>
    /// Drawing the row assigns a new record here, so values written by SetSongModel last only until
    /// the next draw, and a reference taken earlier then points to the old record.
    /// </summary>
    public SongModel SongModel { get => _songModel; set => _songModel = value; }

    /// <summary>A row filled from a song object of the backend (the row's record stays empty until drawn).</summary>
    public static SongSelectData FromSongObject(JsonNode? song)
    {
        // Reading goes through a temporary record so that Fill stays the one place that knows the
        // JSON keys. The record is dropped afterwards and is not attached to the row.
        var m = new SongModel();
        Fill(m, song);
        return new SongSelectData
        {
            id = m.id, name = m.name, artist = m.artist, price = m.price, idCategory = m.idCategory,
            oneStarLimitScore = m.oneStarLimitScore, twoStarLimitScore = m.twoStarLimitScore,
            mp3URL = m.mp3URL, midiURL = m.midiURL, imgURL = m.imgURL, maxCoinReward = m.maxCoinReward, midiData = m.midiData,
            sortOrder = m.sortOrder, tempo = m.tempo, createdAt = m.createdAt, updatedAt = m.updatedAt,
            isUnlockByAds = m.isUnlockByAds, status = m.status, isPurchase = m.isPurchase, highScore = m.highScore, maxStar = m.maxStar,
            nameLang = m.nameLang, artistLang = m.artistLang, searchName = m.searchName,
        };
    }

    /// <summary>Fills the row's record (not the row's own fields) from a song object's text; the three-star threshold is left alone.</summary>
    public void SetSongModel(string data) => Fill(_songModel, JsonLookup.Parse(data));

    /// <summary>The song object's twenty-four keys into the record, in order; "threeStarLimitScore" is never read.</summary>
    private static void Fill(SongModel m, JsonNode? song)
    {
        // Each assignment overwrites what the record held, so refilling a used record does not
        // merge old and new values. Only threeStarLimitScore survives, since it is not assigned
        // here.
        m.id = JsonLookup.Int(song, "id");
        m.name = JsonLookup.Text(song, "name");
        m.artist = JsonLookup.Text(song, "artist");
        m.price = JsonLookup.Int(song, "price");
        m.idCategory = JsonLookup.Int(song, "idCategory");
        m.oneStarLimitScore = JsonLookup.Int(song, "oneStarLimitScore");
        m.twoStarLimitScore = JsonLookup.Int(song, "twoStarLimitScore");
        m.mp3URL = JsonLookup.Text(song, "mp3URL");
        m.midiURL = JsonLookup.Text(song, "midiURL");
        m.imgURL = JsonLookup.Text(song, "imgURL");
        m.maxCoinReward = JsonLookup.Int(song, "maxCoinReward");
        m.midiData = JsonLookup.Text(song, "midiData");
        m.sortOrder = JsonLookup.Int(song, "sortOrder");
        m.tempo = JsonLookup.Int(song, "tempo");
        m.createdAt = JsonLookup.Text(song, "createdAt");
        m.updatedAt = JsonLookup.Text(song, "updatedAt");
        // The boolean reader takes the value's own node instead of object and key, so the member
        // is looked up first.
        m.isUnlockByAds = JsonLookup.Bool(JsonLookup.Member(song, "isUnlockByAds"));
        m.status = JsonLookup.Bool(JsonLookup.Member(song, "status"));
        m.isPurchase = JsonLookup.Bool(JsonLookup.Member(song, "isPurchase"));
        m.highScore = JsonLookup.Int(song, "highScore");
        m.maxStar = JsonLookup.Int(song, "maxStar");
        m.nameLang = JsonLookup.Text(song, "nameLang");
        m.artistLang = JsonLookup.Text(song, "artistLang");
        m.searchName = JsonLookup.Text(song, "searchName");
    }

    /// <summary>A new record holding the row's fields (the three-star threshold stays 0).</summary>
    public SongModel ToSongModel() => new()
    {
        id = id, name = name, artist = artist, price = price, idCategory = idCategory,
        oneStarLimitScore = oneStarLimitScore, twoStarLimitScore = twoStarLimitScore,
        mp3URL = mp3URL, midiURL = midiURL, imgURL = imgURL, maxCoinReward = maxCoinReward, midiData = midiData,
        sortOrder = sortOrder, tempo = tempo, createdAt = createdAt, updatedAt = updatedAt,
        isUnlockByAds = isUnlockByAds, status = status, isPurchase = isPurchase, highScore = highScore, maxStar = maxStar,
        nameLang = nameLang, artistLang = artistLang, searchName = searchName,
    };
}
