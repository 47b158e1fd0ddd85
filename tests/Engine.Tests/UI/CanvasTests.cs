/*
 * Checks canvas scaling, rectangle placement, size events and the order and contents of the UI
 * draw list. UiTestKit supplies the window and host, and canvases are sized against a 1080 x 1920
 * reference. Changes to rectangles take effect in a layout pass, which a host step or
 * ForceUpdateCanvases triggers, so the tests build or change objects, run a pass and then read
 * results. Event handlers are attached after a first pass, so the initial layout is not counted.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The blend is geometric, not an average. A 2160 x 1920 window has ratios 2 and 1, and weight
    /// 0.5 gives the square root of 2, about 1.414, instead of 1.5. At 540 x 960 both ratios are
    /// 0.5, so the weight makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]      // weight 0 follows the width
    [InlineData(1080, 2400, 1f, 1.25f)]   // weight 1 follows the height
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Scaler_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.Scale(w, h, 1080, 1920, match), 4);
    }

    [Fact]
    public void Canvas_fills_the_window_in_reference_units_and_follows_resizes()
    {
        var kit = new UiTestKit(540, 960);
        var canvas = kit.Canvas();
        kit.Host.Step();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        var sized = 0;
        canvas.RectTransform.SizeChanged += _ => sized++;
        Screen.SetSize(1080, 2400);
        kit.Host.Step();
        // Match 0.5 between width ratio 1 and height ratio 1.25.
        Assert.Equal(MathF.Sqrt(1.25f), canvas.ScaleFactor, 4);
        // Canvas units are window pixels divided by the scale: 1080 / 1.118 is about 966 units, so
        // the canvas becomes narrower than its reference width.
        Assert.Equal(1080 / canvas.ScaleFactor, canvas.Size.X, 2);
        // Width and height both change here, yet they must be reported as one event.
        Assert.Equal(1, sized);
    }

    [Fact]
    public void Anchors_pivot_and_position_place_the_rectangle_in_screen_pixels()
    {
        var kit = new UiTestKit(540, 960);
        var canvas = kit.Canvas();
        // Top-right corner, 100 x 50 units, 20 units in from both edges.
        var rt = UIFactory.CreateObject("Box", canvas.Transform);
        rt.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        kit.Host.Step();
        var r = rt.GetScreenRect();
        // At scale 0.5 the 20-unit inset is 10 pixels and the box is 50 x 25 pixels, so its corner
        // is at (480, 925). Y counts up from the bottom of the window, which is why a box at the
        // top has a large value.
        Assert.Equal(540 - 10 - 50, r.X, 3);
        Assert.Equal(960 - 10 - 25, r.Y, 3);
        Assert.Equal(50, r.Width, 3);
        Assert.Equal(25, r.Height, 3);

        var fill = UIFactory.CreateObject("Fill", rt.Transform).Stretch(10, 10, 5, 5);
        // This lays out the new child without advancing a frame. The insets leave 100 - 10 - 10 =
        // 80 by 50 - 5 - 5 = 40 units; OffsetMax is negative because it points inward from the
        // parent's far corner.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(80, 40), fill.Rect.Size);
        Assert.Equal(new Vector2(10, 5), fill.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), fill.OffsetMax);
    }

    [Fact]
    public void A_move_of_the_transform_is_kept_as_the_anchored_position()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var rt = UIFactory.CreateObject("Box", canvas.Transform);
        rt.AnchoredPosition = new Vector2(10, 20);
        // The first step brings the transform in line with the anchored position, so the later
        // write can be recognised as a move.
        kit.Host.Step();
        // What a position tween does: it writes the transform.
        rt.Transform.LocalPosition += new Vector3(5, -7, 0);
        // Layout has to take the moved transform back into the anchored position: 10 + 5 = 15 and
        // 20 - 7 = 13. Writing the old position out again would cancel the move.
        kit.Host.Step();
        Assert.Equal(new Vector2(15, 13), rt.AnchoredPosition);
        Assert.Equal(new Vector3(15, 13, 0), rt.Transform.LocalPosition);
    }

    [Fact]
    public void Size_changed_is_raised_when_the_parent_resizes_a_stretched_child()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var parent = UIFactory.CreateObject("Parent", canvas.Transform, new Vector2(200, 200));
        var child = UIFactory.CreateObject("Child", parent.Transform).Stretch();
        kit.Host.Step();
        var seen = new List<Vector2>();
        child.SizeChanged += r => seen.Add(r.Rect.Size);
        parent.SizeDelta = new Vector2(300, 100);
        kit.Host.Step();
        // The second step changes nothing and must not raise the event again; the list below holds
        // a single entry.
        kit.Host.Step();
        Assert.Equal(new[] { new Vector2(300, 100) }, seen);
    }

    [Fact]
    public void Draw_list_follows_hierarchy_and_sort_order_and_applies_group_alpha_and_masks()
    {
        var kit = new UiTestKit();
        // The canvas with the higher sort order is created first, so creation order alone would
        // give the wrong drawing order.
        var top = kit.Canvas(5, "Top");
        var bottom = kit.Canvas(0, "Bottom");
        var a = UIFactory.CreateImage(bottom.Transform, new Vector2(100, 100), Color.Red, null, "A");
        var group = UIFactory.CreateObject("Group", top.Transform, new Vector2(200, 200));
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        group.GameObject.AddComponent<Mask>();
        // The image is larger than its 200 x 200 masked parent, so it has to be clipped. Its white
        // alpha of 1 is multiplied by the group's 0.5.
        var b = UIFactory.CreateImage(group.Transform, new Vector2(400, 400), Color.White, null, "B");
        var hidden = UIFactory.CreateImage(top.Transform, new Vector2(10, 10), Color.White, null, "Hidden");
        hidden.GameObject.SetActive(false);
        kit.Host.Step();
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        Assert.Equal(new[] { "A", "B" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[1].Color.A, 3);
        Assert.True(items[1].Clipped);
        Assert.Equal(group.GetScreenRect(), items[1].Clip);
        Assert.False(items[0].Clipped);
    }
}
