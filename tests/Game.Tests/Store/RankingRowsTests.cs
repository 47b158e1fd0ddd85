/*
 * Checks the rank pop-up and its recycled row list on a headless host, with the interface built in
 * code instead of loaded from a scene. Build wires a canvas, a scroll view, the list and the
 * pop-up together, and hands the list RowTemplate as the factory for its rows. The test then shows
 * the pop-up, steps a few frames and reads both the data models and the row holders on screen. The
 * test supplies no rows itself, so the fifty it checks come from the pop-up.
 */
using System.Numerics;
using Core.OSA;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class RankingRowsTests
{
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    /// <summary>
    /// The sprites are compared by reference later, so each row must be given these same four
    /// instances. Index 0 to 2 serve ranks 1 to 3, and index 3 serves the ranks below them.
    /// </summary>
    private readonly Sprite[] cups = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture2D(4, 4, "cup" + i))).ToArray();

    private GameObject RowTemplate()
    {
        var go = new GameObject("RankRow");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, RakingModel.RowHeight);
        var item = go.AddComponent<RankingListviewItem>();
        item.textName = UIFactory.CreateLabel(go.Transform, "", 40, null, TextAnchor.MiddleCenter, null, "Name");
        item.textScore = UIFactory.CreateLabel(go.Transform, "", 40, null, TextAnchor.MiddleCenter, null, "Score");
        item.textRound = UIFactory.CreateLabel(go.Transform, "", 40, null, TextAnchor.MiddleCenter, null, "Round");
        item.textRank = UIFactory.CreateLabel(go.Transform, "", 40, null, TextAnchor.MiddleCenter, null, "Rank");
        item.imageCup = UIFactory.CreateImage(go.Transform, new Vector2(80, 80), null, null, "Cup");
        item.spritesCup = [.. cups];
        return go;
    }

    /// <summary>
    /// The pop-up is captured from inside the builder passed to Instantiate, so the final
    /// null-forgiving return relies on that builder having run before Instantiate returns.
    /// </summary>
    private PopUpRank Build()
    {
        var canvas = UIFactory.CreateCanvas("Ranks");
        PopUpRank? popup = null;
        GameObject.Instantiate(() =>
        {
            var root = UIFactory.CreateObject("PopUpRank", canvas.Transform);
            var scroll = UIFactory.CreateScrollView(root.Transform, new Vector2(1000, 600));
            var list = scroll.GameObject.AddComponent<UIMultiPrefabsOSA>();
            list.Parameters.rankTemplate = RowTemplate;
            popup = root.GameObject.AddComponent<PopUpRank>();
            popup.container = scroll.GameObject;
            popup.rankOSA = list;
            popup.textRank1 = UIFactory.CreateLabel(root.Transform, "", 40);
            popup.textRank2 = UIFactory.CreateLabel(root.Transform, "", 40);
            popup.textRank3 = UIFactory.CreateLabel(root.Transform, "", 40);
            return root.GameObject;
        }, canvas.Transform);
        return popup!;
    }

    [Fact]
    public void FiftySampleRows_CupsForTheTopThree_AndARecycledHolderShowsItsNumberAgain()
    {
        var popup = Build();
        popup.ShowPopUp();
        host.StepFrames(3);
        var list = popup.rankOSA!;
        Assert.Equal(50, list.Data.Count);
        var first = (RakingModel)list.Data[0];
        var last = (RakingModel)list.Data[49];
        // Rank is the index plus one, and the score is 150 for each round: 50 rounds give 7500 in
        // the first row, 1 round gives 150 in the last.
        Assert.Equal(("username 0", 1, 50, 7500), (first.Data.Username, first.Data.Rank, first.Data.Round, first.Data.Score));
        Assert.Equal(("username 49", 50, 1, 150), (last.Data.Username, last.Data.Rank, last.Data.Round, last.Data.Score));
        Assert.Equal(["username 0", "username 1", "username 2"], new[] { popup.textRank1!.Text, popup.textRank2!.Text, popup.textRank3!.Text });
        Assert.Equal(Enumerable.Range(0, 50), list.Data.List.Select(m => m.id));

        // Finds a row by the rank bound to it, among visible holders only. Single throws if the
        // rank is off screen or shown twice.
        RankingListviewItem Shown(int rank) => list.VisibleHolders.Select(h => ((RankingViewHolder)h).listviewItem!).Single(i => i.Data.Rank == rank);
        Assert.Same(cups[0], Shown(1).imageCup!.Sprite);
        Assert.False(Shown(1).textRank!.GameObject.ActiveSelf);
        var second = Shown(2);
        Assert.Same(cups[1], second.imageCup!.Sprite);
        Assert.False(second.textRank!.GameObject.ActiveSelf);
        Assert.Same(cups[3], Shown(4).imageCup!.Sprite);
        Assert.Equal("4", Shown(4).textRank!.Text);

        // The same row component bound to rank 7 shows its number and the ordinary cup.
        var holder = (RankingViewHolder)list.VisibleHolders.First(h => ((RankingViewHolder)h).listviewItem == second);
        // Rebinds by hand the holder that showed rank 2, whose number was hidden. Index 6 holds
        // rank 7, so the bind must switch the number back on as well as change its text and cup.
        holder.UpdateViews(list.Data[6], holder);
        Assert.Equal("7", second.textRank.Text);
        Assert.True(second.textRank.GameObject.ActiveSelf);
        Assert.Same(cups[3], second.imageCup.Sprite);

        Assert.True(holder.CanPresentModelType(typeof(RakingModel)));
        Assert.False(holder.CanPresentModelType(typeof(BaseModel)));
    }
}
