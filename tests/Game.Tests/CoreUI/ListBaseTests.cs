/*
 * Checks a scrolling list that shows several kinds of rows and reuses their view holders. A row
 * kind ties a model class to a holder class, a template and a height; the list creates holders
 * from the template, asks them whether they can present a model, and has them write the model into
 * their label. The constructor registers two kinds, builds the list and steps the host once, after
 * which each test fills list.Data and looks at the ids, holders or heights.
 */
using System.Numerics;
using Core.OSA;
using Engine;
using Engine.UI;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class ListBaseTests
{
    private sealed class SongRow : BaseModel { public string title = ""; }
    private sealed class RankRow : BaseModel { public int rank; }
    /// <summary>
    /// Deliberately not registered as a row kind, so that the list has a model it cannot show.
    /// </summary>
    private sealed class OtherRow : BaseModel { }

    private sealed class SongVH : BaseVH
    {
        public Label? text;
        /// <summary>
        /// Finds the label once per holder; UpdateViews relies on this having run, as it uses text
        /// without a null check.
        /// </summary>
        public override void CollectViews() { base.CollectViews(); text = Root.GameObject.GetComponentInChildren<Label>(); }
        /// <summary>
        /// Guards the cast in UpdateViews: a holder that accepted another model class would fail
        /// there.
        /// </summary>
        public override bool CanPresentModelType(Type modelType) => modelType == typeof(SongRow);
        public override void UpdateViews(BaseModel model, BaseVH baseVH) => text!.Text = ((SongRow)model).title;
    }

    private sealed class RankVH : BaseVH
    {
        public Label? text;
        public override void CollectViews() { base.CollectViews(); text = Root.GameObject.GetComponentInChildren<Label>(); }
        public override bool CanPresentModelType(Type modelType) => modelType == typeof(RankRow);
        /// <summary>
        /// The "#" tells rank rows from song rows, so a text left over from the wrong kind is
        /// noticed.
        /// </summary>
        public override void UpdateViews(BaseModel model, BaseVH baseVH) => text!.Text = "#" + ((RankRow)model).rank;
    }

    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly UIMultiPrefabsOSA list;

    /// <summary>
    /// Returns a builder and not an object, so each call makes a fresh row with its own label.
    /// </summary>
    private static Func<GameObject> Template(string name) => () =>
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, 200);
        UIFactory.CreateLabel(go.Transform, "", 40);
        return go;
    };

    public ListBaseTests()
    {
        // The registry is static and this runs again before each test, so registering a kind twice
        // must be harmless. The template is named through a function of the parameters, which is
        // why it can be assigned further down.
        UIMultiPrefabsOSA.RegisterRowKind<SongRow, SongVH>(p => p.songSelectTemplate, 200);
        UIMultiPrefabsOSA.RegisterRowKind<RankRow, RankVH>(p => p.rankTemplate, 150);
        var scroll = UIFactory.CreateScrollView(Canvas().Transform, new Vector2(1000, 900));
        list = scroll.GameObject.AddComponent<UIMultiPrefabsOSA>();
        list.Parameters.songSelectTemplate = Template("SongTemplate");
        list.Parameters.rankTemplate = Template("RankTemplate");
        host.Step();
    }

    [Fact]
    public void ModelsKnowTheirClassAndRemovingRowZeroRenumbers()
    {
        list.Data.ResetItems([new SongRow { title = "a" }, new SongRow { title = "b" }, new RankRow { rank = 3 }]);
        Assert.Equal([0, 1, 2], list.Data.List.Select(m => m.id));
        Assert.Equal(typeof(RankRow), list.Data[2].CachedType);
        // Ids are positions, not lasting identities: after row 0 goes, "b" moves from id 1 to 0,
        // and the insertion below moves it back to 1 and marks its holder for rebuilding.
        list.Data.RemoveOne(0);
        Assert.Equal([0, 1], list.Data.List.Select(m => m.id));
        Assert.Equal("b", ((SongRow)list.Data[0]).title);
        Assert.Equal("b", ((SongVH)list.GetItemViewsHolderIfVisible(0)!).text!.Text);
        list.Data.InsertOne(0, new RankRow { rank = 1 });
        Assert.Equal([0, 1, 2], list.Data.List.Select(m => m.id));
        Assert.True(list.GetItemViewsHolderIfVisible(1)!.IsMarkedForRebuild);
    }

    [Fact]
    public void UnknownModelTypeFailsWithItsName()
    {
        var error = Assert.Throws<InvalidOperationException>(() => list.Data.ResetItems([new SongRow(), new OtherRow()]));
        Assert.Equal("Unrecognized model type: OtherRow", error.Message);
    }

    [Fact]
    public void HoldersAreNeverSharedAcrossKinds()
    {
        var rows = new List<BaseModel>();
        // Every third row is a rank, which makes 20 ranks among 40 songs and mixes both kinds in
        // each view.
        for (var i = 0; i < 60; i++) rows.Add(i % 3 == 0 ? new RankRow { rank = i } : new SongRow { title = "s" + i });
        list.Data.ResetItems(rows);
        for (var step = 0; step < 40; step++)
        {
            // The targets run 0, 3, up to 57 and then start over, so the second pass goes through
            // rows that were already shown.
            list.ScrollTo(step * 3 % 60);
            foreach (var h in list.VisibleHolders)
            {
                var model = list.Data[h.ItemIndex];
                Assert.True(h.CanPresentModelType(model.CachedType));
                var shown = h is SongVH s ? s.text!.Text : ((RankVH)h).text!.Text;
                Assert.Equal(model is SongRow song ? song.title : "#" + ((RankRow)model).rank, shown);
            }
        }
        // Fewer than 30 holders for 60 rows shows that holders are reused and not made once per
        // row.
        Assert.True(list.CreatedHoldersCount < 30);
        Assert.Equal(Enumerable.Range(0, 60), list.Data.List.Select(m => m.id));
    }

    [Fact]
    public void SizeChangeClearsThePendingFlag()
    {
        list.Data.ResetItems([new SongRow { title = "a", hasPendingSizeChange = true }, new SongRow()]);
        // Only row 0 takes the new height and loses its pending flag; row 1 keeps the 200
        // registered for its kind.
        list.RequestChangeItemSize(0, 320);
        Assert.False(list.Data[0].hasPendingSizeChange);
        Assert.Equal(320, list.GetItemHeight(0));
        Assert.Equal(200, list.GetItemHeight(1));
    }
}
