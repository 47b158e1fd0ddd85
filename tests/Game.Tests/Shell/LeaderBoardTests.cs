/*
 * Checks the leaderboard from opening to closing: the delayed fetch, the rows and the player's own
 * row, refreshing, failures and cancellation. Tests sign in on the loopback server, open the board
 * in the menu scene, and pump until its data, busy flag or error list changes. The board's error
 * handler is static, so it is wrapped for each test and put back afterwards. Requests are counted
 * from the server's log, which shows when a fetch was held back.
 */
using Core.Extensions;
using Engine;
using Game.Scenes;
using LocalServer;
using Xunit;

namespace Game.Tests.Shell;

public sealed class LeaderBoardTests : ShellTestBase
{
    private readonly List<string> errors = new();
    private readonly Action<string> previousError;

    /// <summary>
    /// The wrapper records each message and still calls the previous handler, because the failure
    /// test also expects the real toast to appear.
    /// </summary>
    public LeaderBoardTests()
    {
        previousError = LeaderBoardCtrl.ShowError;
        LeaderBoardCtrl.ShowError = m => { errors.Add(m); previousError(m); };
    }

    /// <summary>
    /// Runs after each test; without it the static handler would keep the wrapper, and wrappers
    /// would pile up from test to test.
    /// </summary>
    public override void Dispose()
    {
        LeaderBoardCtrl.ShowError = previousError;
        base.Dispose();
    }

    private LeaderBoardCtrl Board => LeaderBoardCtrl.Instance!;

    private int RankingRequests => Server.Requests.Entries.Count(e => e.Endpoint == "rankings");

