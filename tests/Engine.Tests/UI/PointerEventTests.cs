/*
 * Drives simulated pointer input through the UI and checks which objects receive down, up, click
 * and drag callbacks. UiTestKit converts a rectangle to a window point, feeds the pointer state to
 * the host and steps frames, while button listeners count clicks and Recorder stores the order of
 * its callbacks. The cases cover blocking, interactability, listener errors, the drag threshold,
 * canvas order and the coordinate system of event positions. Each test makes its own kit and
 * canvas, but the log sink is shared state and has to be removed again.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Implements the press, click and drag handlers on one component, so Events shows their
    /// relative order as well as which ones fired.
    /// </summary>
    private sealed class Recorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Button_clicks_once_per_press_and_release_and_not_under_a_blocker()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var button = UIFactory.CreateButton(canvas.Transform, "Go");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The blocker is created after the button under the same parent and lies in front of it,
        // so the first click must not reach the button.
        var blocker = UIFactory.CreateBlocker(canvas.Transform);
        kit.Host.Step();

        kit.Click(button.RectTransform);
        Assert.Equal(0, clicks);

        blocker.GameObject.SetActive(false);
        kit.Click(button.RectTransform);
        Assert.Equal(1, clicks);
        kit.Host.StepFrames(5); // holding nothing: no more clicks
        kit.Click(button.RectTransform);
        Assert.Equal(2, clicks);

        // A press that is held over several frames is still one click.
        var p = UiTestKit.WindowPoint(button.RectTransform);
        // The click is counted on release, not per held frame, so ten frames with the button down
        // add just one.
        kit.Press(p); kit.Host.StepFrames(10); kit.Release(p);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_partial_blocker_only_stops_what_it_covers()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var left = UIFactory.CreateButton(canvas.Transform, "L");
        left.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        var right = UIFactory.CreateButton(canvas.Transform, "R");
        right.RectTransform.AnchoredPosition = new Vector2(300, 0);
        // A fully transparent image still stops the pointer. Centred at x = -300 and 500 wide, it
        // spans -550 to -50 and leaves the right button at x = 300 free.
        var cover = UIFactory.CreateImage(canvas.Transform, new Vector2(500, 500), Color.Clear);
        cover.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        int l = 0, r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        kit.Click(left.RectTransform);
        kit.Click(right.RectTransform);
        Assert.Equal((0, 1), (l, r));
    }

    [Fact]
    public void Click_listeners_can_be_removed_and_non_interactable_buttons_do_not_click()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var button = UIFactory.CreateButton(canvas.Transform, "Go");
        var clicks = 0;
        // A named local function lets RemoveListener find the listener again, because delegates
        // made from the same method and target compare equal. Two separate lambdas would not
        // match.
        void OnClick() => clicks++;
        button.OnClick.AddListener(OnClick);
        kit.Click(button.RectTransform);
        button.OnClick.RemoveListener(OnClick);
        kit.Click(button.RectTransform);
        Assert.Equal(1, clicks);

        button.OnClick.AddListener(OnClick);
        button.Interactable = false;
        kit.Click(button.RectTransform);
        // One more frame runs before the tint of the disabled button is read.
        kit.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.Tint);

        button.Interactable = true;
        // The group sits on the canvas, above the button, so its settings must reach the button
        // although the button's own Interactable is true again.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        kit.Click(button.RectTransform);
        Assert.Equal(1, clicks);
        group.Interactable = true;
        kit.Click(button.RectTransform);
        Assert.Equal(2, clicks);
        // With BlocksRaycasts off the pointer no longer hits the button, so the count stays at 2
        // even though the group is interactable.
        group.BlocksRaycasts = false;
        kit.Click(button.RectTransform);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var button = UIFactory.CreateButton(canvas.Transform, "Go");
        var ran = false;
        var errors = new List<string>();
        Action<LogLevel, string> sink = (_, m) => errors.Add(m);
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught per listener.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        Log.AddSink(sink);
        try { kit.Click(button.RectTransform); }
        finally { Log.RemoveSink(sink); }
        Assert.True(ran);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Drag_beyond_the_threshold_is_a_drag_not_a_click()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var rt = UIFactory.CreateImage(canvas.Transform, new Vector2(600, 600), Color.White).RectTransform;
        var rec = rt.GameObject.AddComponent<Recorder>();
        var from = UiTestKit.WindowPoint(rt);
        kit.Drag(from, from + new Vector2(0, 60), steps: 3);
        // The moves land 20, 40 and 60 pixels away. The first already passes the threshold and
        // yields both begin and drag, and the release yields up before end, with no click.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "up", "end" }, rec.Events);

        rec.Events.Clear();
        // Moves of 2 and 4 pixels never start a drag, so the release still counts as a click.
        kit.Drag(from, from + new Vector2(4, 0), steps: 2); // under the threshold
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void A_button_in_a_drag_handler_gets_no_click_when_the_press_turns_into_a_drag()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var panel = UIFactory.CreateImage(canvas.Transform, new Vector2(800, 800), Color.White).RectTransform;
        var rec = panel.GameObject.AddComponent<Recorder>();
        rec.Events.Clear();
        var button = UIFactory.CreateButton(panel.Transform, "In");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var from = UiTestKit.WindowPoint(button.RectTransform);
        // The press starts on the button, but the drag goes to the Recorder on its parent panel.
        // That must cancel the pending click and clear IsPressed, and the button must still answer
        // the next ordinary click.
        kit.Drag(from, from + new Vector2(0, -80));
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Contains("begin", rec.Events);
        kit.Click(button.RectTransform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_higher_canvas_takes_the_pointer()
    {
        var kit = new UiTestKit();
        var low = kit.Canvas(0, "Low");
        var high = kit.Canvas(10, "High");
        // Both buttons keep their default position, so a's centre is also covered by b, and only
        // the canvas sort order decides who is hit.
        var a = UIFactory.CreateButton(low.Transform, "A");
        var b = UIFactory.CreateButton(high.Transform, "B");
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        kit.Click(a.RectTransform);
        Assert.Equal((0, 1), (ca, cb));
        // Going from 10 to -1 puts this canvas below the other one, which has order 0, so the same
        // point now reaches a.
        high.SortOrder = -1;
        kit.Click(a.RectTransform);
        Assert.Equal((1, 1), (ca, cb));
    }

    [Fact]
    public void Pointer_positions_are_screen_pixels_with_y_up()
    {
        var kit = new UiTestKit(540, 960);
        var canvas = kit.Canvas();
        var rt = UIFactory.CreatePanel(canvas.Transform, Color.White).RectTransform;
        var rec = rt.GameObject.AddComponent<DownPosition>();
        kit.Host.Click(new Vector2(100, 900)); // near the bottom of the window
        // Window y runs down and event y runs up, so 900 in a window 960 high becomes 960 - 900 =
        // 60, while x is unchanged.
        Assert.Equal(new Vector2(100, 60), rec.Last);
    }

    private sealed class DownPosition : UIBehaviour, IPointerDownHandler
    {
        public Vector2 Last;
        public void OnPointerDown(PointerEventData e) => Last = e.Position;
    }
}
