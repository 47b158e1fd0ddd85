/*
 * Turns a font's glyph into a list of drawing verbs with a parallel list of coordinates, and keeps
 * the result for later requests. A cache miss makes HarfBuzz draw the glyph, which calls back into
 * static methods that append to a temporary sink; the sink is then copied to arrays and its bounds
 * are measured. The cache and the callback table, created on first use, are shared by all callers
 * and touched only under one lock.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A glyph's outline in HarfBuzz font units (1/<see cref="TextFonts.Units"/> of the size, y up):
/// verbs and their points, as the font's drawing functions gave them.
/// </summary>
internal sealed class GlyphOutline
{
    public const byte Move = 0, Line = 1, Quad = 2, Cubic = 3, Close = 4;
    public byte[] Verbs = Array.Empty<byte>();
    public float[] Points = Array.Empty<float>();
    /// <summary>
    /// Bounds of the stored points, control points included, so they can reach beyond the curve
    /// itself. They stay 0 when the glyph has no points.
    /// </summary>
    public float XMin, YMin, XMax, YMax;
    public bool IsEmpty => Verbs.Length == 0;
}

/// <summary>Reads glyph outlines through HarfBuzz's draw API (hb_font_draw_glyph), cached per font and glyph.</summary>
internal static unsafe partial class GlyphOutlines
{
    private const string Lib = "libHarfBuzzSharp";

    [LibraryImport(Lib)] private static partial IntPtr hb_draw_funcs_create();
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_make_immutable(IntPtr funcs);
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [LibraryImport(Lib)] private static partial void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [LibraryImport(Lib)] private static partial void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr drawData);

    private static readonly object gate = new();
    /// <summary>
    /// Entries are not removed, and every caller gets the same instance, so an outline must not be
    /// changed after it is returned.
    /// </summary>
    private static readonly Dictionary<(FontFile, uint), GlyphOutline> cache = new();
    private static IntPtr funcs;

    /// <summary>Collects one glyph's commands while HarfBuzz draws it.</summary>
    private sealed class Sink
    {
        public readonly List<byte> Verbs = new();
        public readonly List<float> Points = new();
        public bool Open;

        public void Add(byte verb, float x, float y) { Verbs.Add(verb); Points.Add(x); Points.Add(y); }
    }

    public static GlyphOutline Get(FontFile file, uint glyph)
    {
        // Held during the read as well, so a glyph is read once and the callback table is created
        // once.
        lock (gate)
        {
            if (cache.TryGetValue((file, glyph), out var o)) return o;
            o = Read(file, glyph);
            cache[(file, glyph)] = o;
            return o;
        }
    }

    private static GlyphOutline Read(FontFile file, uint glyph)
    {
        if (funcs == IntPtr.Zero) funcs = CreateFuncs();
        var sink = new Sink();
        // Native code can carry only a pointer, so the handle stands for the sink and keeps it
        // alive during the draw. The callbacks run inside that call, which is why it can be freed
        // straight after.
        var handle = GCHandle.Alloc(sink);
        try { hb_font_draw_glyph(file.Font.Handle, glyph, funcs, GCHandle.ToIntPtr(handle)); }
        finally { handle.Free(); }
        // Closes a last contour that HarfBuzz left open, so Move, Line, Line is stored as Move,
        // Line, Line, Close.
        if (sink.Open) sink.Verbs.Add(GlyphOutline.Close);
        var o = new GlyphOutline { Verbs = sink.Verbs.ToArray(), Points = sink.Points.ToArray() };
        if (o.Points.Length > 0)
        {
            // Starts from inverted extremes so that the first point sets all four bounds.
            o.XMin = o.YMin = float.MaxValue; o.XMax = o.YMax = float.MinValue;
            for (var i = 0; i < o.Points.Length; i += 2)
            {
                o.XMin = MathF.Min(o.XMin, o.Points[i]); o.XMax = MathF.Max(o.XMax, o.Points[i]);
                o.YMin = MathF.Min(o.YMin, o.Points[i + 1]); o.YMax = MathF.Max(o.YMax, o.Points[i + 1]);
            }
        }
        return o;
    }

    private static IntPtr CreateFuncs()
    {
        var f = hb_draw_funcs_create();
        // The user pointer stays zero because the sink arrives through the draw data, which lets
        // one table serve every glyph. All callbacks must be set before the table is made
        // immutable.
        hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(f, &ClosePath, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    private static Sink Of(IntPtr data) => (Sink)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var s = Of(data);
        // A new contour ends the one before it, so each Move in the list is matched by a Close.
        if (s.Open) s.Verbs.Add(GlyphOutline.Close);
        s.Add(GlyphOutline.Move, x, y);
        s.Open = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).Add(GlyphOutline.Line, x, y);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void QuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        var s = Of(data);
        s.Verbs.Add(GlyphOutline.Quad);
        s.Points.Add(cx); s.Points.Add(cy); s.Points.Add(x); s.Points.Add(y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        var s = Of(data);
        s.Verbs.Add(GlyphOutline.Cubic);
        s.Points.Add(c1x); s.Points.Add(c1y); s.Points.Add(c2x); s.Points.Add(c2y); s.Points.Add(x); s.Points.Add(y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user)
    {
        var s = Of(data);
        // A close with no open contour adds nothing, which prevents doubled Close verbs.
        if (s.Open) s.Verbs.Add(GlyphOutline.Close);
        s.Open = false;
    }
}
