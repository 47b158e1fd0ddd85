/*
 * Checks that a shell canvas rescales after a window resize so that its 1080 by 1920 reference
 * still fits.
 */
using Engine;
using Engine.UI;
using Game.Prefabs.Shell;
using Xunit;

namespace Game.Tests.Layout;

public sealed class CanvasFitterResizeTests
{
    [Theory]
    [InlineData(540, 960, 540, 1170, 0.5f, 1080, 2340)]
    [InlineData(540, 1170, 540, 960, 0.5f, 1080, 1920)]
    [InlineData(540, 960, 1280, 720, 0.375f, 3413.33f, 1920)]
    [InlineData(1280, 720, 768, 1024, 0.5333f, 1440, 1920)]
    public void A_shell_canvas_keeps_the_whole_reference_inside_the_window_after_a_resize(int w0, int h0, int w1, int h1, float scale, float width, float height)
    {
        var host = new HeadlessHost(1, w0, h0);
        var canvas = ShellUi.Canvas("C", 0);
        host.StepFrames(2);
        Screen.SetSize(w1, h1);
        host.StepFrames(2);
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(width, canvas.Size.X, 0);
        Assert.Equal(height, canvas.Size.Y, 0);
        Assert.True(canvas.Size.X >= 1080 - 0.5f && canvas.Size.Y >= 1920 - 0.5f);
        // Screen is static, so the size is put back for later tests.
        Screen.SetSize(540, 960);
    }
}
