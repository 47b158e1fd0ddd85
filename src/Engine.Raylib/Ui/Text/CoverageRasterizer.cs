namespace Engine.Desktop;

/// <summary>A glyph's coverage (0..1 per pixel) and where it sits in the canvas.</summary>
internal sealed class CoverageMask
{
    public int X, Y, Width, Height;
    public float[] Coverage = Array.Empty<float>();
}

/// <summary>
/// Scanline rasteriser with exact area coverage: outlines are flattened into line segments whose
/// signed areas are accumulated per cell, then summed along each row (non-zero winding). A mask
/// can instead cover the shape grown by a disc (the outline stroke), from the union of the filled
/// spans and every edge's capsule on sub-scanlines, and the contours can be pushed out along their
/// normals first (fake bold).
/// </summary>
internal sealed class CoverageRasterizer
{
    /// <summary>Largest distance of a flattened curve from the true one, in pixels.</summary>
    private const float Tolerance = 0.1f;

    private float[] xy = new float[256];
    private int points;
    private int[] ends = new int[16];
    private int contours;
    private float[] area = Array.Empty<float>();
    private float[] scratch = new float[256];

    public bool IsEmpty => points == 0;

    public void Clear() { points = 0; contours = 0; }

    /// <summary>Adds an outline scaled by <paramref name="k"/> (font units to pixels), y flipped, at (ox, oy).</summary>
    public void Add(GlyphOutline o, float ox, float oy, float k)
    {
        var p = o.Points;
        var pi = 0;
        float cx = 0, cy = 0;
        var open = false;
        foreach (var verb in o.Verbs)
        {
            switch (verb)
            {
                case GlyphOutline.Move:
                    if (open) EndContour();
                    cx = ox + p[pi] * k; cy = oy - p[pi + 1] * k; pi += 2;
                    Point(cx, cy);
                    open = true;
                    break;
                case GlyphOutline.Line:
                    cx = ox + p[pi] * k; cy = oy - p[pi + 1] * k; pi += 2;
                    Point(cx, cy);
                    break;
                case GlyphOutline.Quad:
                {
                    float x1 = ox + p[pi] * k, y1 = oy - p[pi + 1] * k, x2 = ox + p[pi + 2] * k, y2 = oy - p[pi + 3] * k;
                    pi += 4;
                    var ddx = cx - 2 * x1 + x2; var ddy = cy - 2 * y1 + y2;
                    var n = Segments(MathF.Sqrt(ddx * ddx + ddy * ddy) / 4);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n; var u = 1 - t;
                        Point(u * u * cx + 2 * u * t * x1 + t * t * x2, u * u * cy + 2 * u * t * y1 + t * t * y2);
                    }
                    cx = x2; cy = y2;
                    break;
                }
                case GlyphOutline.Cubic:
                {
                    float x1 = ox + p[pi] * k, y1 = oy - p[pi + 1] * k, x2 = ox + p[pi + 2] * k, y2 = oy - p[pi + 3] * k;
                    float x3 = ox + p[pi + 4] * k, y3 = oy - p[pi + 5] * k;
                    pi += 6;
                    var ax = MathF.Abs(cx - 2 * x1 + x2) + MathF.Abs(x1 - 2 * x2 + x3);
                    var ay = MathF.Abs(cy - 2 * y1 + y2) + MathF.Abs(y1 - 2 * y2 + y3);
                    var n = Segments(MathF.Sqrt(ax * ax + ay * ay) * 3 / 8);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n; var u = 1 - t;
                        float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
                        Point(a * cx + b * x1 + c * x2 + d * x3, a * cy + b * y1 + c * y2 + d * y3);
                    }
                    cx = x3; cy = y3;
                    break;
                }
                case GlyphOutline.Close:
                    if (open) EndContour();
                    open = false;
                    break;
            }
        }
        if (open) EndContour();
    }

    /// <summary>Pieces for a curve whose one-chord error is <paramref name="error"/>: the error falls with their square.</summary>
    private static int Segments(float error) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(error / Tolerance)), 1, 64);

    private void Point(float x, float y)
    {
        var start = contours == 0 ? 0 : ends[contours - 1];
        if (points > start)
        {
            var lx = xy[2 * points - 2]; var ly = xy[2 * points - 1];
            if (MathF.Abs(lx - x) < 1e-4f && MathF.Abs(ly - y) < 1e-4f) return;
        }
        if (2 * points + 2 > xy.Length) Array.Resize(ref xy, xy.Length * 2);
        xy[2 * points] = x; xy[2 * points + 1] = y;
        points++;
    }

    private void EndContour()
    {
        var start = contours == 0 ? 0 : ends[contours - 1];
        // A closing point equal to the first one is implied.
        if (points - start > 1 && MathF.Abs(xy[2 * start] - xy[2 * points - 2]) < 1e-4f && MathF.Abs(xy[2 * start + 1] - xy[2 * points - 1]) < 1e-4f) points--;
        if (points - start < 3) { points = start; return; }
        if (contours == ends.Length) Array.Resize(ref ends, ends.Length * 2);
        ends[contours++] = points;
    }

    /// <summary>
    /// Pushes every contour out by <paramref name="r"/> pixels along its vertex normals (mitred, limit 4),
    /// outward from the filled side, so counters shrink and strokes thicken.
    /// </summary>
    public void Embolden(float r)
    {
        if (r <= 0 || points == 0) return;
        double total = 0;
        for (int c = 0, s = 0; c < contours; s = ends[c], c++)
            for (var i = s; i < ends[c]; i++)
            {
                var j = i + 1 == ends[c] ? s : i + 1;
                total += (double)xy[2 * i] * xy[2 * j + 1] - (double)xy[2 * j] * xy[2 * i + 1];
            }
        var sign = total >= 0 ? 1f : -1f;
        if (scratch.Length < 2 * points) scratch = new float[xy.Length];
        for (int c = 0, s = 0; c < contours; s = ends[c], c++)
        {
            var e = ends[c];
            for (var i = s; i < e; i++)
            {
                var prev = i == s ? e - 1 : i - 1;
                var next = i + 1 == e ? s : i + 1;
                float x = xy[2 * i], y = xy[2 * i + 1];
                float ex1 = x - xy[2 * prev], ey1 = y - xy[2 * prev + 1];
                float ex2 = xy[2 * next] - x, ey2 = xy[2 * next + 1] - y;
                var l1 = MathF.Sqrt(ex1 * ex1 + ey1 * ey1); var l2 = MathF.Sqrt(ex2 * ex2 + ey2 * ey2);
                float nx = 0, ny = 0;
                if (l1 > 0 && l2 > 0)
                {
                    // Outward normals of both edges (right of the direction for a positive area).
                    float n1x = sign * ey1 / l1, n1y = -sign * ex1 / l1, n2x = sign * ey2 / l2, n2y = -sign * ex2 / l2;
                    var dot = n1x * n2x + n1y * n2y;
                    var d = MathF.Max(1 + dot, 2f / 16); // mitre length 1/cos(half angle), at most 4
                    nx = (n1x + n2x) / d; ny = (n1y + n2y) / d;
                }
                scratch[2 * i] = x + nx * r; scratch[2 * i + 1] = y + ny * r;
            }
        }
        (xy, scratch) = (scratch, xy);
    }

    /// <summary>
    /// Rasterises the contours, grown by a disc of radius <paramref name="grow"/> pixels when it is
    /// positive, into <paramref name="mask"/>. False when nothing is covered.
    /// </summary>
    public bool Rasterize(float grow, CoverageMask mask)
    {
        if (points == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < points; i++)
        {
            x0 = MathF.Min(x0, xy[2 * i]); x1 = MathF.Max(x1, xy[2 * i]);
            y0 = MathF.Min(y0, xy[2 * i + 1]); y1 = MathF.Max(y1, xy[2 * i + 1]);
        }
        // A pixel of room on the left: rounding can put a point a hair before the first column.
        var margin = grow > 0 ? grow + 1 : 0;
        var mx = (int)MathF.Floor(x0 - margin) - 1; var my = (int)MathF.Floor(y0 - margin);
        var w = (int)MathF.Ceiling(x1 + margin) - mx + 1; var h = (int)MathF.Ceiling(y1 + margin) - my + 1;
        if (w <= 0 || h <= 0 || (long)w * h > 4096L * 4096) return false;
        mask.X = mx; mask.Y = my; mask.Width = w; mask.Height = h;
        var n = w * h;
        if (mask.Coverage.Length < n) mask.Coverage = new float[Math.Max(n, mask.Coverage.Length * 2)];
        var stride = w + 2;
        if (area.Length < stride * h) area = new float[Math.Max(stride * h, area.Length * 2)];
        Array.Clear(area, 0, stride * h);

        for (int c = 0, s = 0; c < contours; s = ends[c], c++)
            for (var i = s; i < ends[c]; i++)
            {
                var j = i + 1 == ends[c] ? s : i + 1;
                Line(xy[2 * i] - mx, xy[2 * i + 1] - my, xy[2 * j] - mx, xy[2 * j + 1] - my, stride, h);
            }

        Accumulate(mask, stride, windingAbsolute: true);
        if (grow > 0) Grow(grow, mask);
        return true;
    }

    /// <summary>Adds the signed area of one edge to the cells it crosses (font-rs' accumulation).</summary>
    private void Line(float ax, float ay, float bx, float by, int stride, int h)
    {
        if (MathF.Abs(ay - by) <= 1e-6f) return;
        float dir;
        if (ay < by) dir = 1; else { dir = -1; (ax, bx) = (bx, ax); (ay, by) = (by, ay); }
        var dxdy = (bx - ax) / (by - ay);
        var x = ax;
        if (ay < 0) x -= ay * dxdy;
        x = MathF.Max(0, x);
        var yStart = Math.Max(0, (int)ay);
        var yEnd = Math.Min(h, (int)MathF.Ceiling(by));
        var a = area;
        for (var y = yStart; y < yEnd; y++)
        {
            var line = y * stride;
            var dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            var xnext = MathF.Max(0, x + dxdy * dy);
            var d = dy * dir;
            float xa, xb;
            if (x < xnext) { xa = x; xb = xnext; } else { xa = xnext; xb = x; }
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xai < 0) { x = xnext; continue; }
            if (xbi <= xai + 1)
            {
                var xmf = 0.5f * (x + xnext) - xaFloor;
                a[line + xai] += d - d * xmf;
                a[line + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1 / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                a[line + xai] += d * a0;
                if (xbi == xai + 2) a[line + xai + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - xaf);
                    a[line + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) a[line + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    a[line + xbi - 1] += d * (1 - a2 - am);
                }
                a[line + xbi] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>Sub-scanlines per pixel row for grown shapes.</summary>
    private const int Sub = 8;

    private int[] spanLine = new int[1024];
    private float[] spanA = new float[1024], spanB = new float[1024];
    private float[] sortedA = new float[1024], sortedB = new float[1024];
    private int[] lineStart = Array.Empty<int>();
    private int[] lineFill = Array.Empty<int>();
    private float[] crossX = new float[64];
    private int[] crossW = new int[64];

    /// <summary>
    /// Replaces the coverage with that of the shape grown by a disc of radius r (its Minkowski sum):
    /// on each of <see cref="Sub"/> sub-scanlines per row, the union of every edge's capsule and of
    /// the filled spans, each added with exact horizontal cover.
    /// </summary>
    private void Grow(float r, CoverageMask mask)
    {
        int w = mask.Width, h = mask.Height, lines = h * Sub;
        var count = 0;
        if (lineStart.Length < lines + 1) { lineStart = new int[lines + 1]; lineFill = new int[lines + 1]; }
        // Capsules round each edge, in mask space, one span per sub-scanline they reach.
        for (int c = 0, s = 0; c < contours; s = ends[c], c++)
            for (var i = s; i < ends[c]; i++)
            {
                var j = i + 1 == ends[c] ? s : i + 1;
                float ax = xy[2 * i] - mask.X, ay = xy[2 * i + 1] - mask.Y, bx = xy[2 * j] - mask.X, by = xy[2 * j + 1] - mask.Y;
                var l0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(ay, by) - r) * Sub - 0.5f));
                var l1 = Math.Min(lines - 1, (int)MathF.Floor((MathF.Max(ay, by) + r) * Sub - 0.5f));
                float ex = bx - ax, ey = by - ay;
                var len = MathF.Sqrt(ex * ex + ey * ey);
                float ux = len > 0 ? ex / len : 1, uy = len > 0 ? ey / len : 0;
                for (var l = l0; l <= l1; l++)
                {
                    var y = (l + 0.5f) / Sub;
                    float lo = float.MaxValue, hi = float.MinValue;
                    Disc(ax, ay, y, r, ref lo, ref hi);
                    Disc(bx, by, y, r, ref lo, ref hi);
                    if (len > 0) Slab(ax, ay, ux, uy, len, y, r, ref lo, ref hi);
                    if (lo < hi) AddSpan(ref count, l, lo, hi);
                }
            }
        // The filled inside (non-zero winding): each edge's crossings, bucketed by sub-scanline.
        Array.Clear(lineFill, 0, lines + 1);
        var crossings = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (int c = 0, s = 0; c < contours; s = ends[c], c++)
                for (var i = s; i < ends[c]; i++)
                {
                    var j = i + 1 == ends[c] ? s : i + 1;
                    float ax = xy[2 * i] - mask.X, ay = xy[2 * i + 1] - mask.Y, bx = xy[2 * j] - mask.X, by = xy[2 * j + 1] - mask.Y;
                    if (ay == by) continue;
                    var up = by > ay;
                    float top = up ? ay : by, bottom = up ? by : ay;
                    // Sub-scanline centres y with top <= y < bottom.
                    var l0 = Math.Max(0, (int)MathF.Ceiling(top * Sub - 0.5f));
                    var l1 = Math.Min(lines - 1, (int)MathF.Ceiling(bottom * Sub - 0.5f) - 1);
                    if (pass == 0) { for (var l = l0; l <= l1; l++) lineFill[l + 1]++; continue; }
                    var dxdy = (bx - ax) / (by - ay);
                    for (var l = l0; l <= l1; l++)
                    {
                        var y = (l + 0.5f) / Sub;
                        var at = lineStart[l] + lineFill[l]++;
                        crossX[at] = ax + (y - ay) * dxdy;
                        crossW[at] = up ? 1 : -1;
                    }
                }
            if (pass == 0)
            {
                for (var l = 0; l < lines; l++) lineFill[l + 1] += lineFill[l];
                crossings = lineFill[lines];
                Array.Copy(lineFill, lineStart, lines + 1);
                Array.Clear(lineFill, 0, lines + 1);
                if (crossX.Length < crossings) { crossX = new float[crossings * 2]; crossW = new int[crossings * 2]; }
            }
        }
        for (var l = 0; l < lines; l++)
        {
            int c0 = lineStart[l], nc = lineFill[l];
            if (nc < 2) continue;
            Array.Sort(crossX, crossW, c0, nc);
            var wind = 0;
            for (var k = c0; k < c0 + nc - 1; k++)
            {
                wind += crossW[k];
                if (wind != 0 && crossX[k + 1] > crossX[k]) AddSpan(ref count, l, crossX[k], crossX[k + 1]);
            }
        }
        // Bucket the spans by sub-scanline, then merge each line's and add its cover.
        Array.Clear(lineStart, 0, lines + 1);
        for (var k = 0; k < count; k++) lineStart[spanLine[k] + 1]++;
        for (var l = 0; l < lines; l++) lineStart[l + 1] += lineStart[l];
        Array.Copy(lineStart, lineFill, lines + 1);
        if (sortedA.Length < count) { sortedA = new float[spanA.Length]; sortedB = new float[spanA.Length]; }
        for (var k = 0; k < count; k++) { var at = lineFill[spanLine[k]]++; sortedA[at] = spanA[k]; sortedB[at] = spanB[k]; }

        var stride = w + 2;
        Array.Clear(area, 0, stride * h);
        const float wgt = 1f / Sub;
        for (var l = 0; l < lines; l++)
        {
            int s0 = lineStart[l], s1 = lineStart[l + 1];
            if (s0 == s1) continue;
            Array.Sort(sortedA, sortedB, s0, s1 - s0);
            var row = l / Sub * stride;
            float a = sortedA[s0], b = sortedB[s0];
            for (var k = s0 + 1; k <= s1; k++)
            {
                if (k < s1 && sortedA[k] <= b) { b = MathF.Max(b, sortedB[k]); continue; }
                Cover(row, Math.Max(0, a), Math.Min(w, b), wgt);
                if (k < s1) { a = sortedA[k]; b = sortedB[k]; }
            }
        }
        Accumulate(mask, stride, windingAbsolute: false);
    }

    /// <summary>
    /// Sums each row's cell areas left to right into the mask's coverage, clamped to [0, 1]: of the
    /// sum's size when <paramref name="windingAbsolute"/> (non-zero winding, either direction fills).
    /// </summary>
    private void Accumulate(CoverageMask mask, int stride, bool windingAbsolute)
    {
        var cov = mask.Coverage;
        int w = mask.Width, h = mask.Height;
        for (var y = 0; y < h; y++)
        {
            float acc = 0;
            var row = y * stride;
            for (var x = 0; x < w; x++)
            {
                acc += area[row + x];
                cov[y * w + x] = windingAbsolute ? MathF.Min(MathF.Abs(acc), 1f) : Math.Clamp(acc, 0f, 1f);
            }
        }
    }

    private void AddSpan(ref int count, int line, float a, float b)
    {
        if (count == spanA.Length)
        {
            Array.Resize(ref spanA, count * 2); Array.Resize(ref spanB, count * 2); Array.Resize(ref spanLine, count * 2);
        }
        spanLine[count] = line; spanA[count] = a; spanB[count] = b;
        count++;
    }

    /// <summary>Adds <paramref name="wgt"/> times the cover of [a, b] to the row's cells (summed along the row later).</summary>
    private void Cover(int row, float a, float b, float wgt)
    {
        if (b <= a) return;
        var ia = (int)a; var fa = a - ia;
        var ib = (int)b; var fb = b - ib;
        area[row + ia] += wgt * (1 - fa); area[row + ia + 1] += wgt * fa;
        area[row + ib] -= wgt * (1 - fb); area[row + ib + 1] -= wgt * fb;
    }

    /// <summary>Widens [lo, hi] by where a disc crosses the line at y.</summary>
    private static void Disc(float cx, float cy, float y, float r, ref float lo, ref float hi)
    {
        var dy = y - cy;
        var q = r * r - dy * dy;
        if (q < 0) return;
        var dx = MathF.Sqrt(q);
        lo = MathF.Min(lo, cx - dx); hi = MathF.Max(hi, cx + dx);
    }

    /// <summary>Widens [lo, hi] by where the rectangle of half-width r along an edge crosses the line at y.</summary>
    private static void Slab(float ax, float ay, float ux, float uy, float len, float y, float r, ref float lo, ref float hi)
    {
        // Along the edge: 0 <= (x-ax)ux + (y-ay)uy <= len; across: |-(x-ax)uy + (y-ay)ux| <= r.
        float x0 = float.MinValue, x1 = float.MaxValue;
        var dy = y - ay;
        if (!Clip(ux, dy * uy, 0, len, ref x0, ref x1)) return;
        if (!Clip(-uy, dy * ux, -r, r, ref x0, ref x1)) return;
        if (x0 > x1) return;
        lo = MathF.Min(lo, ax + x0); hi = MathF.Max(hi, ax + x1);
    }

    /// <summary>Narrows [x0, x1] to where min <= k*x + c <= max.</summary>
    private static bool Clip(float k, float c, float min, float max, ref float x0, ref float x1)
    {
        if (MathF.Abs(k) < 1e-9f) return c >= min && c <= max;
        float t0 = (min - c) / k, t1 = (max - c) / k;
        if (t0 > t1) (t0, t1) = (t1, t0);
        x0 = MathF.Max(x0, t0); x1 = MathF.Min(x1, t1);
        return x0 <= x1;
    }
}
