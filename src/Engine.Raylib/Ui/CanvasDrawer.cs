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
/// The canvases are drawn into a layer of their own (premultiplied colour and coverage) which is
/// laid over the frame only where its pixels hold something: squares it covers whole are copied
/// without blending, partly covered ones blended, empty ones left out (two draw calls). The layer is
/// drawn again only when what the canvases show changes (<see cref="ItemState"/>), which in a race
/// is a few frames a second. Laying it over gives the colours that drawing each graphic straight
/// onto the frame gives, to a rounding of the 8-bit layer. An off-screen target (a screenshot) draws them straight.
/// </summary>
public sealed class CanvasDrawer : IDrawLayer, IDisposable
{
    private sealed class LabelTexture
    {
        public Label Owner = null!;
        public R.Texture2D Texture;
        public int Version = -1;
        public float Scale;
        /// <summary>The rasterised size and extent; the pixels themselves are only in the texture.</summary>
        public int Width, Height;
        public UI.Rect Extent;
    }

    /// <summary>Every label is rasterised into this one buffer and uploaded from it.</summary>
    private readonly RasterizedText scratch = new();

    /// <summary>A scratch buffer bigger than this is dropped after its upload (a rare full-screen label).</summary>
    private const int ScratchKeepBytes = 256 * 1024;

    /// <summary>What one drawn graphic looks like: when every item of a frame equals the last frame's, the layer still shows them.</summary>
    private readonly record struct ItemState(
        Graphic Graphic, Matrix4x4 World, Color Color, UI.Rect Clip, bool Clipped, float Scale,
        Engine.Rendering.Texture2D? Texture, int Version, UI.Rect Region, UI.Rect Box, Color Tint, float Fill, int Mode);

    /// <summary>Side of the squares of the screen the layer is laid over by.</summary>
    internal const int Tile = 16;

    private readonly List<UIDrawItem> items = new();
    /// <summary>How the items looked last frame.</summary>
    private readonly List<ItemState> shown = new();
    /// <summary>Frames the items have looked the same (up to <see cref="SteadyFrames"/>).</summary>
    private int steadyFrames;
    /// <summary>
    /// Frames unchanged before the layer is drawn: graphics that move every frame, or every few
    /// frames, are drawn straight, as making the layer costs a read of it back from the GL driver.
    /// </summary>
    internal const int SteadyFrames = 8;
    private R.RenderTexture2D layer;
    private bool layerValid;
    /// <summary>What each square of the screen (row by row, top first) holds in the layer.</summary>
    private TileKind[] tiles = Array.Empty<TileKind>();

    internal enum TileKind : byte
    {
        /// <summary>Nothing: the frame shows through unchanged.</summary>
        Empty,
        /// <summary>See-through pixels: blended over the frame.</summary>
        Blended,
        /// <summary>Every pixel fully covered: copied over the frame.</summary>
        Opaque,
    }

    /// <summary>Squares of the layer that are laid over the frame now, copied and blended.</summary>
    internal (int Opaque, int Blended) LaidTiles { get; private set; }
    private int tilesX, tilesY;
    private bool recording;
    private float recordW, recordH;
    private readonly List<LabelTexture> labelTextures = new();
    private readonly GpuCache cache;
    private int frame;
    private bool scissor;
    private UI.Rect scissorRect;

    public CanvasDrawer(GpuCache cache) { this.cache = cache; }

    public int Order => 100;
    /// <summary>Label textures alive now.</summary>
    public int LabelTextureCount => labelTextures.Count;

    /// <summary>Times the layer was drawn again since the drawer was made.</summary>
    public int LayerDraws { get; private set; }

    /// <summary>
    /// The first frame with anything to show draws both ways, so the driver makes the programs of
    /// each with the first frame, not in the frame the screen first holds still: on a cold shader
    /// cache that is 100 ms or more, on a warm one a few milliseconds more for the first frame.
    /// </summary>
    public bool BothWaysFirst { get; set; } = true;

    /// <summary>Draw through the layer (off: every graphic straight onto the frame, every frame).</summary>
    internal bool UseLayer { get; set; } = true;

    /// <summary>Whether <see cref="Prepare"/> has gathered this frame's items.</summary>
    private bool prepared;
    /// <summary>Rows at the bottom and top of the frame that the layer will copy over whole this frame.</summary>
    private (int Bottom, int Top) band;

