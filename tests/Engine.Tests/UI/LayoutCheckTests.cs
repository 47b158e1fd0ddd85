/*
 * Checks LayoutCheck, which reports widgets that are off screen, overlapping or covered and lists
 * the widgets a player can reach. Each test builds a scene from buttons at fixed positions, calls
 * Check or Reachable, and compares the faults with those the geometry predicts. No test steps the
 * host, so the check has to work on objects that were just created. Positions are in canvas units
 * from the canvas centre unless other anchors are set, while fault rectangles, margins and
 * tolerances are in screen pixels.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutCheckTests
{
    // A 1080 x 1920 canvas at 540 x 960: canvas units are two pixels.
    private static (UiTestKit Kit, Canvas Canvas) Scene(int sortOrder = 0)
    {
        // 540 / 1080 gives a scale of 0.5, so one canvas unit is half a pixel. The canvas reaches
        // from -540 to 540 across and from -960 to 960 up.
        var kit = new UiTestKit(540, 960);
        var canvas = kit.Canvas(sortOrder);
        return (kit, canvas);
    }

    private static Button ButtonAt(Transform parent, string name, Vector2 position, Vector2? size = null)
    {
        // The default button is 200 x 100 units, so its edges lie 100 units to the sides and 50
        // units above and below the given position.
        var b = UIFactory.CreateButton(parent, name, size: size ?? new Vector2(200, 100), name: name);
        b.RectTransform.AnchoredPosition = position;
        return b;
    }

    [Fact]
    public void A_fixture_with_one_off_screen_and_two_overlapping_buttons_fails_with_exactly_those()
    {
        var (_, canvas) = Scene();
        ButtonAt(canvas.Transform, "Fine", new Vector2(0, 600));
        // The right edge is at 480 + 100 = 580 units from the centre, 40 units past the canvas
        // edge. In pixels that is (540 + 580) * 0.5 = 560 in a window 540 wide.
        ButtonAt(canvas.Transform, "PastTheRightEdge", new Vector2(480, 0));
        ButtonAt(canvas.Transform, "Under", new Vector2(0, -600));
        // Under spans x -100 to 100 and y -650 to -550, Over spans x 20 to 220 and y -610 to -510.
        // They share an area of 80 x 60 units.
        ButtonAt(canvas.Transform, "Over", new Vector2(120, -560));

        var faults = LayoutCheck.Check();

        Assert.Equal(2, faults.Count);
        var off = Assert.Single(faults, f => f.Kind == LayoutFaultKind.OffScreen);
        Assert.EndsWith("/PastTheRightEdge", off.Widget);
        // 100 canvas units past the right edge of the 1080-unit canvas: 10 pixels.
        Assert.Equal(560, off.Rect.XMax, 1);
        var overlap = Assert.Single(faults, f => f.Kind == LayoutFaultKind.Overlap);
        // The names are sorted, so the test does not depend on which of the two buttons is
        // reported as the widget and which as the other.
        Assert.Equal(["Over", "Under"], new[] { overlap.Widget, overlap.Other! }.Select(p => p.Split('/')[^1]).Order());
        Assert.Contains("overlap", LayoutCheck.Describe(faults));
    }

    [Fact]
    public void A_clean_screen_passes_and_lists_its_widgets_top_most_first()
    {
        var (_, canvas) = Scene();
        ButtonAt(canvas.Transform, "A", new Vector2(0, 300));
        ButtonAt(canvas.Transform, "B", new Vector2(0, 0));
        var toggle = UIFactory.CreateToggle(canvas.Transform, "T", name: "Toggle");
        toggle.RectTransform.AnchoredPosition = new Vector2(0, -400);

        Assert.Empty(LayoutCheck.Check());
        // Later siblings are drawn over earlier ones, so the list is the reverse of the order of
        // creation.
        Assert.Equal(["Toggle", "B", "A"], LayoutCheck.Reachable().Select(w => w.Object.Name));
    }

    [Fact]
    public void Edges_and_touching_widgets_within_the_tolerance_pass()
    {
        var (_, canvas) = Scene();
        // Flush with the left edge, and two buttons sharing an edge.
        ButtonAt(canvas.Transform, "Left", new Vector2(-440, 0));
        // This left edge is at -240 - 100 = -340, exactly where the first button ends at -440 +
        // 100. Sharing an edge without any common area is no overlap.
        ButtonAt(canvas.Transform, "Right", new Vector2(-240, 0));
        Assert.Empty(LayoutCheck.Check());
        // One canvas unit (half a pixel) further is still inside the one-pixel tolerance, three are not.
        ButtonAt(canvas.Transform, "Bit", new Vector2(441, 800));
        Assert.Empty(LayoutCheck.Check());
        // The left edge is at -543, which is 3 units or 1.5 pixels outside and so beyond the
        // tolerance. The previous button reaches 541, only half a pixel outside. Their heights of
        // -800 and 800 keep them away from the other buttons.
        ButtonAt(canvas.Transform, "Past", new Vector2(-443, -800));
        Assert.EndsWith("/Past", Assert.Single(LayoutCheck.Check()).Widget);
    }

    /// <summary>
    /// The gaps are 10 and 25 pixels. A margin of 9 fits both, 12 is 2 pixels too much for the top
    /// button, and 30 is too much for both, each time by more than the one-pixel tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9f, 0)]
    [InlineData(12f, 1)]
    [InlineData(30f, 2)]
    public void A_margin_keeps_widgets_that_many_pixels_inside_the_edges(float margin, int faults)
    {
        var (_, canvas) = Scene();
        // 20 canvas units (10 pixels) from the top edge, and 50 (25 pixels) from the left one.
        ButtonAt(canvas.Transform, "Top", new Vector2(0, 960 - 20 - 50));
        ButtonAt(canvas.Transform, "Left", new Vector2(-540 + 50 + 100, 0));
        Assert.Equal(faults, LayoutCheck.Check(margin).Count);
    }

    /// <summary>
    /// Each string must have a matching case in the switch below. One without a case would leave
    /// the second button reachable, and its overlap with the first would fail the test.
    /// </summary>
    public static TheoryData<string> HiddenWays => new()
    {
        "inactive", "scale 0", "group alpha 0", "group not interactable", "group passes the pointer", "not interactable", "behind a backdrop",
    };

    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void A_widget_a_player_cannot_reach_is_not_checked(string way)
    {
        var (_, canvas) = Scene();
        ButtonAt(canvas.Transform, "Kept", new Vector2(0, 0));
        // Placed to overlap the first button, so the check reports a fault if this one is wrongly
        // counted as reachable.
        var hidden = ButtonAt(canvas.Transform, "Hidden", new Vector2(60, 20));
        switch (way)
        {
            case "inactive": hidden.GameObject.SetActive(false); break;
            case "scale 0": hidden.Transform.LocalScale = Vector3.Zero; break;
            case "group alpha 0": hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "group not interactable": hidden.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group passes the pointer": hidden.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "not interactable": hidden.Interactable = false; break;
            case "behind a backdrop":
                // The pop-up canvas sorts above the scene and its panel fills the screen, so it
                // takes the pointer from both scene buttons even though it is half transparent.
                // Only the pop-up's own button stays reachable, which is why the last assert
                // expects "Ok" in this case.
                var top = UIFactory.CreateCanvas("PopUp", 5);
                UIFactory.CreatePanel(top.Transform, new Color(0, 0, 0, 0.5f), "Backdrop");
                ButtonAt(top.Transform, "Ok", new Vector2(0, -700));
                break;
        }
        var faults = LayoutCheck.Check();
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
        Assert.DoesNotContain(LayoutCheck.Reachable(), w => w.Object.Name == "Hidden");
        Assert.Contains(LayoutCheck.Reachable(), w => w.Object.Name == (way == "behind a backdrop" ? "Ok" : "Kept"));
    }

    [Fact]
    public void A_backdrop_short_of_the_whole_screen_hides_nothing_and_covers_what_is_under_it()
    {
        var (_, canvas) = Scene();
        ButtonAt(canvas.Transform, "Under", new Vector2(0, 0));
        var top = UIFactory.CreateCanvas("PopUp", 5);
        var panel = UIFactory.CreatePanel(top.Transform, new Color(0, 0, 0, 0.5f), "Panel");
        // The inset leaves a strip of 100 units uncovered, so the panel no longer counts as a full
        // backdrop. The button beneath it stays in the check and is reported twice: overlapping
        // the upper button, and covered by the panel.
        panel.RectTransform.Stretch(0, 0, 100, 0);
        ButtonAt(top.Transform, "Over", new Vector2(50, 0));
        var faults = LayoutCheck.Check();
        Assert.Equal([LayoutFaultKind.Overlap, LayoutFaultKind.Covered], faults.Select(f => f.Kind));
        Assert.EndsWith("/Panel", faults[1].Other);
    }

    [Fact]
    public void Rows_of_a_scroll_view_are_clipped_to_its_viewport_and_do_not_overlap_it()
    {
        var (_, canvas) = Scene();
        var scroll = UIFactory.CreateScrollView(canvas.Transform, new Vector2(800, 600), name: "List");
        for (var i = 0; i < 10; i++)
        {
            var row = ButtonAt(scroll.Content!.Transform, "Row" + i, Vector2.Zero, new Vector2(700, 150));
            // Anchor and pivot are both at the top centre, so row i starts 160 * i units below the
            // top of the content. Rows are 150 high, which leaves gaps of 10 units and no overlap
            // among them.
            row.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -160 * i), new Vector2(700, 150));
        }
        // The last rows lie far below the screen's bottom but are hidden by the viewport.
        scroll.RectTransform.AnchoredPosition = new Vector2(0, -500);

        var faults = LayoutCheck.Check();

        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
        var rows = LayoutCheck.Reachable().Where(w => w.Object.Name.StartsWith("Row")).ToList();
        // In a height of 600 units, rows starting at 0, 160, 320 and 480 are visible, the last one
        // only partly. The range leaves some room around those four.
        Assert.InRange(rows.Count, 3, 5);
        var viewport = scroll.Viewport.GetScreenRect();
        // A partly visible row must be reported with its rectangle cut to the viewport, so its
        // bottom may not lie below the viewport's. The 0.01 allows for rounding.
        Assert.All(rows, r => Assert.True(r.Rect.YMin >= viewport.YMin - 0.01f, r.Rect.ToString()));
    }

    [Fact]
    public void A_button_over_a_scroll_view_is_reported()
    {
        var (_, canvas) = Scene();
        var scroll = UIFactory.CreateScrollView(canvas.Transform, new Vector2(800, 600), name: "List");
        var row = ButtonAt(scroll.Content!.Transform, "Row", Vector2.Zero, new Vector2(700, 150));
        row.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(700, 150));
        // The button covers x 330 to 430 and y 230 to 330, across the view's upper right corner at
        // (400, 300).
        ButtonAt(canvas.Transform, "Close", new Vector2(380, 280), new Vector2(100, 100));
        var faults = LayoutCheck.Check();
        Assert.NotEmpty(faults);
        // Either side of a fault may be the close button, so both names are joined before
        // searching. A fault without it would mean the row was reported against its own scroll
        // view.
        Assert.All(faults, f => Assert.Contains("Close", f.Widget + f.Other));
    }

    [Fact]
    public void A_strip_of_a_higher_canvas_that_takes_the_pointer_covers_the_widgets_under_it()
    {
        var (_, canvas) = Scene();
        // This button spans y -950 to -850, entirely inside the strip built below, which spans
        // -960 to -810. The other button is far above it and must not be reported.
        ButtonAt(canvas.Transform, "Low", new Vector2(0, -900));
        ButtonAt(canvas.Transform, "High", new Vector2(0, 0));
        // A plate on the same canvas is decoration, not a cover.
        UIFactory.CreateImage(canvas.Transform, new Vector2(300, 300), Color.Black, null, "Plate");
        var top = UIFactory.CreateCanvas("Advert", 100);
        var strip = UIFactory.CreateImage(top.Transform, Vector2.Zero, Color.Black, null, "Strip");
        strip.RectTransform.AnchorMin = Vector2.Zero;
        strip.RectTransform.AnchorMax = new Vector2(1, 0);
        strip.RectTransform.Pivot = new Vector2(0.5f, 0);
        // The anchors already stretch the strip across the full width, so the x delta is 0. With
        // the pivot at the bottom, its 150 units of height extend upward from the screen edge.
        strip.RectTransform.SizeDelta = new Vector2(0, 150);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;

        var fault = Assert.Single(LayoutCheck.Check());
        Assert.Equal(LayoutFaultKind.Covered, fault.Kind);
        Assert.EndsWith("/Low", fault.Widget);
        Assert.EndsWith("/Strip", fault.Other);

        // The strip is still drawn over the button but no longer takes the pointer, so the button
        // can be pressed and the fault goes away.
        strip.RaycastTarget = false;
        Assert.Empty(LayoutCheck.Check());
    }
}
