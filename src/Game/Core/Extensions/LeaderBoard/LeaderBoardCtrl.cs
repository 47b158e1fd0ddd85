using System.Text.Json.Nodes;
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Timer = Engine.Timer;
using Game;

namespace Core.Extensions;

/// <summary>
/// The leaderboard dialog: the first page of the ranking (at most ten players) and, beneath it, the
/// signed-in player's own row. Opening it fetches the ranking half a second later; a pull on the
/// list refreshes it. The delayed fetch belongs to the dialog, so closing it first cancels it.
/// </summary>
public class LeaderBoardCtrl : Popup
{
    static LeaderBoardCtrl() => RunState.Register(typeof(LeaderBoardCtrl));

    public const float FetchDelay = 0.5f;

    private static LiveRef<LeaderBoardCtrl> instance;
    private Timer? pendingFetch;
    private bool busy;

    public LoadingCircle? loading;
    public LeaderBoardListAdapterItem? MyRankingItem;
    public LeaderBoardOSAListAdapter? rankingOSA;
    public List<MyListItemLeaderBoardModel> rankingData = new();

    public static LeaderBoardCtrl? Instance => instance.Live;

    /// <summary>Shows a failure text to the player (a red toast at the bottom centre).</summary>
    public static Action<string> ShowError { get; set; } = message => Toast.Instance?.Show(message, Toast.Error);

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        loading ??= LoadingCircle.Instance;
        Hide(false);
    }

    public override void OnEnable() => Hide(false);

    public override void Start()
    {
        if (Title != null) Title.Text = LanguageManager.GetString(LanguageKey.Ranking);
        LanguageManager.SetFont(Title);
        MyRankingItem?.SetAvatarObjName("MyRanfing");
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Show(bool isEffect)
    {
        base.Show(isEffect);
        pendingFetch?.Cancel();
        pendingFetch = Timer.Delay(GameObject, FetchDelay, () =>
        {
            pendingFetch = null;
            GetRanking(true);
        });
    }

    public override void Hide(bool isEffect)
    {
        pendingFetch?.Cancel();
        pendingFetch = null;
        base.Hide(isEffect);
    }

    public void Refresh() => GetRanking(true);

    public void GetMore() { }

    public void LockScroll() => rankingOSA?.LockScroll();
    public void UnLockScroll() => rankingOSA?.UnLockScroll();
    public bool IsLockScroll() => rankingOSA?.IsLockScroll() ?? false;

    public void UpdateMyUserRankInfor(Dictionary<string, string> data) => MyRankingItem?.SetMyUserData(data);

    public void GetRanking(bool IsRefresh)
    {
        // The list stays locked while a request runs, so a pull cannot start a second one.
        if (busy) return;
        busy = true;
        (loading ?? LoadingCircle.Instance)?.Show();
        LockScroll();
        RankingSerVice.Instance.GetTopRanking(new CallBack
        {
            onFail = Fail,
            onSuccess = response => OnRanking(response, IsRefresh),
        });
    }

    /// <summary>True while a ranking request is in flight.</summary>
    public bool IsBusy => busy;

    private void EndRequest()
    {
        busy = false;
        (loading ?? LoadingCircle.Instance)?.Hide();
        UnLockScroll();
    }

    private void Fail(string message)
    {
        if (!IsAlive) return;
        EndRequest();
        ShowError(message);
    }

    private void OnRanking(BaseResponse response, bool isRefresh)
    {
        if (!IsAlive) return;
        EndRequest();
        if (response.isError)
        {
            ShowError(response.message ?? "");
            return;
        }
        if (isRefresh)
        {
            rankingOSA?.StopScroll();
            rankingData.Clear();
            rankingOSA?.Clear();
        }
        try
        {
            var data = response.data as IReadOnlyDictionary<string, object?>
                       ?? throw new FormatException("the ranking answer holds no key-value data");
            var own = MyListItemLeaderBoardModel.TextMap(data.GetValueOrDefault("userCurrentRan"));
            if (data.GetValueOrDefault("listRank") is not JsonArray list) throw new FormatException("the ranking answer has no \"listRank\" list");
            foreach (var row in list)
                rankingData.Add(new MyListItemLeaderBoardModel(MyListItemLeaderBoardModel.ToJson(MyListItemLeaderBoardModel.TextMap(row))));
            rankingOSA?.SetItems(rankingData);
            UpdateMyUserRankInfor(own);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error("Leaderboard: " + e.Message);
            rankingData.Clear();
            rankingOSA?.Clear();
            ShowError(LanguageManager.GetString(LanguageKey.SystemError) is { Length: > 0 } text ? text : e.Message);
        }
    }
}
