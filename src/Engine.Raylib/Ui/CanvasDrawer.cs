using System.Numerics;
using Engine.UI;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Desktop;

/// <summary>
/// Draws every enabled canvas after the 3D pass: images as textured quads (simple and filled),
/// labels as cached textures rasterised by <see cref="TextRasterizer"/>, clipped by masks with the
/// scissor. A label's texture is made again only when its picture changes (its
/// <see cref="Label.RenderVersion"/> or the canvas scale). No allocation per frame.
/// </summary>
public sealed class CanvasDrawer : IDrawLayer, IDisposable
{
    private sealed class LabelTexture
    {
        public Label Owner = null!;
        public R.Texture2D Texture;
        public int Version = -1;
        public float Scale;
        public RasterizedText Raster = new();
    }

    private readonly List<UIDrawItem> items = new();
    private readonly List<LabelTexture> labelTextures = new();
    private readonly GpuCache cache;
    private int frame;
    private bool scissor;
    private UI.Rect scissorRect;

    public CanvasDrawer(GpuCache cache) { this.cache = cache; }

    public int Order => 100;
    /// <summary>Label textures alive now.</summary>
    public int LabelTextureCount => labelTextures.Count;

    public void Draw()
    {
        Probe.Start();
        UIDrawList.Collect(items);
        Probe.Lap("ui collect");
        if (Probe.On && Probe.Laps.TryGetValue("tick", out var tl) && tl.Count == 300)
            foreach (var it in items)
            {
                var rr = it.Graphic.RectTransform.Rect;
                var area = rr.Width * rr.Height * it.Scale * it.Scale;
                Console.Error.WriteLine($"ui {it.Graphic.GameObject.Name} {it.Graphic.GetType().Name} px {area:F0} a {it.Color.A:F2} {(it.Graphic is Image im ? im.Source.Item1?.Name : "")} clip {it.Clipped}");
            }
        var screenH = (float)Rl.GetRenderHeight();
        if (screenH <= 0) screenH = Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item, screenH);
            if (item.Graphic is Image img) DrawImage(img, item, screenH);
            else if (item.Graphic is Label label) DrawLabel(label, item, screenH);
        }
        EndClip();
        Rlgl.DrawRenderBatchActive();
        Probe.Lap("ui draw");
        Rlgl.EnableBackfaceCulling();
        if (++frame % 120 == 0) Sweep();
    }

    private void SetClip(in UIDrawItem item, float screenH)
    {
        if (!item.Clipped) { EndClip(); return; }
        if (scissor && scissorRect == item.Clip) return;
        EndClip();
        var c = item.Clip;
        var x = (int)MathF.Floor(c.XMin); var y = (int)MathF.Floor(screenH - c.YMax);
        var w = (int)MathF.Ceiling(c.XMax) - x; var h = (int)MathF.Ceiling(screenH - c.YMin) - y;
        Rl.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        scissor = true;
        scissorRect = c;
    }

    private void EndClip()
    {
        if (!scissor) return;
        Rl.EndScissorMode();
        scissor = false;
    }

    private static R.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new R.Color(r, g, b, a);
    }

    private static Vector2 ToScreen(in Matrix4x4 m, float x, float y, float screenH)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, screenH - v.Y);
    }

    private void DrawImage(Image img, in UIDrawItem item, float screenH)
    {
        var (tex, region) = img.Source;
        var gpu = tex == null ? cache.White : cache.Get(tex);
        if (gpu.Id == 0) return;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (tex != null && gpu.Width > 0 && gpu.Height > 0)
        {
            u0 = region.X / gpu.Width; u1 = (region.X + region.Width) / gpu.Width;
            v0 = region.Y / gpu.Height; v1 = (region.Y + region.Height) / gpu.Height;
        }
        var r = img.DrawRect;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        var color = ToRl(item.Color);
        if (img.Type == ImageType.Filled)
        {
            var a = img.FillAmount;
            if (a <= 0) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 0) { x1 = x0 + (x1 - x0) * a; u1 = u0 + (u1 - u0) * a; }
                    else { x0 = x1 - (x1 - x0) * a; u0 = u1 - (u1 - u0) * a; }
                    break;
                case FillMethod.Vertical:
                    // Texture v runs top to bottom while y runs bottom to top.
                    if (img.FillOrigin == 0) { y1 = y0 + (y1 - y0) * a; v0 = v1 - (v1 - v0) * a; }
                    else { y0 = y1 - (y1 - y0) * a; v1 = v0 + (v1 - v0) * a; }
                    break;
                case FillMethod.Radial360:
                    if (a < 1) { DrawRadial(gpu, item, r, u0, v0, u1, v1, img, color, screenH); return; }
                    break;
            }
        }
        Quad(gpu, item.World, x0, y0, x1, y1, u0, v0, u1, v1, color, screenH, snap: false);
    }

    private static void Quad(R.Texture2D tex, in Matrix4x4 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, R.Color color, float screenH, bool snap)
    {
        var tl = ToScreen(m, x0, y1, screenH);
        var bl = ToScreen(m, x0, y0, screenH);
        var br = ToScreen(m, x1, y0, screenH);
        var tr = ToScreen(m, x1, y1, screenH);
        if (snap)
        {
            // Axis-aligned text at its raster size: whole pixels keep it crisp.
            var dx = MathF.Round(tl.X) - tl.X; var dy = MathF.Round(tl.Y) - tl.Y;
            var d = new Vector2(dx, dy);
            tl += d; bl += d; br += d; tr += d;
        }
        // Begin with a new draw mode resets the batch's texture: set it before and again after.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(R.DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawRadial(R.Texture2D tex, UIDrawItem item, UI.Rect r, float u0, float v0, float u1, float v1, Image img, R.Color color, float screenH)
    {
        var c = r.Center;
        var hw = r.Width / 2; var hh = r.Height / 2;
        // Origins as for filled images: 0 bottom, 1 right, 2 top, 3 left.
        var start = img.FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var sweep = MathF.Tau * img.FillAmount * (img.FillClockwise ? -1 : 1);
        var segments = Math.Max(2, (int)MathF.Ceiling(64 * img.FillAmount));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(R.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(start);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(start + sweep * i / segments);
            Vertex(c); Vertex(prev); Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y));
            return c + d * t;
        }

        void Vertex(Vector2 p)
        {
            var fu = r.Width <= 0 ? 0 : (p.X - r.XMin) / r.Width;
            var fv = r.Height <= 0 ? 0 : (r.YMax - p.Y) / r.Height;
            Rlgl.TexCoord2f(u0 + (u1 - u0) * fu, v0 + (v1 - v0) * fv);
            var s = ToScreen(item.World, p.X, p.Y, screenH);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    private void DrawLabel(Label label, in UIDrawItem item, float screenH)
    {
        var version = label.RenderVersion;
        var scale = item.Scale <= 0 ? 1 : item.Scale;
        if (label.RenderCache is not LabelTexture entry)
        {
            entry = new LabelTexture { Owner = label };
            label.RenderCache = entry;
            labelTextures.Add(entry);
        }
        if (entry.Version != version || entry.Scale != scale) Upload(entry, label, scale, version);
        if (entry.Raster.IsEmpty || entry.Texture.Id == 0) return;
        var box = label.RectTransform.Rect;
        var e = entry.Raster.Extent;
        // Layout space (y down from the top-left of the box) to the label's local space (y up).
        float x0 = box.XMin + e.XMin, x1 = box.XMin + e.XMax;
        float y1 = box.YMax - e.YMin, y0 = box.YMax - e.YMax;
        var m = item.World;
        var axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && MathF.Abs(m.M11 - scale) < 1e-4f && MathF.Abs(m.M22 - scale) < 1e-4f;
        var tint = label.Tint;
        var color = ToRl(new Color(tint.R, tint.G, tint.B, item.Color.A));
        Quad(entry.Texture, m, x0, y0, x1, y1, 0, 0, 1, 1, color, screenH, axisAligned);
    }

    private static unsafe void Upload(LabelTexture entry, Label label, float scale, int version)
    {
        var oldW = entry.Raster.Width; var oldH = entry.Raster.Height;
        TextRasterizer.Rasterize(label, scale, entry.Raster);
        entry.Version = version;
        entry.Scale = scale;
        var raster = entry.Raster;
        if (raster.IsEmpty) return;
        if (entry.Texture.Id != 0 && oldW == raster.Width && oldH == raster.Height)
        {
            Rl.UpdateTexture(entry.Texture, raster.Pixels);
            return;
        }
        if (entry.Texture.Id != 0) Rl.UnloadTexture(entry.Texture);
        fixed (byte* p = raster.Pixels)
        {
            var img = new R.Image { Data = p, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            entry.Texture = Rl.LoadTextureFromImage(img);
        }
        Rl.SetTextureFilter(entry.Texture, R.TextureFilter.Bilinear);
        Rl.SetTextureWrap(entry.Texture, R.TextureWrap.Clamp);
    }

    /// <summary>Frees the textures of labels that are gone.</summary>
    private void Sweep()
    {
        for (var i = labelTextures.Count - 1; i >= 0; i--)
        {
            var e = labelTextures[i];
            if (e.Owner.IsAlive) continue;
            if (e.Texture.Id != 0) Rl.UnloadTexture(e.Texture);
            e.Owner.RenderCache = null;
            labelTextures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in labelTextures)
        {
            if (e.Texture.Id != 0) Rl.UnloadTexture(e.Texture);
            e.Owner.RenderCache = null;
        }
        labelTextures.Clear();
    }
}
