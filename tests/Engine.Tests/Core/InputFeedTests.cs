/*
 * Feeds the host several button changes before a step and checks what the frames see through
 * Input. The first two tests read the button directly, and the last follows the same queue through
 * to clicks on a UI button.
 */
using System.Numerics;
using Engine.UI;
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Button changes reported between two frames reach the frames one at a time, in order.</summary>
public class InputFeedTests
{
    /// <summary>
    /// Down and up are asked before held, so a frame in which the button changes is reported by its
    /// change.
    /// </summary>
    private static string Frame(HeadlessHost host)
    {
        host.Step();
        return Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "-";
    }

    /// <summary>
    /// A change that repeats the current state, such as a second press or a release with nothing
    /// pressed, takes up no frame.
    /// </summary>
    [Theory]
    [InlineData("press,release", "down,up,-")]
    [InlineData("press,release,press,release", "down,up,down,up,-")]
    [InlineData("press,release,press", "down,up,down,held")]
    [InlineData("press,press,release", "down,up,-")]
    [InlineData("release", "-,-")]
    [InlineData("press", "down,held")]
    public void Changes_between_two_frames_come_one_a_frame(string polled, string frames)
    {
        var host = new HeadlessHost();
        foreach (var change in polled.Split(',')) host.Input.SetButton(0, change == "press");
        // The expected words only set how many frames are run.
        var seen = frames.Split(',').Select(_ => Frame(host)).ToArray();
        Assert.Equal(frames.Split(','), seen);
    }

    [Fact]
    public void A_stuck_backend_keeps_only_the_latest_changes_and_ends_released()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < 50; i++) { host.Input.SetButton(0, true); host.Input.SetButton(0, false); }
        var downs = 0;
        // Runs four frames beyond the limit, so the queue is sure to be empty at the end.
        for (var i = 0; i < InputFeed.MaxPendingButtonChanges + 4; i++) if (Frame(host) == "down") downs++;
        // A click fills two places in the queue, one for its press and one for its release, so
        // half of those kept are presses.
        Assert.Equal(InputFeed.MaxPendingButtonChanges / 2, downs);
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_tap_inside_one_frame_clicks_a_button_and_a_double_tap_clicks_twice()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var button = UIFactory.CreateButton(canvas.Transform, "Play");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();
        var at = UiTestKit.WindowPoint(button.RectTransform);

        kit.Host.Input.SetPointer(at, true);
        kit.Host.Input.SetPointer(at, false);
        kit.Host.StepFrames(3);
        Assert.Equal(1, clicks);

        for (var i = 0; i < 2; i++) { kit.Host.Input.SetPointer(at, true); kit.Host.Input.SetPointer(at, false); }
        // Two taps are four changes and need four frames; the fifth is spare. The total is the
        // earlier click plus two.
        kit.Host.StepFrames(5);
        Assert.Equal(3, clicks);
    }
}
