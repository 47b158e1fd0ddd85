/*
 * Serves the song catalogue to the game and applies what buying and playing do to an account. Map
 * binds the routes to one BackendState, whose in-memory catalogue supplies the songs and whose
 * database keeps the race records. Listing routes filter that shared catalogue and pass each song
 * through ForUser, which returns a copy with absolute file addresses; the file route resolves such
 * an address through SongFile. Routes that change an account authorize first and make their
 * changes inside Transaction.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>The song catalogue, purchases, paid continues, star ranking and the race records.</summary>
public static class Songs
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        s.OnReset(s.ResetSongs);
        const ServerKind game = ServerKind.Game;

        routes.Get(game, "songs", (HttpRequest r) =>
        {
            // The account may be null here: the list is also served without a login, and ForUser
            // then leaves isPurchase as the catalogue has it.
            var a = s.Authorize(r);
            var page = Math.Max(1, QueryInt(r, "page", 1));
            var size = Math.Max(1, QueryInt(r, "size", 100));
            var category = QueryInt(r, "category", 0);
            var name = r.Query["name"].ToString();
            // Category 0 and an empty name each switch their filter off. The matches are gathered
            // before paging because the answer's total counts all of them, not just the page.
            var all = s.SongCatalogue.Where(x =>
                (category == 0 || Json.Int(x["idCategory"]) == category) &&
                (name.Length == 0 || (Json.Text(x["name"]) ?? "").Contains(name, StringComparison.OrdinalIgnoreCase)
                                  || (Json.Text(x["searchName"]) ?? "").Contains(name, StringComparison.OrdinalIgnoreCase))).ToList();
            var list = new JsonArray(all.Skip((page - 1) * size).Take(size).Select(x => (JsonNode)ForUser(x, a, r)).ToArray());
            return Envelope.OkResult(new JsonObject { ["list"] = list, ["total"] = all.Count, ["page"] = page });
        });

        routes.MapRoot("GET", BackendState.SongFilesPath + "{file}", (string file) =>
            SongFile(s, file) is { } path
                ? Results.File(path, FileTypes[Path.GetExtension(path)])
                : Envelope.ErrorResult(404, "No such song file", httpStatus: 404));

        routes.Get(game, "songs/categories", () => Envelope.OkResult(new JsonObject
        {
            ["list"] = new JsonArray(
                new JsonObject { ["id"] = 1, ["name"] = "Pop" },
                new JsonObject { ["id"] = 2, ["name"] = "Folk" }),
        }));

        routes.Post(game, "songs/next-list", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var after = Json.Int(b["idSong"]);
            // A negative fetchAmount counts as 0 and gives an empty list. With the default
            // catalogue, idSong 4 and amount 5 return songs 5 and 6 only.
            var amount = Math.Max(0, Json.Int(b["fetchAmount"], 5));
            var list = s.SongCatalogue.Where(x => Json.Int(x["id"]) > after).Take(amount).Select(x => (JsonNode)ForUser(x, s.Authorize(r), r));
            return Envelope.OkResult(new JsonObject { ["list"] = new JsonArray(list.ToArray()) });
        });

        routes.Post(game, "songs/purchase", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var id = Json.Int(b["idSong"]);
            var song = s.SongCatalogue.FirstOrDefault(x => Json.Int(x["id"]) == id);
            if (song == null) return Envelope.ErrorResult(404, "Unknown song");
            // The price comes from the server's catalogue, not from the request.
            var price = Json.Int(song["price"]);
            return s.Transaction(() =>
            {
                // Add returns false for a song already in the set, and the throw leaves before
                // Spend runs, so a repeated purchase is not charged.
                if (!a.PurchasedSongs.Add(id)) throw BackendState.Refuse(409, "Song already purchased");
                return Envelope.OkResult(new JsonObject { ["coin"] = s.Spend(a, price), ["idSong"] = id });
            });
        });

        routes.Get(game, "songs/next-play", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var fee = Json.Int(JsonValue.Create(s.GameConfig("song_fee_per_play")), 5);
            // A negative configured fee costs 0 instead of reaching Spend.
            return s.Transaction(() => Envelope.OkResult(new JsonObject { ["coin"] = s.Spend(a, Math.Max(0, fee)) }));
        });

        routes.Post(game, "ranks/score", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var amount = Math.Max(0, Json.Int(b["rankAmount"], 20));
            // The rank is the list position plus one, so accounts with equal stars still get
            // different ranks.
            var list = s.StarRanking(amount)
                .Select((x, i) => (JsonNode)new JsonObject { ["rank"] = i + 1, ["username"] = x.Username, ["stars"] = x.Stars });
            return Envelope.OkResult(new JsonObject { ["list"] = new JsonArray(list.ToArray()) });
        });

        routes.Post(game, "songs/update-dev-data", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            return b == null ? Json.BadBody() : Envelope.OkResult(null, "Saved");
        });

        routes.Post(game, "users/saveRecord", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            // The record, coins, counters, boosters and bot cars of one race are changed in a
            // single transaction. The record keeps the body as sent, while the values applied to
            // the account are bounded one by one below.
            return s.Transaction(() =>
            {
                s.AddRecord(a, b);
                s.Earn(a, Math.Max(0, Json.Int(b["coinBonus"])));
                a.CountPlay++;
                // Without levelBot the current level is kept; a sent 0 becomes 1 and 200 becomes
                // 103.
                a.LevelBot = Math.Clamp(Json.Int(b["levelBot"], a.LevelBot), 1, 103);
                if (Json.Int(b["star"]) > 0) a.Stars += Json.Int(b["star"]);
                foreach (var item in (b["listItem"] as JsonArray)?.OfType<JsonObject>() ?? [])
                {
                    var id = Json.Int(item["id"]);
                    // The count replaces the stored one rather than adding to it: 3 sent over 5
                    // leaves 3. Ids outside 1 to 5 are ignored.
                    if (id is >= 1 and <= 5) a.Boosters[id] = Math.Max(0, Json.Int(item["count"]));
                }
                foreach (var e in (b["listCarsBot"] as JsonArray)?.OfType<JsonObject>() ?? [])
                {
                    var bot = a.Bots.FirstOrDefault(x => x.Id == Json.Int(e["id"]));
                    // Bots the account does not have are skipped, and an entry without idCar keeps
                    // the bot's car.
                    if (bot != null) bot.IdCar = Json.Int(e["idCar"], bot.IdCar);
                }
                return Envelope.OkResult(new JsonObject { ["coin"] = a.Coin, ["countPlay"] = a.CountPlay });
            });
        });
    }

    /// <summary>
    /// A missing or unparsable parameter gives the fallback, but a parsed 0 or negative number is
    /// returned as it is, so callers apply their own lower bound.
    /// </summary>
    private static int QueryInt(HttpRequest r, string name, int fallback) =>
        int.TryParse(r.Query[name].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>The song as this user sees it; the server's own files are addressed on the host the client called.</summary>
    private static JsonObject ForUser(JsonObject song, Account? a, HttpRequest r)
    {
        // Catalogue objects are shared between requests, and a JsonNode can have only one parent,
        // so the changes and the answer need a copy.
        var copy = (JsonObject)song.DeepClone();
        // A song priced 0 counts as purchased without being in the account's set.
        if (a != null) copy["isPurchase"] = a.PurchasedSongs.Contains(Json.Int(song["id"])) || Json.Int(song["price"]) <= 0;
        // Only addresses under SongFilesPath gain the request's scheme and host; others stay
        // unchanged.
        foreach (var key in (string[])["mp3URL", "midiURL", "imgURL"])
            if (Json.Text(copy[key]) is { } url && url.StartsWith(BackendState.SongFilesPath, StringComparison.Ordinal))
                copy[key] = $"{r.Scheme}://{r.Host.ToUriComponent()}{url}";
        return copy;
    }

    /// <summary>
    /// Both the list of servable extensions and their content types. The comparison is ordinal, so
    /// ".WAV" is refused.
    /// </summary>
    private static readonly Dictionary<string, string> FileTypes = new(StringComparer.Ordinal)
    {
        [".mid"] = "audio/midi",
        [".wav"] = "audio/wav",
        [".png"] = "image/png",
    };

    /// <summary>A song file by plain name: letters, digits, '-', '_' and one known extension, inside the song folder.</summary>
    internal static string? SongFile(BackendState s, string name)
    {
        if (name.Length is 0 or > 80 || !FileTypes.ContainsKey(Path.GetExtension(name))) return null;
        var stem = Path.GetFileNameWithoutExtension(name);
        // "song-1.wav" passes; "song.1.wav" is refused for the dot left in its stem.
        if (stem.Length == 0 || !stem.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        var folder = Path.GetFullPath(s.SongFilesFolder);
        var path = Path.GetFullPath(Path.Combine(folder, name));
        // The stem check does not see directory parts, so the resolved path is compared too. The
        // added separator keeps a sibling folder such as "songs-old" from matching "songs".
        if (!path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? path : null;
    }
}