    /// <summary>
    /// Twelve players get 10 to 120 stars and the signed-in one 55, which falls between two of
    /// them, so the ranks have no ties. With 13 accounts the first page of ten is full.
    /// </summary>
    private void SignedInMenu()
    {
        for (var i = 1; i <= 12; i++)
        {
            var a = AddAccount("player" + i);
            a.FullName = "Player " + i;
            a.Stars = i * 10;
        }
        var me = AddAccount("mealea");
        me.FullName = "Mealea Sok";
        me.Stars = 55;
        SignIn("mealea");
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.7f);
    }

    /// <summary>
    /// Sorted by the rank shown, because the order in which the list keeps its visible holders need
    /// not be the order on screen.
    /// </summary>
    private List<LeaderBoardListAdapterItem> ShownRows() =>
        Board.rankingOSA!.VisibleHolders.Select(h => h.item!).OrderBy(i => int.Parse(i.rank!.Text)).ToList();

    [Fact]
    public void Opening_FetchesTheFirstPageHalfASecondLater_AndShowsRowsAndTheOwnRow()
    {
        SignedInMenu();
        UIMenuCtrl.Instance!.UIButtonCtrl!.OnBtnLeaderBoad();
        Assert.True(Board.IsShow());
        // 0.45 seconds is still short of the half-second delay, and the 0.1 added below passes it.
        Host.StepSeconds(0.45f);
        Assert.Equal(0, RankingRequests);
        Host.StepSeconds(0.1f);
        Assert.True(PumpUntil(() => Board.rankingData.Count > 0));
        PumpFrames();

        var request = Server.Requests.Entries.Single(e => e.Endpoint == "rankings");
        Assert.Equal("GET", request.Method);
        Assert.Equal("?page=1&size=10", request.Query);
        Assert.Equal(10, Board.rankingData.Count);
        var first = ShownRows()[0];
        Assert.Equal("1", first.rank!.Text);
        Assert.Equal("Player 12", first.fullname!.Text);
        Assert.Equal("@player12", first.username!.Text);
        Assert.Equal("120", first.star!.Text);
        // Stars 55: seven players have more.
        var own = Board.MyRankingItem!;
        Assert.Equal("8", own.rank!.Text);
        Assert.Equal("Mealea Sok", own.fullname!.Text);
        Assert.Equal("@mealea", own.username!.Text);
        Assert.Equal("55", own.star!.Text);
        Assert.False(Board.IsLockScroll());
    }

    [Fact]
    public void Refresh_ReplacesTheRows_AndAPullDuringARequestSendsNothing()
    {
        SignedInMenu();
        Board.Show(true);
        Host.StepSeconds(0.6f);
        Assert.True(PumpUntil(() => Board.rankingData.Count == 10));

        // Slows one answer so that the second refresh and the pull below both fall within the
        // running request.
        Server.Faults.Set("rankings", Fault.Delay(0.5) with { Times = 1 });
        Board.Refresh();
        Assert.True(Board.IsLockScroll());
        Board.Refresh();
        Board.rankingOSA!.pullToRefresh!.OnRefresh.Invoke();
        Assert.True(PumpUntil(() => !Board.IsBusy));
        PumpFrames();
        // One request from opening and one from the first refresh; the two attempts made while
        // locked add none. Ranks 1 to 10 without repeats show that the page was replaced, not
        // appended.
        Assert.Equal(2, RankingRequests);
        Assert.Equal(10, Board.rankingData.Count);
        Assert.Equal(10, Board.rankingOSA.Data.Count);
        Assert.Equal(Enumerable.Range(1, 10), Board.rankingData.Select(r => r.userRankingModel.rank));
    }

    /// <summary>
    /// An answer that lacks listRank counts as a failure even though it reports no error and
    /// carries the player's own rank. An empty listRank, tested below, is a valid result.
    /// </summary>
    [Theory]
    [InlineData("error envelope")]
    [InlineData("server down")]
    [InlineData("no list")]
    public void Failures_ShowARedToast_AndUnlockTheList(string kind)
    {
        SignedInMenu();
        Server.Faults.Set("rankings", kind switch
        {
            "error envelope" => Fault.ErrorEnvelope("Ranking is closed"),
            "server down" => Fault.HttpStatus(500),
            _ => Fault.Answer("{\"statusCode\":200,\"isError\":false,\"data\":{\"userCurrentRan\":{\"rank\":1}}}"),
        });
        Board.Show(true);
        Host.StepSeconds(0.6f);
        Assert.True(PumpUntil(() => errors.Count > 0));
        PumpFrames();
        Assert.False(Board.IsLockScroll());
        Assert.Empty(Board.rankingData);
        Assert.True(Toast.Instance!.IsShowing);
        Assert.Equal(errors[0], Toast.Instance.LastMessage);
        if (kind == "error envelope") Assert.Equal("Ranking is closed", errors[0]);
        // The toast has to go away by itself, and the wait gives it time to do so.
        Host.StepSeconds(3.5f);
        Assert.False(Toast.Instance.IsShowing);
    }

    [Fact]
    public void NumericTexts_ShowAsNumbers_AndAnEmptyListStillFillsTheOwnRow()
    {
        SignedInMenu();
        // Numbers arrive as JSON strings here, for the ids as well as the stars and rank, and must
        // be read like plain numbers.
        Server.Faults.Set("rankings", Fault.Answer("{\"statusCode\":200,\"isError\":false,\"data\":{\"listRank\":[{\"id\":\"4\",\"idUser\":\"4\",\"username\":\"dara\",\"fullName\":\"Dara\",\"exp\":\"77\",\"registrationType\":\"0\",\"rank\":\"3\"}],\"userCurrentRan\":{\"rank\":9,\"fullName\":\"Me\",\"exp\":1,\"username\":\"me\"}}}") with { Times = 1 });
        Board.Show(true);
        Host.StepSeconds(0.6f);
        Assert.True(PumpUntil(() => Board.rankingData.Count == 1));
        PumpFrames();
        var row = ShownRows().Single();
        Assert.Equal("3", row.rank!.Text);
        Assert.Equal("77", row.star!.Text);

        Server.Faults.Set("rankings", Fault.Answer("{\"statusCode\":200,\"isError\":false,\"data\":{\"listRank\":[],\"userCurrentRan\":{\"rank\":\"2\",\"fullName\":\"Me\",\"exp\":\"5\",\"username\":\"me\"}}}"));
        Board.Refresh();
        // Waits for the busy flag as well as the count, so that rows cleared before the answer
        // arrives would not end the wait too early.
        Assert.True(PumpUntil(() => !Board.IsBusy && Board.rankingData.Count == 0));
        PumpFrames();
        Assert.Empty(Board.rankingOSA!.VisibleHolders);
        Assert.Equal("2", Board.MyRankingItem!.rank!.Text);
        Assert.Equal("@me", Board.MyRankingItem.username!.Text);
    }

    /// <summary>
    /// Both halves leave at 0.2 seconds, before the delay ends, and then wait a full second, so a
    /// fetch that was not cancelled would show in the log.
    /// </summary>
    [Fact]
    public void ClosingBeforeTheFetch_OrLeavingTheScene_CancelsIt()
    {
        SignedInMenu();
        Board.Show(true);
        Host.StepSeconds(0.2f);
        Board.Hide(false);
        Host.StepSeconds(1f);
        PumpFrames();
        Assert.Equal(0, RankingRequests);

        Board.Show(true);
        Host.StepSeconds(0.2f);
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(1f);
        PumpFrames();
        Assert.Equal(0, RankingRequests);
    }

    /// <summary>
    /// The stars come from a saved race record instead of being set on the account, which ties the
    /// ranking to what the player earned. Three stars and no rival give rank 1.
    /// </summary>
    [Fact]
    public void ARacedPlayer_IsRankedByTheStarsTheirRecordsEarned()
    {
        AddAccount("racer");
        SignIn("racer");
        // A finished race saves its record with three stars.
        var save = Run(cb => global::Core.Net.Services.FrasmonService.Instance.SongsSaveRecord(1200, 3, true, 10, cb));
        Assert.Null(save.Failure);
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.7f);
        Board.Show(true);
        Host.StepSeconds(0.6f);
        Assert.True(PumpUntil(() => Board.rankingData.Count > 0));
        PumpFrames();
        Assert.Equal("3", Board.MyRankingItem!.star!.Text);
        Assert.Equal("1", Board.MyRankingItem.rank!.Text);
    }
}
