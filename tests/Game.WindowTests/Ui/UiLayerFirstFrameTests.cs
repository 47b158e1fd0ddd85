using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Xunit;

namespace Game.WindowTests.Ui;

/// <summary>A drawer's first frame with anything to show draws through the layer and straight, and shows the straight picture.</summary>
public class UiLayerFirstFrameTests : IClassFixture<UiWindow>
{
    private readonly UiWindow window;
    public UiLayerFirstFrameTests(UiWindow window) { this.window = window; }

    [Fact]
    public void TheFirstFrame_DrawsTheLayer_AndLooksAsAStraightDraw()
    {
        var canvas = window.NewCanvas(new Color(0.2f, 0.3f, 0.6f));
        var veil = UIFactory.CreateImage(canvas.Transform, new Vector2(700, 700), new Color(0.9f, 0.2f, 0.1f, 0.5f), null, "Veil");
        // Over the bottom-left corner, where the first frame's straight draw lands in one pixel.
        veil.RectTransform.AnchoredPosition = new Vector2(-400, -700);
        UIFactory.CreateLabel(canvas.Transform, "First 1", 90, new Color(1, 1, 1, 0.8f)).RectTransform.SizeDelta = new Vector2(800, 160);
        Assert.Equal(0, window.Drawer.LayerDraws);
        window.Frames(1);
        Assert.Equal(1, window.Drawer.LayerDraws);
        var first = window.Read();
        window.Drawer.UseLayer = false;
        try { window.Frames(1); }
        finally { window.Drawer.UseLayer = true; }
        var straight = window.Read();
        Assert.InRange(Pixels.MaxDifference(first, straight), 0, 3);
        // Unchanged items keep it: the frames after lay the first frame's layer over.
        window.Frames(CanvasDrawer.SteadyFrames + 2);
        Assert.Equal(1, window.Drawer.LayerDraws);
        Assert.InRange(Pixels.MaxDifference(straight, window.Read()), 0, 3);
    }
}
