/*
 * Keeps the song catalogue in memory and the purchases and race records in the database. The
 * catalogue starts from DefaultSongs, can be replaced as a whole through SongCatalogue, and
 * returns to the defaults in ResetSongs, which also empties both tables. SongFilesPath ties the
 * parts together: DefaultSongs builds file addresses from it, and the endpoints use it both for
 * the file route and to recognise addresses they must make absolute.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace LocalServer;

using LocalServer.Endpoints;
using LocalServer.Store;

public sealed partial class BackendState
{
    /// <summary>Songs bought and race records saved.</summary>
    public static readonly SchemaArea SongsSchema = new("songs",
    [
        """
        CREATE TABLE song_purchases (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            song_id INTEGER NOT NULL,
            PRIMARY KEY (account_id, song_id)
        );
        CREATE TABLE race_records (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            body TEXT NOT NULL,
            saved_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        CREATE INDEX race_records_by_account ON race_records (account_id);
        """,
    ]);

    /// <summary>
    /// Guards the reference to the catalogue, not its contents. SongCatalogue hands out the list
    /// itself, so code that wants to alter a song for one answer must clone it first, as
    /// Songs.ForUser does.
    /// </summary>
    private readonly object songsGate = new();
    private List<JsonObject> songCatalogue = DefaultSongs();

    /// <summary>The song objects as the backend sends them; replace it for a test.</summary>
    public List<JsonObject> SongCatalogue
    {
        get { lock (songsGate) return songCatalogue; }
        set { lock (songsGate) songCatalogue = value; }
    }

    internal void ResetSongs()
    {
        // The lock covers only the swap; a request that already fetched the old list goes on with
        // it.
        lock (songsGate) songCatalogue = DefaultSongs();
        Db.Execute("DELETE FROM song_purchases; DELETE FROM race_records;");
    }

    /// <summary>Keeps a saved race record as the client sent it.</summary>
    internal void AddRecord(Account a, JsonObject record) =>
        Db.Execute("INSERT INTO race_records (account_id, body) VALUES ($a, $b);", ("$a", a.Id), ("$b", record.ToJsonString()));

    /// <summary>The <paramref name="amount"/> accounts with most stars (equal stars by account age).</summary>
    internal List<(string Username, int Stars)> StarRanking(int amount) => Db.Query(
        "SELECT username, stars FROM accounts ORDER BY stars DESC, id LIMIT $n;", r => (r.GetString(0), r.GetInt32(1)), ("$n", amount));

    /// <summary>Folder of the songs' MIDI, audio and cover files (written by tools/SongGen, copied beside the server).</summary>
    public string SongFilesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "public", "songs");

    /// <summary>Address path of a song file; answers make it absolute on the address the client used.</summary>
    public const string SongFilesPath = "/public/songs/";

    /// <summary>
    /// Builds new objects on each call, so a reset also undoes changes made inside a catalogue
    /// song. File names follow the id: a song 7 would need song-7.wav, song-7.mid and song-7.png in
    /// SongFilesFolder, or the file route answers 404. Categories must match the ids listed by the
    /// "songs/categories" route.
    /// </summary>
    private static List<JsonObject> DefaultSongs()
    {
        (int Id, string Name, string Artist, int Price, int Category, string NameLang, string ArtistLang, string Search)[] songs =
        [
            (1, "Morning Road", "The Pistons", 0, 1, "en", "en", "morning road"),
            (2, "Desert Wind", "Sand Choir", 50, 1, "en", "en", "desert wind"),
            (3, "Rain & Neon", "Night Shift", 80, 2, "en", "en", "rain & neon"),
            (4, "Harbour Lights", "Blue Tide", 120, 2, "en", "en", "harbour lights"),
            (5, "\u1791\u1793\u17D2\u179B\u17C1\u1798\u17C1\u1782\u1784\u17D2\u1782", "Mekong Strings", 0, 2, "km", "en", "tonle mekong river song"),
            (6, "\u1795\u17D2\u1780\u17B6\u1799\u1796\u17D2\u179A\u17B9\u1780", "\u1780\u17D2\u179A\u17BB\u1798\u1797\u17D2\u1793\u17C6\u1796\u17C1\u1789", 30, 1, "km", "km", "phkay pruk morning star"),
        ];
        // isUnlockByAds follows the price: song 2 at 50 gets true, song 1 at 0 gets false.
        // isPurchase is only a starting value, which ForUser overwrites for a logged-in account.
        // searchName lets a name be found in Latin letters: "mekong" finds song 5 through it,
        // since the name filter does not look at the artist.
        return songs.Select(x => new JsonObject
        {
            ["id"] = x.Id, ["name"] = x.Name, ["artist"] = x.Artist, ["price"] = x.Price,
            ["idCategory"] = x.Category, ["oneStarLimitScore"] = 100, ["twoStarLimitScore"] = 200, ["threeStarLimitScore"] = 300,
            ["mp3URL"] = $"{SongFilesPath}song-{x.Id}.wav", ["midiURL"] = $"{SongFilesPath}song-{x.Id}.mid",
            ["imgURL"] = $"{SongFilesPath}song-{x.Id}.png", ["maxCoinReward"] = 50, ["midiData"] = "",
            ["sortOrder"] = x.Id, ["tempo"] = 120, ["createdAt"] = "2026-01-01T00:00:00Z", ["updatedAt"] = "2026-01-01T00:00:00Z",
            ["isUnlockByAds"] = x.Price > 0, ["status"] = true, ["isPurchase"] = false, ["highScore"] = 0, ["maxStar"] = 0,
            ["nameLang"] = x.NameLang, ["artistLang"] = x.ArtistLang, ["searchName"] = x.Search,
        }).ToList();
    }
}
