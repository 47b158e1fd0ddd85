/*
 * Exercises RecyclingList through a list with two kinds of row, small ones of 120 units and big
 * ones of 200. TwoKindList supplies sizes, builds holders, decides which holder may be reused and
 * fills it from Rows, while Make puts the list in an 800 x 1000 scroll view and loads it. Rows is
 * the data the list reads back by index, so the tests change Rows first, then tell the list
 * through ResetItems, InsertItems or RemoveItems, and step a frame before looking at
 * VisibleHolders. Wrong pairings of row and holder are gathered in Problems.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RecyclingListTests
{
    private sealed class Row { public int Kind; public string Text = ""; public int Id; }

    /// <summary>
    /// Kind is set once at creation and describes the views built for this holder. CollectViews
    /// looks up the label under Root, so Root must exist by then.
    /// </summary>
    private sealed class Holder : ListViewHolder
    {
        public int Kind;
        public Label? Label;
        public int Filled;
        public override void CollectViews() => Label = Root.GameObject.GetComponentInChildren<Label>();
    }

    private sealed class TwoKindList : RecyclingList<Holder>
    {
        public readonly List<Row> Rows = new();
        public readonly List<string> Problems = new();

        protected override float GetItemSize(int i) => Rows[i].Kind == 0 ? 120 : 200;

        protected override Holder CreateViewsHolder(int i)
        {
            // The kind is read into a local before the lambda, so the views match the row the
            // holder was created for even if Rows changes later.
            var kind = Rows[i].Kind;
            var h = new Holder { Kind = kind };
            h.Init(() =>
            {
                var go = new GameObject(kind == 0 ? "SmallRow" : "BigRow");
                go.AddComponent<RectTransform>();
                go.AddComponent<Image>().Color = kind == 0 ? Color.White : Color.Gray;
                UIFactory.CreateLabel(go.Transform, "", 30);
                return go;
            }, Content, i);
            return h;
        }

        /// <summary>
        /// A holder is reused only for a row of its own kind, because its object and colour were
        /// built for that kind. The size is not needed for the decision.
        /// </summary>
        protected override bool IsRecyclable(Holder h, int i, float size) => h.Kind == Rows[i].Kind;

        protected override void UpdateViewsHolder(Holder h)
        {
            var row = Rows[h.ItemIndex];
            // A mismatch is recorded instead of thrown, so the test can finish scrolling and then
            // assert that the list is empty.
            if (row.Kind != h.Kind) Problems.Add($"row {h.ItemIndex} of kind {row.Kind} shown by a holder of kind {h.Kind}");
            h.Filled++;
            h.Label!.Text = row.Text;
        }

        /// <summary>
        /// Called for a holder whose row index has shifted. It refills the holder from its new
        /// index and renumbers every Id, which is how the insert and remove test sees that the
        /// callback ran after Rows was changed.
        /// </summary>
        protected override void OnItemIndexChangedDueInsertOrRemove(Holder h, int oldIndex, bool wasInsert, int changeIndex)
        {
            UpdateViewsHolder(h);
            for (var i = 0; i < Rows.Count; i++) Rows[i].Id = i;
        }
    }

    private static (UiTestKit kit, TwoKindList list, ScrollRect scroll) Make(int rows, Func<int, int> kindOf)
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var scroll = UIFactory.CreateScrollView(canvas.Transform, new Vector2(800, 1000));
        var list = scroll.GameObject.AddComponent<TwoKindList>();
        for (var i = 0; i < rows; i++) list.Rows.Add(new Row { Kind = kindOf(i), Text = $"Row {i}", Id = i });
        // A frame runs before the items are set and another after it, so callers receive a list
        // whose holders are already placed.
        kit.Host.Step();
        list.ResetItems(rows);
        kit.Host.Step();
        return (kit, list, scroll);
    }

    /// <summary>The most rows that can overlap the viewport at once anywhere in the list.</summary>
    private static int MostRowsInView(TwoKindList list, float viewport)
    {
        var best = 0;
        for (var i = 0; i < list.ItemsCount; i++)
        {
            var top = list.GetItemOffset(i);
            var n = 0;
            while (i + n < list.ItemsCount && list.GetItemOffset(i + n) < top + viewport) n++;
            // For rows of 120 and a viewport of 1000, the tops 0 to 960 lie inside, which gives 9,
            // plus one for a row cut off at the upper edge, so 10.
            best = Math.Max(best, n + 1); // a partly shown row above
        }
        return best;
    }

    [Fact]
    public void Ten_thousand_rows_of_two_kinds_scroll_top_to_bottom_with_few_holders_of_the_right_kind()
    {
        var (kit, list, scroll) = Make(10_000, i => i % 3 == 0 ? 1 : 0);
        var fit = MostRowsInView(list, 1000);
        Assert.True(list.VisibleItemsCount > 0);
        var steps = 0;
        // The position runs from 1 at the top to 0 at the bottom. The step limit turns a list that
        // stops moving into a failed assertion rather than an endless loop.
        while (scroll.VerticalNormalizedPosition > 0.0001f && steps < 20_000)
        {
            // Scroll by the wheel (3 notches) and check every shown row.
            kit.Host.Input.SetPointer(UiTestKit.WindowPoint(scroll.RectTransform));
            kit.Host.Input.AddWheel(-3);
            kit.Host.Step();
            steps++;
            foreach (var h in list.VisibleHolders)
                Assert.Equal(list.Rows[h.ItemIndex].Kind, h.Kind);
        }
        Assert.True(scroll.VerticalNormalizedPosition <= 0.0001f, "reached the bottom");
        Assert.Contains(list.VisibleHolders, h => h.ItemIndex == 9_999);
        Assert.Empty(list.Problems);
        // Ten thousand rows may create only two holders more than fit in view. The next check
        // shows that each created holder remains a child of Content.
        Assert.True(list.CreatedHoldersCount <= fit + 2, $"{list.CreatedHoldersCount} holders for {fit} rows in view");
        Assert.Equal(list.CreatedHoldersCount, list.Content.Transform.ChildCount);
    }

    [Fact]
    public void Scroll_to_a_row_shows_it_at_the_top()
    {
        var (kit, list, scroll) = Make(500, i => i % 2);
        // Rows alternate between 120 and 200, so row 250 starts at 125 * 120 + 125 * 200 = 40000.
        list.ScrollTo(250);
        kit.Host.Step();
        var first = list.VisibleHolders[0];
        Assert.Equal(250, first.ItemIndex);
        Assert.Equal("Row 250", first.Label!.Text);
        Assert.Equal(list.GetItemOffset(250), list.ScrollOffset, 1);
        // The top of that row is at the top of the viewport.
        var rowTop = first.Root.GetScreenRect().YMax;
        var viewTop = scroll.Viewport.GetScreenRect().YMax;
        Assert.Equal(viewTop, rowTop, 1);

        // The last row cannot reach the top because the content ends there. The scroll stops at
        // the bottom, and the row is the last visible one.
        list.ScrollTo(499);
        kit.Host.Step();
        Assert.Equal(499, list.VisibleHolders[^1].ItemIndex);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Insert_and_remove_move_the_rows_below_and_keep_kinds_apart()
    {
        var (kit, list, _) = Make(20, i => i % 2);
        list.Rows.Insert(0, new Row { Kind = 1, Text = "New" });
        list.InsertItems(0, 1);
        kit.Host.Step();
        Assert.Equal("New", list.VisibleHolders[0].Label!.Text);
        Assert.Equal("Row 0", list.VisibleHolders[1].Label!.Text);
        Assert.Equal(21, list.ItemsCount);

        // This takes out "New" and "Row 0", so "Row 1" must move up to index 0.
        list.Rows.RemoveRange(0, 2);
        list.RemoveItems(0, 2);
        kit.Host.Step();
        Assert.Equal("Row 1", list.VisibleHolders[0].Label!.Text);
        Assert.Equal(0, list.VisibleHolders[0].ItemIndex);
        Assert.Equal(Enumerable.Range(0, list.Rows.Count), list.Rows.Select(r => r.Id));
        Assert.Empty(list.Problems);
        foreach (var h in list.VisibleHolders) Assert.Equal(list.Rows[h.ItemIndex].Kind, h.Kind);
    }

    [Fact]
    public void Rows_have_their_own_heights_and_a_size_change_moves_the_rows_below()
    {
        var (kit, list, _) = Make(10, i => i == 1 ? 1 : 0);
        Assert.Equal(120, list.VisibleHolders[0].Root.Rect.Height, 2);
        Assert.Equal(200, list.VisibleHolders[1].Root.Rect.Height, 2);
        Assert.Equal(320, list.GetItemOffset(2), 2);
        // Row 2 starts at 120 + 200 = 320, and growing row 0 to 300 moves it to 500. Its anchored
        // y is -500 because y points up.
        list.RequestChangeItemSize(0, 300);
        kit.Host.Step();
        Assert.Equal(500, list.GetItemOffset(2), 2);
        Assert.Equal(-500, list.VisibleHolders[2].Root.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Reset_replaces_the_rows_and_refills_the_visible_holders()
    {
        var (kit, list, _) = Make(50, _ => 0);
        // The count stays at 50 and only the texts change, so ResetItems must refill holders even
        // when the number of rows is the same.
        foreach (var r in list.Rows) r.Text += "!";
        list.ResetItems(50);
        kit.Host.Step();
        Assert.Equal("Row 0!", list.VisibleHolders[0].Label!.Text);
        list.Rows.Clear();
        list.ResetItems(0);
        kit.Host.Step();
        Assert.Equal(0, list.VisibleItemsCount);
    }
}
