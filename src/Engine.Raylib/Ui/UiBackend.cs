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

    /// <summary>
    /// Loads the UI fonts and the shaping code on a worker thread (call it before the window opens,
    /// which takes a while): the first frame's labels then find them ready. Once per process.
    /// </summary>
    public static Task PreloadFonts()
    {
        lock (PreloadGate)
        {
            if (preload != null) return preload;
            // The fonts' records are made here, on the caller's thread; the worker only reads them.
            // A plain loop: generic query code over a struct would be compiled here, before the window opens.
            var fonts = Font.Fallbacks;
            var faces = new FontFace[fonts.Count * 2];
            for (var i = 0; i < fonts.Count; i++)
            {
                faces[2 * i] = new FontFace(fonts[i], false);
                faces[2 * i + 1] = new FontFace(fonts[i], true);
            }
            return preload = Task.Run(() =>
            {
                try
                {
                    var raster = new CoverageRasterizer();
                    var mask = new CoverageMask();
                    foreach (var face in faces)
                    {
                        var glyphs = new List<ShapedGlyph>();
                        TextFonts.Shape("Aa\u1780", 0, 3, face, 12, glyphs);
                        foreach (var g in glyphs)
                        {
                            // Compiles the fill and the grown (outline) paths of the rasteriser too.
                            raster.Clear();
                            raster.Add(GlyphOutlines.Get(TextFonts.File(face), g.Id), 0, 12, 12f / TextFonts.Units);
                            raster.Rasterize(g.Id % 2 == 0 ? 0 : 1, mask);
                        }
                    }
                }
                catch (Exception e)
                {
                    // The first label loads them again and reports what is wrong.
                    Log.Warning($"Font preload: {e.GetType().Name}: {e.Message}");
                }
            });
        }
    }

    private static readonly object PreloadGate = new();
    [NotRunState("fonts loaded once per process")]
    private static Task? preload;

    /// <summary>Makes every label measure with the real fonts (also useful headless, e.g. in tests).</summary>
    public static void UseShapedText()
    {
        if (TextServices.Measurer is not ShapedTextMeasurer) TextServices.Measurer = new ShapedTextMeasurer();
    }
}