    /// <summary>
    /// Gathers this frame's items before the 3D pass and returns the rows at the bottom and top
    /// that the layer laid over this frame covers with opaque pixels across the whole width
    /// (render pixels; none when the layer is not laid over as it is).
    /// </summary>
    public (int Bottom, int Top) Prepare()
    {
        prepared = false;
        band = default;
        if (!UseLayer) return band;
        var (w, h) = RenderSize();
        if (w < 1 || h < 1) return band;
        Gather();
        prepared = true;
        if (layerValid && copy.Width == w && copy.Height == h) band = Band();
        return band;
    }

    private static (int W, int H) RenderSize()
    {
        var screenH = Rl.GetRenderHeight();
        if (screenH <= 0) screenH = Screen.Height;
        var screenW = Rl.GetRenderWidth();
        if (screenW <= 0) screenW = Screen.Width;
        return (screenW, screenH);
    }

    private void Gather()
    {
        UIDrawList.Collect(items);
        KeepTexturesCurrent();
        if (!Unchanged()) steadyFrames = 0;
        else if (steadyFrames < SteadyFrames) steadyFrames++;
    }

    private (int Bottom, int Top) Band() => Band(tiles, tilesX, tilesY, copy.Height);

    /// <summary>Pixel rows of whole rows of opaque squares from the bottom and from the top of a layer <paramref name="h"/> pixels high.</summary>
    internal static (int Bottom, int Top) Band(TileKind[] tiles, int tilesX, int tilesY, int h)
    {
        bool RowOpaque(int ty)
        {
            for (var tx = 0; tx < tilesX; tx++)
                if (tiles[ty * tilesX + tx] != TileKind.Opaque) return false;
            return true;
        }
        var bottom = 0;
        for (var ty = tilesY - 1; ty >= 0 && RowOpaque(ty); ty--) bottom = h - ty * Tile;
        var top = 0;
        for (var ty = 0; ty < tilesY && RowOpaque(ty); ty++) top = Math.Min(h, (ty + 1) * Tile);
        // A layer opaque from top to bottom leaves nothing to draw: keep the 3D pass whole then.
        return bottom + top >= h ? default : (bottom, top);
    }

    public void Draw()
    {
        var wasPrepared = prepared;
        prepared = false;
        var (w, h) = RenderSize();
        float screenH = h;
        if (!UseLayer || w < 1 || h < 1)
        {
            UIDrawList.Collect(items);
            DrawItems(screenH);
        }
        else
        {
            // Prepare has gathered them and kept the layer it promised the band of.
            if (!wasPrepared) Gather();
            if (layerValid && copy.Width == w && copy.Height == h)
            {
                LayOver(w, h);
            }
            // A layer cannot be drawn while an off-screen target (a screenshot) is bound.
            else if (steadyFrames >= SteadyFrames && Rlgl.GetActiveFramebuffer() == 0)
            {
                DrawLayer(w, h);
                LayOver(w, h);
            }
            // See BothWaysFirst. The straight draw goes into one pixel, which the layer laid over covers.
            else if (BothWaysFirst && LayerDraws == 0 && items.Count > 0 && Rlgl.GetActiveFramebuffer() == 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport(0, 0, 1, 1);
                DrawItems(screenH);
                Rlgl.Viewport(0, 0, w, h);
                DrawLayer(w, h);
                LayOver(w, h);
            }
            else
            {
                DrawItems(screenH);
            }
        }
        if (++frame % 120 == 0) Sweep();
    }

