/*
 * Talks to the song endpoints and keeps a song cache that outlives a single call. Public calls
 * other than UpdateDevData end in Request, which hands BaseService.Send an OnText handler:
 * ReadEnvelope reads the answer, optional hooks run, and then onSuccess or onFail is called.
 * CurrentSong and DicSongData are static state, filled from the two stores by Init and extended by
 * saveToLocal. Init has to come first, because saveToLocal stores the whole map and would
 * otherwise write only the newly added songs. SongsSaveRecord also changes player state before
 * anything is sent.
 */
using System.Text.Json.Nodes;
using Core.Storage;
using Engine;
using Game.Music.Frasmon;
using Vintrel.Gameplay.Dravik;

namespace Core.Net.Services;

/// <summary>
/// Client of the music-module API: song lists, search, purchase, paid continues, and the record of
/// every finished race. Its answers carry the whole reply as JSON text in <see cref="BaseResponse.data"/>.
/// </summary>
public class FrasmonService : BaseService
{
    static FrasmonService() => RunState.Register(typeof(FrasmonService), () =>
    {
        Instance = new();
        localStorageListSong = new LocalStorage("ListSongData");
        localStorageCurrentSong = new LocalStorage("CurrentSongData");
        DicSongData = new Dictionary<string, JsonNode>();
    });

    /// <summary>The single instance, created when the class is first used.</summary>
    public static FrasmonService Instance { get; internal set; } = new();

    /// <summary>
    /// Static initializers run in textual order, so Instance is constructed before this store and
    /// the fields below it exist; the constructor must not read them.
    /// </summary>
    public static LocalStorage localStorageListSong = new("ListSongData");
    public static Dictionary<string, JsonNode> DicSongData = new();
    public static LocalStorage localStorageCurrentSong = new("CurrentSongData");
    public static SongModel? CurrentSong;
    public static int songPage = 1;
    /// <summary>
    /// Page size for Songs and SongsCategories; Search puts its own 100 in the query.
    /// </summary>
    public static int sizePage = 100;
    /// <summary>
    /// Sent by GetNextSongs as fetchAmount, the number of songs asked for.
    /// </summary>
    public static int nextSizePage = 5;
    public static int songFeePerPlay = 5;

    public static int SongPage { get => songPage; set => songPage = value; }
    public static int SongFeePerPlay { get => songFeePerPlay; set => songFeePerPlay = value; }

    public int rankAmount = 20;

    /// <summary>The highest level of the bot-level table.</summary>
    public const int MaxBotLevel = 103;

    public FrasmonService() : base(new Dictionary<string, string>
    {
        ["Songs"] = "songs",
        ["nextSongs"] = "songs/next-list",
        ["SongsCategories"] = "songs/categories",
        ["SongsPurchase"] = "songs/purchase",
        ["SongsSaveRecord"] = "users/saveRecord",
        ["SongsNextPlay"] = "songs/next-play",
        ["RanksStar"] = "ranks/score",
        ["UpdateDevData"] = "songs/update-dev-data",
    })
    {
    }

    /// <summary>Start-up step: the current song and the cached song list from their stores.</summary>
    public static void Init(Component? component)
    {
        Instance ??= new FrasmonService();
        CurrentSong = SongModel.FromJson(localStorageCurrentSong.LoadData());
        DicSongData = new Dictionary<string, JsonNode>();
        // Stored text that does not parse to an array leaves the map empty. Entries that are not
        // objects or have no id are skipped, and a repeated id keeps the later song.
        if (JsonLookup.Parse(localStorageListSong.LoadData()) is JsonArray list)
            foreach (var song in list)
                if (song is JsonObject && JsonLookup.Text(song, "id") is { } id) DicSongData[id] = JsonLookup.Detach(song)!;
    }

