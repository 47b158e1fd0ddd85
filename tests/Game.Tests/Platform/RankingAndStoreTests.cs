/*
 * Tests the ranking and store services against the loopback server, from the exact paths and
 * bodies they send to the order in which callbacks arrive. SignedIn prepares an account and
 * empties the server's request list, Run or PumpUntil drives a call to its end, and the recorded
 * events and requests are then compared. Faults set on a path make the server answer with errors,
 * delays or broken bodies. RequestHelpers, the services' table of running requests, is expected to
 * be empty once a call is over.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Net;
using Core.Net.Services;
using Game.Tests.Backend;
using Game.Tests.Services;
using LocalServer;
using Xunit;

namespace Game.Tests.Platform;

public class RankingAndStoreTests : ServicesTestBase
{
    public RankingAndStoreTests()
    {
        // New services for each test keep running requests and endpoint changes apart; one test
        // below empties the endpoint tables.
        RankingSerVice.Instance = new RankingSerVice();
        StoreService.Instance = new StoreService();
    }

    private void SignedIn(int coin = 1000)
    {
        var account = AddAccount();
        account.Coin = coin;
        account.Stars = 40;
        account.FullName = "Rider One";
        SignIn();
        // Signing in sends requests of its own. Dropping them here lets the tests count and single
        // out the requests they cause themselves.
        Server.Requests.Clear();
    }

    [Fact]
    public void Top_ranking_asks_page_one_of_ten_and_reads_the_rows_and_the_own_rank()
    {
        // These accounts hold 100 down to 87 stars and the rider 40, so the rider is 15th, beyond
        // the page of ten. The own rank therefore has to come from the separate "userCurrentRan"
        // entry and not from the rows.
        for (var i = 0; i < 14; i++) Server.State.AddAccount("p" + i, "x").Stars = 100 - i;
        SignedIn();
        var ranking = RankingSerVice.Instance;

        var r = Run(cb => ranking.GetTopRanking(cb));
        Assert.Equal(["success"], r.Events);
        Assert.Empty(ranking.RequestHelpers);
        var request = Assert.Single(Server.Requests.For("rankings"));
        Assert.Equal(("GET", ServerKind.Game, "?page=1&size=10"), (request.Method, request.Server!.Value, request.Query));

        var data = (IReadOnlyDictionary<string, object?>)r.Response!.data!;
        var rows = ((JsonArray)data["listRank"]!).Select(n => UserRankingModel.FromJson(n!.ToJsonString())!).ToList();
        Assert.Equal(10, rows.Count);
        Assert.Equal(("p0", 100, 1), (rows[0].username, rows[0].exp, rows[0].rank));
        var own = ((JsonObject)data["userCurrentRan"]!).ToDictionary(p => p.Key, p => JsonLookup.Text(p.Value));
        Assert.Equal(("15", "Rider One", "40", "rider"), (own["rank"], own["fullName"], own["exp"], own["username"]));

        // A refresh asks for the same page again.
        Run(cb => ranking.GetTopRanking(cb));
        Assert.All(Server.Requests.For("rankings"), q => Assert.Equal("?page=1&size=10", q.Query));
        Assert.Equal(2, Server.Requests.For("rankings").Count);
    }

    [Fact]
    public void Ranking_request_is_registered_under_its_whole_path_while_it_runs()
    {
        SignedIn();
        // The delay keeps the request open long enough to be seen in the table. Its key includes
        // the query, so another page would be a separate entry.
        Server.Faults.Set("rankings", Fault.Delay(0.3));
        var record = new CallRecord();
        RankingSerVice.Instance.GetTopRanking(record.CallBack());
        Assert.True(RankingSerVice.Instance.RequestHelpers.ContainsKey("rankings?page=1&size=10"));
        Assert.True(PumpUntil(() => record.Finished));
        Assert.Empty(RankingSerVice.Instance.RequestHelpers);
    }

    /// <summary>
    /// An empty message means that the text is not fixed and the test just asks for some non-empty
    /// failure. The envelope's own message must arrive unchanged.
    /// </summary>
    public static TheoryData<Fault, string> RankingFailures() => new()
    {
        { Fault.ErrorEnvelope("Ranking closed", 503), "Ranking closed" },
        { Fault.HttpStatus(500), "" },
        { Fault.MalformedBody(), "" },
    };

    [Theory]
    [MemberData(nameof(RankingFailures))]
    public void Ranking_failures_reach_on_fail(Fault fault, string message)
    {
        SignedIn();
        Server.Faults.Set("rankings", fault);
        var r = Run(cb => RankingSerVice.Instance.GetTopRanking(cb));
        Assert.Equal(["fail"], r.Events);
        if (message.Length > 0) Assert.Equal(message, r.Failure);
        else Assert.False(string.IsNullOrEmpty(r.Failure));
        Assert.Empty(RankingSerVice.Instance.RequestHelpers);
    }

    [Fact]
    public void Update_ranking_posts_the_map_of_integers()
    {
        SignedIn();
        var r = Run(cb => RankingSerVice.Instance.UpdateRanking([new("level", 7), new("stars", 3)], cb));
        Assert.Equal(["success"], r.Events);
        var request = Assert.Single(Server.Requests.For("levels/add-level"));
        Assert.Equal(("POST", "{\"level\":7,\"stars\":3}"), (request.Method, request.Body));
    }

    /// <summary>
    /// With the endpoint tables emptied, the calls return null and fail locally. The ranking
    /// service reports "fail" alone, while the store adds "next", so callers that clean up in
    /// onNext cannot count on it from the ranking.
    /// </summary>
    [Fact]
    public void Missing_endpoints_fail_with_the_not_found_text_and_send_nothing()
    {
        var ranking = RankingSerVice.Instance;
        ranking.endPoint.Clear();
        var store = StoreService.Instance;
        store.endPoint.Clear();
        var a = new CallRecord();
        Assert.Null(ranking.GetTopRanking(a.CallBack()));
        var b = new CallRecord();
        Assert.Null(store.Items(3, b.CallBack()));
        var c = new CallRecord();
        Assert.Null(store.Purchase(1, c.CallBack()));
        PumpFrames();
        Assert.Equal(["fail"], a.Events);
        Assert.Equal(["fail", "next"], b.Events);
        Assert.Equal(("Error: Serviece not found", "Error: Serviece not found"), (a.Failure, b.Failure));
        Assert.Equal(["fail", "next"], c.Events);
        Assert.Equal(0, Server.Requests.Count);
    }

    /// <summary>
    /// Null, empty, cut-off and array input, or an id of the wrong type, all give null instead of
    /// an exception. An unknown field such as "extra" is ignored and the row is still read.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("{\"id\":", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{\"id\":\"seven\"}", null)]
    [InlineData("{\"id\":7,\"username\":\"a\",\"exp\":12,\"rank\":3,\"extra\":true}", "a")]
    public void Ranking_rows_that_cannot_be_read_give_none(string? json, string? username)
    {
        var row = UserRankingModel.FromJson(json);
        Assert.Equal(username, row?.username);
        if (row != null) Assert.Equal((7, 12, 3), (row.id, row.exp, row.rank));
    }

    /// <summary>
    /// The expected text fixes field names, their order and the defaults: strings are empty rather
    /// than null and numbers are zero. Renaming a field of the model would break it.
    /// </summary>
    [Fact]
    public void Ranking_row_round_trips_under_its_field_names()
    {
        var row = new UserRankingModel(5);
        Assert.Equal(("", "", ""), (row.idUser, row.username, row.fullName));
        Assert.Equal("{\"id\":5,\"idUser\":\"\",\"username\":\"\",\"fullName\":\"\",\"exp\":0,\"registrationType\":0,\"rank\":0}", row.ToJson());
        Assert.Equal(5, UserRankingModel.FromJson(row.ToJson())!.id);
    }

    [Fact]
    public void Store_requests_send_their_exact_paths_and_bodies_and_return_the_whole_answer()
    {
        SignedIn(coin: 500);
        var store = StoreService.Instance;
        var items = Run(cb => store.Items(3, cb));
        Assert.Equal(["success", "next"], items.Events);
        var get = Assert.Single(Server.Requests.For("stores/items"));
        Assert.Equal(("GET", ServerKind.Game, "?page=1&size=100&name=&idCategory=3"), (get.Method, get.Server!.Value, get.Query));
        // The store hands back the whole envelope as text, so the items sit under its inner
        // "data". The ranking call differs: its data is already unpacked into a dictionary.
        var whole = JsonNode.Parse((string)items.Response!.data!)!;
        Assert.Equal((200, false), ((int)whole["statusCode"]!, (bool)whole["isError"]!));
        Assert.Equal([4, 5, 6], whole["data"]!["items"]!.AsArray().Select(i => (int)i!["id"]!));
        Assert.Contains(Env.LogLines, l => l.Text.Contains("\"items\":[") && l.Text.Contains("Rocket pack"));

        var buy = Run(cb => store.Purchase(4, cb));
        Assert.Equal(["success", "next"], buy.Events);
        Assert.Equal("{\"idItem\":4}", Assert.Single(Server.Requests.For("stores/items/purchase")).Body);
        // The account started with 500 coins, so 430 left means that item 4 cost 70.
        Assert.Equal(430, (int)JsonNode.Parse((string)buy.Response!.data!)!["data"]!["coin"]!);

        var character = Run(cb => store.CharsPurchase(2, cb));
        Assert.Equal(["success", "next"], character.Events);
        Assert.Equal("{\"characterId\":2}", Assert.Single(Server.Requests.For("chars/purchase")).Body);
        Assert.All(Server.Requests.Entries, e => Assert.Equal(ServerKind.Game, e.Server));
    }

    /// <summary>
    /// The order depends on the kind of failure. An error envelope gives "fail" and then "next", as
    /// a success does with its own event, but an HTTP error, a dropped connection or an unreadable
    /// body gives "next" before "fail".
    /// </summary>
    public static TheoryData<string, Fault?, string[]> OrderCases() => new()
    {
        { "Items", null, ["success", "next"] },
        { "Purchase", null, ["success", "next"] },
        { "Items", Fault.ErrorEnvelope("Item not found", 404), ["fail", "next"] },
        { "Purchase", Fault.ErrorEnvelope("Not enough gems", 400), ["fail", "next"] },
        { "CharsPurchase", Fault.ErrorEnvelope("Character already owned", 409), ["fail", "next"] },
        { "Items", Fault.HttpStatus(500), ["next", "fail"] },
        { "Purchase", Fault.DropConnection(), ["next", "fail"] },
        { "CharsPurchase", Fault.HttpStatus(502), ["next", "fail"] },
        { "Purchase", Fault.MalformedBody(), ["next", "fail"] },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Store_callbacks_come_in_the_documented_order(string call, Fault? fault, string[] expected)
    {
        SignedIn();
        var store = StoreService.Instance;
        var (path, start) = call switch
        {
            "Items" => ("stores/items", (Action<CallBack>)(cb => store.Items(1, cb))),
            "Purchase" => ("stores/items/purchase", cb => store.Purchase(1, cb)),
            _ => ("chars/purchase", (Action<CallBack>)(cb => store.CharsPurchase(2, cb))),
        };
        // Faults are set after signing in and on the tested path, so the sign-in is not affected.
        if (fault != null) Server.Faults.Set(path, fault);
        var r = Run(start);
        Assert.Equal(expected, r.Events);
        Assert.Empty(store.RequestHelpers);
        // The message is compared when the fault carries an error envelope. The other faults have
        // no server text to expect, so their wording is left open.
        if (r.Failure != null && fault!.Body != null && fault.Body.Contains("\"isError\":true")) Assert.Equal(JsonNode.Parse(fault.Body)!["message"]!.GetValue<string>(), r.Failure);
    }

    [Theory]
    [InlineData("Items", true)]
    [InlineData("Purchase", false)]
    [InlineData("CharsPurchase", false)]
    public void Items_runs_on_next_before_the_request_is_forgotten_and_purchases_after(string call, bool registeredDuringNext)
    {
        SignedIn();
        var store = StoreService.Instance;
        // Null means that onNext has not run yet, which lets the wait below tell "not called" from
        // "called with nothing registered".
        bool? registered = null;
        var cb = new CallBack { onNext = () => registered = store.RequestHelpers.Count > 0 };
        var sent = call switch
        {
            "Items" => store.Items(1, cb),
            "Purchase" => store.Purchase(1, cb),
            _ => store.CharsPurchase(2, cb),
        };
        Assert.NotNull(sent);
        Assert.True(PumpUntil(() => registered != null));
        // During onNext an Items request is still in the table, while a purchase has already left
        // it. Code in onNext that looks at RequestHelpers therefore sees different states, though
        // the table is empty for all three once the call is over.
        Assert.Equal(registeredDuringNext, registered);
        Assert.Empty(store.RequestHelpers);
    }
}
