using Engine.UI;

namespace Engine.Desktop;

/// <summary>Plugs the UI into a window host: shaped text measuring and the canvas drawing layer.</summary>
public static class UiBackend
{
    /// <summary>Installs the HarfBuzz measurer (once per process) and adds a canvas drawer to the host.</summary>
    public static CanvasDrawer Install(RaylibHost host)
    {
        UseShapedText();
        var drawer = new CanvasDrawer(host.Textures);
        host.AddLayer(drawer);
        return drawer;
    }

    /// <summary>Makes every label measure with the real fonts (also useful headless, e.g. in tests).</summary>
    public static void UseShapedText()
    {
        if (TextServices.Measurer is not SkiaTextMeasurer) TextServices.Measurer = new SkiaTextMeasurer();
    }
}