    /// <summary>
    /// Writes only to the store: CurrentSong in memory keeps its value until Init reads the text
    /// back.
    /// </summary>
    public static void SaveCurrentSong(string json)
    {
        Log.Info("SaveCurrentSong " + json);
        localStorageCurrentSong.SetData(json);
    }

    /// <summary>Adds the songs to the cache (the first becomes the current song when there is none) and stores the cache.</summary>
    public void saveToLocal(JsonArray list, Component? component)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject song || JsonLookup.Text(song, "id") is not { } id) continue;
            // Only index 0 can become the current song. If entry 0 has no id and entry 1 has id 7,
            // song 7 is cached but CurrentSong stays null.
            if (i == 0 && CurrentSong == null) CurrentSong = SongModel.FromJson(song.ToJsonString());
            // A JsonNode can have only one parent and this one belongs to the caller's array, so
            // the cache takes a clone. A known id is overwritten by the newer song.
            DicSongData[id] = song.DeepClone();
        }
        localStorageListSong.SetData(GetListSongData().ToJsonString());
    }

    /// <summary>
    /// Clones are needed because adding the cached nodes themselves would make them children of
    /// this array, and the next call would throw on nodes that already have a parent.
    /// </summary>
    public static JsonArray GetListSongData() => new(DicSongData.Values.Select(v => v.DeepClone()).ToArray());

    public void RemoveRequest(string endPointKey)
    {
        if (endPoint.TryGetValue(endPointKey, out var path)) RemoveRequestHelper(path);
    }

    // ---- requests ----

    public RequestHelper? Songs(CallBack? callBack, Component? component, int category, int page) =>
        Request("Songs", "GET", callBack, $"?page={page}&size={sizePage}&category={category}&showAll=true",
            logPrefix: "songs: ", needsList: true, chainNext: true);

    /// <summary>
    /// Escaping keeps the name inside its own query value: "a&amp;b" is sent as "a%26b". A null
    /// name searches with an empty one. Since needsList is set, a search that finds nothing ends in
    /// onFail, not in onSuccess with an empty list.
    /// </summary>
    public RequestHelper? Search(CallBack? callBack, string name) =>
        Request("Songs", "GET", callBack, "?page=1&size=100&category=0&showAll=true&name=" + Uri.EscapeDataString(name ?? ""),
            logPrefix: "songs: ", needsList: true);

    public RequestHelper? GetNextSongs(string idSong, CallBack? callBack)
    {
        if (!endPoint.ContainsKey("nextSongs"))
        {
            Fail(callBack, messApiNotFound);
            return null;
        }
        Log.Info("debug 2");
        return Request("nextSongs", "POST", callBack, body: Body(("idSong", idSong), ("fetchAmount", nextSizePage)),
            onText: t => { Log.Info("Next Songs: "); Log.Info("GetNextSongs: " + t); });
    }

    /// <summary>The categories; onNext runs after either outcome, also when the endpoint is missing.</summary>
    public RequestHelper? SongsCategories(CallBack? callBack)
    {
        // Send makes the same check, but its unknown-key path returns before onNext is chained, so
        // a caller waiting on onNext would stall. Hence the explicit RunNext here.
        if (!endPoint.ContainsKey("SongsCategories"))
        {
            Fail(callBack, messApiNotFound);
            RunNext(callBack);
            return null;
        }
        return Request("SongsCategories", "GET", callBack, $"?page=1&size={sizePage}&name=", logPrefix: "", chainNext: true);
    }

    /// <summary>Buys a song; the event log records the purchase, then its outcome when an answer arrives.</summary>
    public RequestHelper? SongsPurchase(int idSong, CallBack? callBack)
    {
        // Checked before LogPayMusic, so that no purchase event is logged for a request that
        // cannot be sent.
        if (!endPoint.ContainsKey("SongsPurchase"))
        {
            Fail(callBack, messApiNotFound);
            return null;
        }
        var id = idSong.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LogEvent.Instance.LogPayMusic(id);
        // The outcome event is logged before the caller's callback runs. A failed request or an
        // unreadable answer never reaches this hook, so it logs neither outcome and only calls
        // onFail.
        return Request("SongsPurchase", "POST", callBack, body: Body(("idSong", idSong)),
            onEnvelope: e =>
            {
                if (e.isError) LogEvent.Instance.LogPayMusicFail(id);
                else LogEvent.Instance.LogPayMusicComplete(id);
            });
    }

    public RequestHelper? SongsNextPlay(CallBack? callBack) =>
        Request("SongsNextPlay", "GET", callBack, logPrefix: "");

    public RequestHelper? RanksStar(CallBack? callBack) =>
        Request("RanksStar", "POST", callBack, body: Body(("rankAmount", rankAmount)), logPrefix: "");

    /// <summary>
    /// Fire and forget: there is no callback, and the two empty handlers replace the standard
    /// handling, so neither the answer nor a failure is read or logged. devData travels as JSON
    /// text inside the body, a string member and not a nested object.
    /// </summary>
    public RequestHelper? UpdateDevData(int idSong, IEnumerable<KeyValuePair<string, object?>> devData)
    {
        if (!endPoint.ContainsKey("UpdateDevData")) return null;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UpdateDevData idSong = {0}", idSong));
        return Send(new ServiceRequest
        {
            Key = "UpdateDevData",
            Base = ApiBase.Frasmon,
            Method = "POST",
            Body = Body(("idSong", idSong), ("devData", JsonAnswer.ToJson(devData))),
            OnText = (_, _) => { },
            OnError = (_, _) => { },
        }, null);
    }

    /// <summary>
    /// Saves a finished race: score, stars, completion, prize, the player's boosters and the four
    /// bot cars. The bot level is raised here, before sending, whatever the outcome.
    /// </summary>
    public RequestHelper? SongsSaveRecord(int highScore, int star, bool isComplete, int coinBonus, CallBack? callBack)
    {
        // Must stay ahead of BuildRecord, which raises the bot level; otherwise a call that sends
        // nothing would still raise it.
        if (!endPoint.ContainsKey("SongsSaveRecord"))
        {
            Fail(callBack, messApiNotFound);
            return null;
        }
        var body = BuildRecord(highScore, star, isComplete, coinBonus);
        Log.Info("PostData Debug: " + JsonAnswer.ToJson(body));
        return Request("SongsSaveRecord", "POST", callBack, body: body, logPrefix: "", chainNext: true);
    }

    /// <summary>The record body, members in order; raises <see cref="PlayerStats.botLevel"/> first.</summary>
    internal static List<KeyValuePair<string, object?>> BuildRecord(int highScore, int star, bool isComplete, int coinBonus)
    {
        var listItem = new JsonArray(
            Item(1, PlayerStats.turboCount), Item(2, PlayerStats.shieldCount), Item(3, PlayerStats.mudCount),
            Item(4, PlayerStats.freezeCount), Item(5, PlayerStats.missileCount));

        var cars = DravikController.Instance?.carControllers;
        // The fallback is chosen per bot, not for the whole race. Bot i uses carControllers[i +
        // 1], so entry 0 is never sent. With three entries, bots 0 and 1 take entries 1 and 2,
        // while bots 2 and 3 take fallbackCars[2] and fallbackCars[3].
        int[] fallbackCars = [DravikController.currentBotCarId1, DravikController.currentBotCarId2, DravikController.currentBotCarId3, DravikController.currentBotCarId4];
        var listCarsBot = new JsonArray();
        for (var i = 0; i < 4; i++)
        {
            // A race without its four bot cars sends the cars the bots were given.
            var car = cars != null && i + 1 < cars.Count ? cars[i + 1] : null;
            listCarsBot.Add(new JsonObject
            {
                ["id"] = JsonLookup.Int(JsonLookup.At(DravikService.usersBotsData, i), "id"),
                ["idCar"] = car != null ? car.carId : fallbackCars[i],
            });
        }

        // Capped at the top of the bot-level table (the refresh keeps the level in the same range).
        var level = (PlayerStats.brakeLevel + 2 * PlayerStats.speedLevel + PlayerStats.recoverTimeLevel) / 4;
        // The level is a weighted mean with speed counted twice, cut to an integer: brake 3, speed
        // 4 and recover 2 give 13 / 4 = 3. The bot level then climbs by one per record while below
        // 8, so 7 becomes 8 and 8 stays. A level already above the limit is not lowered.
        if (PlayerStats.botLevel < level + 5 && PlayerStats.botLevel < MaxBotLevel) PlayerStats.botLevel++;

        // Reads botLevel after the raise, so the server gets the new value. Each call of this
        // method can raise it again, so build the body once per race.
        return Body(("highScore", highScore), ("levelBot", PlayerStats.botLevel), ("star", star), ("isComplete", isComplete),
            ("coinBonus", coinBonus), ("listItem", listItem), ("listCarsBot", listCarsBot));
    }

    private static JsonObject Item(int id, int count) => new() { ["id"] = id, ["count"] = count };

    // ---- answer handling ----

    /// <summary>The envelope of this service: fields read one by one, data the whole reply as text.</summary>
    internal static BaseResponse ReadEnvelope(string text)
    {
        // Malformed text throws JsonException here, which BaseService turns into the bad-answer
        // text for onFail. The JSON literal null parses to a null root, hence the "null" fallback
        // for data.
        var root = JsonNode.Parse(text);
        return new BaseResponse
        {
            statusCode = JsonLookup.Int(root, "statusCode"),
            message = JsonLookup.Text(root, "message"),
            isError = JsonLookup.Bool(JsonLookup.Member(root, "isError")),
            data = root?.ToJsonString() ?? "null",
        };
    }

    private RequestHelper? Request(string key, string method, CallBack? callBack, string query = "",
        List<KeyValuePair<string, object?>>? body = null, string? logPrefix = null, bool needsList = false,
        bool chainNext = false, Action<string>? onText = null, Action<BaseResponse>? onEnvelope = null) =>
        Send(new ServiceRequest
        {
            Key = key,
            Base = ApiBase.Frasmon,
            Method = method,
            PathSuffix = query,
            Body = body,
            ChainNext = chainNext,
            OnText = (text, cb) =>
            {
                // Read first, so an unreadable answer skips the log and both hooks.
                var envelope = ReadEnvelope(text);
                // An empty prefix still logs the answer; only null turns this off.
                if (logPrefix != null) Log.Info(logPrefix + text);
                onText?.Invoke(text);
                onEnvelope?.Invoke(envelope);
                // With needsList, an answer whose isError is false but which holds no songs counts
                // as a failure, and onFail gets its message or an empty text.
                var ok = !envelope.isError && (!needsList || HasSongs(envelope));
                if (ok) Succeed(cb, envelope);
                else Fail(cb, envelope.message ?? "");
            },
        }, callBack);

    /// <summary>
    /// Because data holds the whole reply as text, it is parsed again and the list is found one
    /// level down: {"data":{"list":[]}} gives false, as does a missing or non-array list.
    /// </summary>
    private static bool HasSongs(BaseResponse envelope) =>
        JsonLookup.Member(JsonLookup.Member(JsonLookup.Parse(envelope.data as string), "data"), "list") is JsonArray { Count: > 0 };

    /// <summary>
    /// Catches what onNext throws, so that SongsCategories still returns normally to its caller.
    /// </summary>
    private void RunNext(CallBack? callBack)
    {
        try { callBack?.onNext?.Invoke(); }
        catch (Exception e) { Log.Error($"FrasmonService: the caller's onNext threw {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// A list keeps the members in the order given, and its type matches the key-value case in Send
    /// that serializes the body.
    /// </summary>
    private static List<KeyValuePair<string, object?>> Body(params (string Key, object? Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
}
