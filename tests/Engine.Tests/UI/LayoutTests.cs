/*
 * Checks that layout groups and fitters give child rectangles the expected sizes and places. Each
 * test builds a fresh UiTestKit and canvas, creates objects through UIFactory, adds layout
 * components, and calls Host.Step() so that the layout runs before anything is measured. Child
 * supplies elements with a known preferred size, and TopLeft turns the resulting rectangles into
 * offsets that can be compared with padding and spacing.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is given both to the rectangle and to the LayoutElement, so a group that reads
    /// preferred sizes sees the same w and h.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, float w, float h)
    {
        var rt = UIFactory.CreateObject(name, parent, new Vector2(w, h));
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = w; le.PreferredHeight = h;
        return rt;
    }

    /// <summary>Top-left corner of a child in its parent's space, measured from the parent's top-left, y down.</summary>
    private static Vector2 TopLeft(RectTransform parent, RectTransform child)
    {
        var pr = parent.Rect;
        var lp = child.Transform.LocalPosition;
        var r = child.Rect;
        // Local y points up, so the vertical offset is the parent's top minus the child's top.
        // With a parent XMin of -200, a child at LocalPosition.X 0 whose XMin is -190 gives 0 -
        // 190 + 200 = 10.
        return new Vector2(lp.X + r.XMin - pr.XMin, pr.YMax - (lp.Y + r.YMax));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_and_a_fitter_grows_it()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var list = UIFactory.CreateObject("List", canvas.Transform, new Vector2(400, 10));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 5);
        group.Spacing = 8;
        group.ChildForceExpandHeight = false;
        var fitter = list.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = Child(list.Transform, "A", 100, 50);
        var b = Child(list.Transform, "B", 100, 70);
        var hidden = Child(list.Transform, "Hidden", 100, 1000);
        // An inactive child must add neither its height nor a spacing gap, so the first total is
        // 153. Activating it later adds 8 + 1000, giving 1161.
        hidden.GameObject.SetActive(false);
        kit.Host.Step();

        Assert.Equal(20 + 50 + 8 + 70 + 5, list.Rect.Height, 3);
        Assert.Equal(new Vector2(10, 20), TopLeft(list, a));
        Assert.Equal(new Vector2(10, 78), TopLeft(list, b));
        Assert.Equal(380, a.Rect.Width, 3); // controls and expands the width

        hidden.GameObject.SetActive(true);
        kit.Host.Step();
        Assert.Equal(20 + 50 + 8 + 70 + 8 + 1000 + 5, list.Rect.Height, 3);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_aligns()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var row = UIFactory.CreateObject("Row", canvas.Transform, new Vector2(500, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(row.Transform, "A", 100, 40);
        var b = Child(row.Transform, "B", 100, 40);
        // Both rows prefer 100 of the 500 units. The 300 left over go to b, which has a flexible
        // width, so b ends at 400.
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        kit.Host.Step();
        Assert.Equal(100, a.Rect.Width, 3);
        Assert.Equal(400, b.Rect.Width, 3);

        // A negative flexible width switches the sharing off. The content is then 200 wide and 40
        // high, centred at (500 - 200) / 2 = 150 and (100 - 40) / 2 = 30.
        b.GetComponent<LayoutElement>()!.FlexibleWidth = -1;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        kit.Host.Step();
        Assert.Equal(new Vector2(150, 30), TopLeft(row, a));
        Assert.Equal(new Vector2(250, 30), TopLeft(row, b));
    }

    [Fact]
    public void Grid_places_cells_row_by_row()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var grid = UIFactory.CreateObject("Grid", canvas.Transform, new Vector2(330, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        // Three cells need 3 * 100 + 2 * 10 = 320 of the 330 units and a fourth would need 430, so
        // cells[3] starts the second row at y = 50 + 5.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateObject($"C{i}", grid.Transform)).ToArray();
        kit.Host.Step();
        Assert.Equal(new Vector2(0, 0), TopLeft(grid, cells[0]));
        Assert.Equal(new Vector2(220, 0), TopLeft(grid, cells[2]));
        Assert.Equal(new Vector2(0, 55), TopLeft(grid, cells[3]));
        Assert.Equal(new Vector2(100, 50), cells[4].Rect.Size);
    }

    [Fact]
    public void Label_fitter_takes_the_wrapped_height_at_the_label_width()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var label = UIFactory.CreateLabel(canvas.Transform, "one two three four five six", 40, size: new Vector2(200, 10));
        label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        kit.Host.Step();
        var lines = label.Layout.Lines.Count;
        Assert.True(lines >= 3, $"{lines} lines");
        // Each line takes 40 * 1.2 = 48 units, so three lines give 144. The count comes from the
        // layout itself, and the height must follow it.
        Assert.Equal(MathF.Ceiling(lines * 40 * 1.2f), label.RectTransform.Rect.Height, 2);
    }
}
