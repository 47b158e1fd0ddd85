/*
 * Keeps the ranking records and binds them to reusable row views. The dialog replaces the content
 * through Clear and SetItems; the list base obtains holders from CreateViewsHolder and has them
 * filled by index in UpdateViewsHolder. Scroll locking has no flag of its own: the state lives in
 * ScrollRect.Enabled, which the dialog switches around each request.
 */
using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>Feeds the leaderboard rows to the recycling list; a pull on the list refreshes it.</summary>
public class LeaderBoardOSAListAdapter : RecyclingList<MyListItemLeaderBoardViewsHolder>
{
    private SimpleDataList<MyListItemLeaderBoardModel>? data;

    /// <summary>The row template (scene data).</summary>
    public Func<GameObject>? itemPrefab;
    public PullToRefresh? pullToRefresh;

    /// <summary>
    /// Created on first use, so the dialog can set or clear rows even before Start has run.
    /// </summary>
    public SimpleDataList<MyListItemLeaderBoardModel> Data => data ??= SimpleDataList<MyListItemLeaderBoardModel>.For(this);

    public override void Start()
    {
        _ = Data;
        base.Start();
        pullToRefresh ??= GameObject.GetComponent<PullToRefresh>();
        // Hands over the method, not its current result, so the pull control can ask for the lock
        // state afresh.
        if (pullToRefresh != null) pullToRefresh.IsLockScroll = IsLockScroll;
    }

    protected override MyListItemLeaderBoardViewsHolder CreateViewsHolder(int itemIndex)
    {
        var holder = new MyListItemLeaderBoardViewsHolder();
        holder.Init(itemPrefab ?? throw new InvalidOperationException("The leaderboard has no row template"), Content, itemIndex, true, true);
        return holder;
    }

    protected override void UpdateViewsHolder(MyListItemLeaderBoardViewsHolder holder)
    {
        // The unsigned cast turns a negative index such as -1 into 4294967295, so one comparison
        // rejects both ends; with 10 rows only 0 to 9 bind.
        if ((uint)holder.ItemIndex < (uint)Data.Count) holder.item?.SetUserData(Data[holder.ItemIndex].userRankingModel);
    }

    public void LockScroll() => ScrollRect.Enabled = false;
    public void UnLockScroll() => ScrollRect.Enabled = true;
    public bool IsLockScroll() => !ScrollRect.Enabled;

    public void StopScroll()
    {
        try { ScrollTo(0); }
        catch (Exception e) { Log.Warning("Leaderboard scroll: " + e.Message); }
    }

    public void Clear()
    {
        try { Data.ResetItems([]); }
        catch (Exception e) { Log.Warning("Leaderboard clear: " + e.Message); }
    }

    public void SetItems(IList<MyListItemLeaderBoardModel> rows) => Data.ResetItems(rows);
    public void AddItemsAt(int index, IList<MyListItemLeaderBoardModel> rows) => Data.InsertItems(index, rows.ToList());
    public void RemoveItemsFrom(int index, int count) => Data.RemoveItems(index, count);
    public void OnDataRetrieved(IList<MyListItemLeaderBoardModel> rows) => Data.InsertItemsAtEnd(rows.ToList());
}
