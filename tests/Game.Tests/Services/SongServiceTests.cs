/*
 * Exercises the song service against the loopback backend and checks both ends of a call: the
 * callback events in order, and the requests, account and analytics left behind. Most tests go
 * through Run, which pumps frames until the call has finished; the record builder, the
 * missing-endpoint call and the local stores are checked directly, without a request. Levels, bot
 * data and the current song are static state, so a test sets what it depends on before it calls
 * the service. Tests that need an account add it and sign in first.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;
using Core.Storage;
using Game.Music.Frasmon;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Services;

public class SongServiceTests : ServicesTestBase
{
    private FrasmonService Songs => FrasmonService.Instance;

    /// <summary>
    /// BuildRecord reads these static levels, so they must be set before the record is built or
    /// sent.
    /// </summary>
    private void SetLevels(int speed, int brake, int recover, int bot)
    {
        PlayerStats.speedLevel = speed;
        PlayerStats.brakeLevel = brake;
        PlayerStats.recoverTimeLevel = recover;
        PlayerStats.botLevel = bot;
    }

    /// <summary>
    /// The rows show a limit that depends on the three upgrade levels: with 3, 2, 1 a bot level of
    /// 6 becomes 7 but 7 stays, with zeros 4 becomes 5 and 5 stays. At 100 each, 103 is not raised
    /// further.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1, 6, 7)]
    [InlineData(3, 2, 1, 7, 7)]
    [InlineData(0, 0, 0, 4, 5)]
    [InlineData(0, 0, 0, 5, 5)]
    [InlineData(100, 100, 100, 103, 103)]
    public void RecordRaisesTheBotLevelBeforeSending(int speed, int brake, int recover, int bot, int expected)
    {
        SetLevels(speed, brake, recover, bot);
        // Building the body has a side effect: it changes PlayerStats.botLevel, and the body must
        // carry the value after the change.
        var body = FrasmonService.BuildRecord(1, 3, true, 0);
        Assert.Equal(expected, PlayerStats.botLevel);
        Assert.Equal(expected, body.Single(p => p.Key == "levelBot").Value);
    }

    [Fact]
    public void RecordIsSavedWithItsMembersInOrder()
    {
        AddAccount();
        SignIn();
        var account = Server.State.FindAccount("rider")!;
        // The cars stored here do not reach the request: the three entries keep their ids and
        // order but go out with idCar 0. The 6 set on the next line goes out in a fourth entry
        // with id 0.
        DravikService.usersBotsData = JsonNode.Parse("[{\"id\":11,\"botType\":2,\"idCar\":0},{\"id\":12,\"botType\":1,\"idCar\":1},{\"id\":13,\"botType\":4,\"idCar\":2}]");
        DravikController.currentBotCarId4 = 6;
        SetLevels(3, 2, 1, 6);
        (PlayerStats.turboCount, PlayerStats.shieldCount, PlayerStats.mudCount, PlayerStats.freezeCount, PlayerStats.missileCount) = (2, 0, 1, 5, 3);
        // Read before the call, because the server changes this same account object when it pays
        // the bonus.
        var coins = account.Coin;

        var record = Run(cb => Songs.SongsSaveRecord(150, 3, true, 50, cb));
        Assert.Equal(["success", "next"], record.Events);
        var sent = Assert.Single(Server.Requests.For("users/saveRecord"));
        Assert.Equal(("POST", ServerKind.Game), (sent.Method, sent.Server!.Value));
        // Compared as raw text, so a change in member order fails too. levelBot is 7 although 6
        // was set, since building the record raised it.
        Assert.Equal("{\"highScore\":150,\"levelBot\":7,\"star\":3,\"isComplete\":true,\"coinBonus\":50,"
                     + "\"listItem\":[{\"id\":1,\"count\":2},{\"id\":2,\"count\":0},{\"id\":3,\"count\":1},{\"id\":4,\"count\":5},{\"id\":5,\"count\":3}],"
                     + "\"listCarsBot\":[{\"id\":11,\"idCar\":0},{\"id\":12,\"idCar\":0},{\"id\":13,\"idCar\":0},{\"id\":0,\"idCar\":6}]}", sent.Body);
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("PostData Debug: {\"highScore\":150", StringComparison.Ordinal));
        Assert.Equal(coins + 50, account.Coin);
        // The envelope's data is the whole answer.
        Assert.Equal(200, (int)JsonNode.Parse((string)record.Response!.data!)!["statusCode"]!);
    }

    /// <summary>
    /// The level goes up while the record is built, so the server's 500 does not undo it. It moves
    /// by one step only, from 1 to 2, even with the upgrades at 10.
    /// </summary>
    [Fact]
    public void AFailedRecordStillRaisedTheBotLevel()
    {
        SetLevels(10, 10, 10, 1);
        Server.Faults.Set("users/saveRecord", Fault.HttpStatus(500));
        var record = Run(cb => Songs.SongsSaveRecord(1, 3, true, 0, cb));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Equal(2, PlayerStats.botLevel);
    }

    [Fact]
    public void SearchEncodesTheNameOnceAndEmptyListFails()
    {
        // Encoding twice would turn %20 into %2520. Search reports success alone, without the next
        // event that the list call gives.
        var found = Run(cb => Songs.Search(cb, "Rain & Neon"));
        Assert.Equal(["success"], found.Events);
        Assert.Equal("?page=1&size=100&category=0&showAll=true&name=Rain%20%26%20Neon", Server.Requests.For("songs").Last().Query);
        var list = JsonNode.Parse((string)found.Response!.data!)!["data"]!["list"]!.AsArray();
        Assert.Equal("Rain & Neon", (string?)list.Single()!["name"]);

        Run(cb => Songs.Search(cb, "a b&c"));
        Assert.EndsWith("&name=a%20b%26c", Server.Requests.For("songs").Last().Query);

        // The envelope reports no error, yet an empty list counts as a failure, with the
        // envelope's message as its text.
        Server.Faults.Set("songs", Fault.Answer("{\"statusCode\":200,\"message\":\"No songs\",\"isError\":false,\"data\":{\"list\":[]}}"));
        var empty = Run(cb => Songs.Search(cb, "zzz"));
        Assert.Equal(["fail"], empty.Events);
        Assert.Equal("No songs", empty.Failure);
    }

    [Fact]
    public void SongListAsksItsPageAndRunsNext()
    {
        // The 2 arrives as the category and the 1 as the page. The helper list must be empty again
        // once the call is over.
        var r = Run(cb => Songs.Songs(cb, null, 2, 1));
        Assert.Equal(["success", "next"], r.Events);
        Assert.Equal("?page=1&size=100&category=2&showAll=true", Server.Requests.For("songs").Last().Query);
        Assert.Empty(Songs.RequestHelpers);
    }

    /// <summary>
    /// Owning song 2 beforehand makes the server refuse the purchase. BUYMUSIC is logged in both
    /// cases, and the second event tells the outcome.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PurchaseLogsBuyThenCompleteOrFail(bool owned)
    {
        AddAccount();
        SignIn();
        if (owned) Server.State.FindAccount("rider")!.PurchasedSongs.Add(2);
        var r = Run(cb => Songs.SongsPurchase(2, cb));
        Assert.Equal(owned ? "fail" : "success", r.Events[0]);
        Assert.Equal("{\"idSong\":2}", Server.Requests.For("songs/purchase").Single().Body);
        Assert.Equal([("BUYMUSIC", "2"), (owned ? "BUYMUSICFAIL" : "BUYMUSICCOMPLETE", "2")], Analytics.Where(a => a.Event.Length > 0).Select(a => (a.Event, a.Value)));
        // The events reach the server on their own, after the purchase callback, so they are
        // pumped for.
        Assert.True(PumpUntil(() => Server.State.Events.Count == 2));
    }

    [Fact]
    public void PurchaseTransportFailureLogsOnlyTheBuy()
    {
        // Only the song base is redirected, so the purchase cannot connect while the BUYMUSIC
        // event still reaches the server. No outcome event follows.
        global::Core.Constants.Constants.URL_API_FRASMON = AccountServiceTests.RefusedBase();
        var r = Run(cb => Songs.SongsPurchase(4, cb));
        Assert.Equal(["fail"], r.Events);
        Assert.Equal(["BUYMUSIC"], Analytics.Select(a => a.Event));
        Assert.True(PumpUntil(() => Server.State.Events.Count == 1));
    }

    [Fact]
    public void CategoriesRunNextAlsoWhenTheEndpointIsMissing()
    {
        Songs.endPoint.Remove("SongsCategories");
        var record = new Backend.CallRecord();
        // Without the endpoint the call returns null and has already run its callbacks, so there
        // is nothing to pump for.
        Assert.Null(Songs.SongsCategories(record.CallBack()));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Equal("Error: Serviece not found", record.Failure);
    }

    [Fact]
    public void NextPlayChargesTheFee()
    {
        AddAccount();
        SignIn();
        Assert.Equal(["success"], Run(cb => Songs.SongsNextPlay(cb)).Events);
        Assert.Equal(995, Server.State.FindAccount("rider")!.Coin);
    }

    [Fact]
    public void StoresFillTheCurrentSongAndTheCache()
    {
        // Id 1 appears twice: the later entry replaces the value but the key keeps its first
        // place, giving keys 1, 2 and the name "new".
        new LocalStorage("ListSongData").SetData("[{\"id\":1,\"name\":\"old\"},{\"id\":2,\"name\":\"two\"},{\"id\":1,\"name\":\"new\"}]");
        FrasmonService.SaveCurrentSong(new SongModel { id = 9, name = "Current" }.ToJson());
        FrasmonService.Init(null);
        Assert.Equal((9, "Current"), (FrasmonService.CurrentSong!.id, FrasmonService.CurrentSong.name));
        Assert.Equal(["1", "2"], FrasmonService.DicSongData.Keys);
        Assert.Equal("new", (string?)FrasmonService.DicSongData["1"]["name"]);

        // Unreadable text and a list in place of a song must clear what the first Init loaded, not
        // leave song 9 and the old cache standing.
        new LocalStorage("ListSongData").SetData("not json");
        new LocalStorage("CurrentSongData").SetData("[]");
        FrasmonService.Init(null);
        Assert.Null(FrasmonService.CurrentSong);
        Assert.Empty(FrasmonService.DicSongData);

        // The first song of the list becomes the current one, and the list is stored whole,
        // including the entry without a name.
        Songs.saveToLocal(JsonNode.Parse("[{\"id\":5,\"name\":\"five\"},{\"id\":6}]")!.AsArray(), null);
        Assert.Equal(5, FrasmonService.CurrentSong!.id);
        Assert.Equal("[{\"id\":5,\"name\":\"five\"},{\"id\":6}]", new LocalStorage("ListSongData").LoadData());
    }
}
