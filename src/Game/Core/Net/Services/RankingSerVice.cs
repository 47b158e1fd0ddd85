using Engine;
namespace Core.Net.Services;

/// <summary>The top of the backend's ranking for the leaderboard, on the game API base.</summary>
public class RankingSerVice : BaseService
{
    static RankingSerVice() => RunState.Register(typeof(RankingSerVice), () => Instance = new());

    public const int Page = 1;
    public const int Size = 10;

    /// <summary>The single instance, created when the class is first used.</summary>
    public static RankingSerVice Instance { get; internal set; } = new();

    public RankingSerVice() : base(new Dictionary<string, string>
    {
        ["TopRanking"] = "rankings",
        ["UpdateRanking"] = "levels/add-level",
    })
    {
    }

    /// <summary>The first page of ten rows; the answer's data holds "listRank" and the own row "userCurrentRan".</summary>
    public RequestHelper? GetTopRanking(CallBack? callBack) =>
        Get("TopRanking", ApiBase.Api, callBack, pathSuffix: string.Format("?page={0}&size={1}", Page, Size));

    /// <summary>Posts the caller's map of names to integers.</summary>
    public RequestHelper? UpdateRanking(IEnumerable<KeyValuePair<string, int>> data, CallBack? callBack) =>
        Post("UpdateRanking", ApiBase.Api, data.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList(), callBack);
}