    private void DrawItems(float screenH)
    {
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
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Fetches every image's texture as a straight draw would: uploads a changed one, keeps the cache's use count going.</summary>
    private void KeepTexturesCurrent()
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].Graphic is Image img && img.Source.Texture is { } tex) cache.Get(tex);
    }

    private static ItemState StateOf(in UIDrawItem item)
    {
        switch (item.Graphic)
        {
            case Image img:
                var (tex, region) = img.Source;
                var mode = (int)img.Type | (int)img.FillMethod << 2 | img.FillOrigin << 4 | (img.FillClockwise ? 1 << 8 : 0);
                return new ItemState(img, item.World, item.Color, item.Clip, item.Clipped, item.Scale, tex, tex?.Version ?? 0, region, img.DrawRect, default, img.FillAmount, mode);
            case Label label:
                return new ItemState(label, item.World, item.Color, item.Clip, item.Clipped, item.Scale, null, label.RenderVersion, default, label.RectTransform.Rect, label.Tint, 0, 0);
            default:
                return new ItemState(item.Graphic, item.World, item.Color, item.Clip, item.Clipped, item.Scale, null, 0, default, default, default, 0, 0);
        }
    }

    /// <summary>
    /// True when the items look as they did last frame; otherwise notes how they look now and drops
    /// the layer, which no longer shows them.
    /// </summary>
    private bool Unchanged()
    {
        var same = shown.Count == items.Count;
        for (var i = 0; same && i < items.Count; i++) same = shown[i].Equals(StateOf(items[i]));
        if (same) return true;
        shown.Clear();
        for (var i = 0; i < items.Count; i++) shown.Add(StateOf(items[i]));
        layerValid = false;
        return false;
    }

    /// <summary>Draws the items into the layer: colour premultiplied by coverage, coverage in alpha; notes the squares they touch.</summary>
    private void DrawLayer(int w, int h)
    {
        if (layer.Id == 0 || layer.Texture.Width != w || layer.Texture.Height != h)
        {
            if (layer.Id != 0) Rl.UnloadRenderTexture(layer);
            layer = LoadColorTarget(w, h);
            Rl.SetTextureFilter(layer.Texture, R.TextureFilter.Point);
            tilesX = (w + Tile - 1) / Tile;
            tilesY = (h + Tile - 1) / Tile;
            tiles = new TileKind[tilesX * tilesY];
        }
        Array.Clear(tiles);
        Rl.BeginTextureMode(layer);
        Rl.ClearBackground(new R.Color(0, 0, 0, 0));
        // Colour as a straight draw blends it; coverage adds up as 1 - the product of (1 - alpha).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(R.BlendMode.CustomSeparate);
        recording = true;
        recordW = w;
        recordH = h;
        DrawItems(h);
        recording = false;
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        CopyLayer();
        layerValid = true;
        LayerDraws++;
    }

    /// <summary>A target with a colour texture only: canvases draw without a depth test, and a depth buffer is 4 bytes a pixel more.</summary>
    private static R.RenderTexture2D LoadColorTarget(int w, int h)
    {
        var target = new R.RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Rl.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = EmptyTexture(w, h);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, R.FramebufferAttachType.ColorChannel0, R.FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rl.UnloadRenderTexture(target);
        return Rl.LoadRenderTexture(w, h);
    }

    /// <summary>The layer as a plain texture: sampling the target itself made the GL driver finish the whole frame there and then.</summary>
    private R.Texture2D copy;

    /// <summary>One row of squares of the layer as read back (GL rows, bottom first), reused.</summary>
    private uint[] bandPixels = [];

    /// <summary>
    /// The layer into <see cref="copy"/> and its squares classified, a row of squares at a time:
    /// read back whole, the layer took a picture-sized buffer (2 MB at 540 x 960) at every change.
    /// </summary>
    private unsafe void CopyLayer()
    {
        int w = layer.Texture.Width, h = layer.Texture.Height;
        if (copy.Id == 0 || copy.Width != w || copy.Height != h)
        {
            if (copy.Id != 0) Rl.UnloadTexture(copy);
            copy = EmptyTexture(w, h);
            Rl.SetTextureFilter(copy, R.TextureFilter.Point);
        }
        if (bandPixels.Length < w * Tile) bandPixels = new uint[w * Tile];
        Rlgl.EnableFramebuffer(layer.Id);
        fixed (uint* band = bandPixels)
        {
            for (var ty = 0; ty < tilesY; ty++)
            {
                var (bottom, rows) = GlRowsOf(ty, h);
                GlReadPixels(0, bottom, w, rows, GlRgba, GlUnsignedByte, band);
                Rlgl.UpdateTexture(copy.Id, 0, bottom, w, rows, Rgba, band);
                ClassifyRow(new ReadOnlySpan<uint>(band, w * rows), w, rows, tiles.AsSpan(ty * tilesX, tilesX));
            }
        }
        Rlgl.DisableFramebuffer();
        int opaque = 0, blended = 0;
        foreach (var t in tiles)
            if (t == TileKind.Opaque) opaque++;
            else if (t == TileKind.Blended) blended++;
        LaidTiles = (opaque, blended);
    }

    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    private const R.PixelFormat Rgba = R.PixelFormat.UncompressedR8G8B8A8;

    /// <summary>An RGBA texture of the size with no pixels given (a target's colour, the layer's copy).</summary>
    private static unsafe R.Texture2D EmptyTexture(int w, int h) =>
        new() { Id = Rlgl.LoadTexture(null, w, h, Rgba, 1), Width = w, Height = h, Mipmaps = 1, Format = Rgba };

    /// <summary>
    /// Classifies the squares of a picture read back from GL (rows bottom first) by their pixels:
    /// none covered, all fully covered, or see-through. Squares already marked empty (nothing drawn
    /// there) stay so.
    /// </summary>
    internal static void Classify(ReadOnlySpan<uint> pixels, int w, int h, TileKind[] tiles, int tilesX, int tilesY)
    {
        for (var ty = 0; ty < tilesY; ty++)
        {
            var (bottom, rows) = GlRowsOf(ty, h);
            ClassifyRow(pixels.Slice(bottom * w, rows * w), w, rows, tiles.AsSpan(ty * tilesX, tilesX));
        }
    }

    /// <summary>The GL rows (counted from the bottom) of square row <paramref name="ty"/> (counted from the top) of a picture <paramref name="h"/> high.</summary>
    private static (int Bottom, int Rows) GlRowsOf(int ty, int h)
    {
        var top = h - ty * Tile;
        var bottom = Math.Max(0, top - Tile);
        return (bottom, top - bottom);
    }

    /// <summary>One row of squares: <paramref name="rows"/> GL rows of <paramref name="w"/> pixels.</summary>
    internal static void ClassifyRow(ReadOnlySpan<uint> pixels, int w, int rows, Span<TileKind> tiles)
    {
        // Little-endian RGBA: alpha is the top byte.
        const uint alpha = 0xFF000000;
        for (var tx = 0; tx < tiles.Length; tx++)
        {
            if (tiles[tx] == TileKind.Empty) continue;
            var x0 = tx * Tile; var n = Math.Min(w, x0 + Tile) - x0;
            uint any = 0, all = alpha;
            for (var y = 0; y < rows; y++)
            {
                var row = pixels.Slice(y * w + x0, n);
                for (var x = 0; x < row.Length; x++) { any |= row[x]; all &= row[x]; }
            }
            tiles[tx] = any == 0 ? TileKind.Empty : (all & alpha) == alpha ? TileKind.Opaque : TileKind.Blended;
        }
    }

    /// <summary>The layer over the frame: the covered squares copied, then the see-through ones blended, a quad for each run of them in a row.</summary>
    private void LayOver(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Runs(TileKind.Opaque, w, h);
        Rlgl.EnableColorBlend();
        Rl.BeginBlendMode(R.BlendMode.AlphaPremultiply);
        Runs(TileKind.Blended, w, h);
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void Runs(TileKind kind, int w, int h)
    {
        var id = copy.Id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(R.DrawMode.Quads);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0, 0, 1);
        for (var ty = 0; ty < tilesY; ty++)
        {
            var row = ty * tilesX;
            for (var tx = 0; tx < tilesX; tx++)
            {
                if (tiles[row + tx] != kind) continue;
                var end = tx;
                while (end + 1 < tilesX && tiles[row + end + 1] == kind) end++;
                float x0 = tx * Tile, x1 = Math.Min(w, (end + 1) * Tile);
                float y0 = ty * Tile, y1 = Math.Min(h, (ty + 1) * Tile);
                // The target's rows run bottom to top.
                float u0 = x0 / w, u1 = x1 / w, vTop = 1 - y0 / h, vBottom = 1 - y1 / h;
                Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
                tx = end;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>While the layer is drawn: marks the squares under a screen box (y down), inside the scissor when one is on.</summary>
    private void Cover(float minX, float minY, float maxX, float maxY)
    {
        if (!recording) return;
        if (scissor)
        {
            var c = scissorRect;
            minX = MathF.Max(minX, MathF.Floor(c.XMin)); maxX = MathF.Min(maxX, MathF.Ceiling(c.XMax));
            minY = MathF.Max(minY, MathF.Floor(recordH - c.YMax)); maxY = MathF.Min(maxY, MathF.Ceiling(recordH - c.YMin));
        }
        // A pixel whose centre the box does not reach is not drawn, but one it touches may be: take every square touched.
        var x0 = Math.Max(0, (int)MathF.Floor(minX) / Tile);
        var x1 = Math.Min(tilesX - 1, (int)MathF.Ceiling(maxX) / Tile);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) / Tile);
        var y1 = Math.Min(tilesY - 1, (int)MathF.Ceiling(maxY) / Tile);
        if (!(maxX > minX && maxY > minY) || minX >= recordW || minY >= recordH || maxX <= 0 || maxY <= 0) return;
        for (var ty = y0; ty <= y1; ty++)
            for (var tx = x0; tx <= x1; tx++) tiles[ty * tilesX + tx] = TileKind.Blended;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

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
        if (img.Type == ImageType.Sliced && img.Sprite is { } sprite && sprite.Border != Vector4.Zero && tex != null && region.Width > 0 && region.Height > 0)
        {
            DrawSliced(gpu, item.World, r, sprite.Border, 100f / sprite.PixelsPerUnit, (u0, v0, u1, v1), region, color, screenH);
            return;
        }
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

    /// <summary>
    /// A sliced image: the border (x left, y bottom, z right, w top, texture pixels of
    /// <paramref name="unit"/> canvas units) at its size, the middle stretched; up to nine quads.
    /// </summary>
    private void DrawSliced(R.Texture2D gpu, in Matrix4x4 m, UI.Rect r, Vector4 border, float unit,
        (float U0, float V0, float U1, float V1) uv, UI.Rect region, R.Color color, float screenH)
    {
        float left = border.X * unit, bottom = border.Y * unit, right = border.Z * unit, top = border.W * unit;
        var sx = left + right > r.Width ? r.Width / (left + right) : 1f;
        var sy = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;
        Span<float> xs = [r.XMin, r.XMin + left * sx, r.XMax - right * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom * sy, r.YMax - top * sy, r.YMax];
        float du = (uv.U1 - uv.U0) / region.Width, dv = (uv.V1 - uv.V0) / region.Height;
        Span<float> us = [uv.U0, uv.U0 + border.X * du, uv.U1 - border.Z * du, uv.U1];
        // Texture v runs from the region's top while y runs up from its bottom.
        Span<float> vs = [uv.V1, uv.V1 - border.Y * dv, uv.V0 + border.W * dv, uv.V0];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    Quad(gpu, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], color, screenH, snap: false);
    }

    private void Quad(R.Texture2D tex, in Matrix4x4 m, float x0, float y0, float x1, float y1,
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
        Cover(MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X)), MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y)),
            MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X)), MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y)));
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

    private void DrawRadial(R.Texture2D tex, UIDrawItem item, UI.Rect r, float u0, float v0, float u1, float v1, Image img, R.Color color, float screenH)
    {
        if (recording)
        {
            // The fan lies inside the image's rectangle.
            var a = ToScreen(item.World, r.XMin, r.YMin, screenH); var b = ToScreen(item.World, r.XMax, r.YMin, screenH);
            var d = ToScreen(item.World, r.XMin, r.YMax, screenH); var e = ToScreen(item.World, r.XMax, r.YMax, screenH);
            Cover(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y)));
        }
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
        if (entry.Width == 0 || entry.Height == 0 || entry.Texture.Id == 0) return;
        var box = label.RectTransform.Rect;
        var e = entry.Extent;
        // Layout space (y down from the top-left of the box) to the label's local space (y up).
        float x0 = box.XMin + e.XMin, x1 = box.XMin + e.XMax;
        float y1 = box.YMax - e.YMin, y0 = box.YMax - e.YMax;
        var m = item.World;
        var axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && MathF.Abs(m.M11 - scale) < 1e-4f && MathF.Abs(m.M22 - scale) < 1e-4f;
        var tint = label.Tint;
        var color = ToRl(new Color(tint.R, tint.G, tint.B, item.Color.A));
        Quad(entry.Texture, m, x0, y0, x1, y1, 0, 0, 1, 1, color, screenH, axisAligned);
    }

    private unsafe void Upload(LabelTexture entry, Label label, float scale, int version)
    {
        var oldW = entry.Width; var oldH = entry.Height;
        var raster = TextRasterizer.Rasterize(label, scale, scratch);
        entry.Version = version;
        entry.Scale = scale;
        entry.Width = raster.Width; entry.Height = raster.Height;
        entry.Extent = raster.Extent;
        if (raster.IsEmpty) return;
        fixed (byte* p = raster.Pixels)
        {
            if (entry.Texture.Id != 0 && oldW == raster.Width && oldH == raster.Height)
                Rl.UpdateTexture(entry.Texture, p);
            else
            {
                if (entry.Texture.Id != 0) Rl.UnloadTexture(entry.Texture);
                var img = new R.Image { Data = p, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Rl.LoadTextureFromImage(img);
                Rl.SetTextureFilter(entry.Texture, R.TextureFilter.Bilinear);
                Rl.SetTextureWrap(entry.Texture, R.TextureWrap.Clamp);
            }
        }
        if (raster.Pixels.Length > ScratchKeepBytes) raster.Pixels = Array.Empty<byte>();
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
        if (layer.Id != 0) Rl.UnloadRenderTexture(layer);
        if (copy.Id != 0) Rl.UnloadTexture(copy);
        layer = default;
        copy = default;
        layerValid = false;
        foreach (var e in labelTextures)
        {
            if (e.Texture.Id != 0) Rl.UnloadTexture(e.Texture);
            e.Owner.RenderCache = null;
        }
        labelTextures.Clear();
    }
}
