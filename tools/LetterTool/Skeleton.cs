/*
 * Turns a filled shape into ordered point lists, all in pixel coordinates with y pointing down.
 * Strokes runs Thin, Edges, Prune and Chain in that order, each relying on the form the step
 * before leaves: Edges needs lines one pixel wide, and Chain needs the spurs gone, or they would
 * count as branches. Chain consumes the edges by setting their Used flag, so an edge list serves
 * for one call. Simplify and WithoutReversals stand apart and work on finished point lists;
 * Drafts.Letter applies them afterwards.
 */
using System.Numerics;

namespace LetterTool;

/// <summary>
/// First drafts of strokes from a glyph mask: thinning to a one-pixel skeleton, tracing it into
/// edges between end and junction points, pruning short spurs, then chaining edges into strokes
/// that go straight on through junctions. Strokes start at their top-left end, as hands start.
/// </summary>
internal static class Skeleton
{
    /// <summary>
    /// The eight neighbours clockwise from north. The order matters: Thin reads p[0], p[2], p[4]
    /// and p[6] as the straight directions and counts changes around the circle, and Edges takes
    /// the first neighbour that fits.
    /// </summary>
    private static readonly (int dx, int dy)[] ring = [(0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1)];

    public static List<List<Vector2>> Strokes(bool[,] mask, float spur)
    {
        var skel = Thin(mask);
        var edges = Edges(skel);
        // Removing a spur can leave the piece behind it with a free end, so the next round may
        // drop that too. Ends are counted afresh each round, and nesting deeper than three levels
        // stays.
        for (var round = 0; round < 3; round++) edges = Prune(edges, spur);
        return Chain(edges);
    }

    /// <summary>Zhang-Suen thinning.</summary>
    public static bool[,] Thin(bool[,] src)
    {
        int w = src.GetLength(0), h = src.GetLength(1);
        // Works on a copy, so the caller's mask keeps its full shape.
        var m = (bool[,])src.Clone();
        var changed = true;
        var remove = new List<(int, int)>();
        while (changed)
        {
            changed = false;
            // The two passes peel opposite sides. Taking both at once could wipe out a line two
            // pixels thick.
            for (var pass = 0; pass < 2; pass++)
            {
                remove.Clear();
                // The outermost rows and columns are skipped so that all eight neighbours exist;
                // set pixels there are never removed.
                for (var y = 1; y < h - 1; y++)
                    for (var x = 1; x < w - 1; x++)
                    {
                        if (!m[x, y]) continue;
                        var p = new bool[8];
                        for (var k = 0; k < 8; k++) p[k] = m[x + ring[k].dx, y + ring[k].dy];
                        var b = p.Count(v => v);
                        // Fewer than two neighbours means a line's end, which must stay or strokes
                        // would shrink away; more than six means the inside of the shape.
                        if (b < 2 || b > 6) continue;
                        var a = 0;
                        // Counts steps from off to on around the pixel. One means the neighbours
                        // form a single run, so removal cannot cut the line. A pixel with only
                        // north and south set has two such steps and stays.
                        for (var k = 0; k < 8; k++) if (!p[k] && p[(k + 1) % 8]) a++;
                        if (a != 1) continue;
                        // p[0]=N, p[2]=E, p[4]=S, p[6]=W
                        if (pass == 0 ? (p[0] && p[2] && p[4]) || (p[2] && p[4] && p[6]) : (p[0] && p[2] && p[6]) || (p[0] && p[4] && p[6])) continue;
                        remove.Add((x, y));
                    }
                // Removed only after the full scan, so every decision in a pass is based on the
                // same image and not on the scan order.
                foreach (var (x, y) in remove) m[x, y] = false;
                if (remove.Count > 0) changed = true;
            }
        }
        return m;
    }

    /// <summary>
    /// Counts set neighbours, with those outside the image as unset: 1 is a line's end, 2 a point
    /// along it, 3 or more a junction, 0 a lone pixel.
    /// </summary>
    private static int Degree(bool[,] m, int x, int y)
    {
        var n = 0;
        foreach (var (dx, dy) in ring)
        {
            int nx = x + dx, ny = y + dy;
            if (nx >= 0 && ny >= 0 && nx < m.GetLength(0) && ny < m.GetLength(1) && m[nx, ny]) n++;
        }
        return n;
    }

    /// <summary>
    /// A run of pixels in walking order, from A to B; on a closed loop the two are equal. A and B
    /// need at least one pixel.
    /// </summary>
    public sealed class Edge
    {
        public List<(int X, int Y)> Pixels = new();
        public bool Used;
        public (int, int) A => Pixels[0];
        public (int, int) B => Pixels[^1];
        /// <summary>
        /// Summed again on each read: a straight step adds 1, a diagonal one about 1.41.
        /// </summary>
        public float Length
        {
            get
            {
                var l = 0f;
                for (var i = 1; i < Pixels.Count; i++) l += MathF.Sqrt(Sq(Pixels[i].X - Pixels[i - 1].X) + Sq(Pixels[i].Y - Pixels[i - 1].Y));
                return l;
            }
        }
        private static float Sq(float v) => v * v;
    }

    /// <summary>Edges of the skeleton between nodes (ends and junctions); closed loops become one edge from their top pixel.</summary>
    public static List<Edge> Edges(bool[,] m)
    {
        int w = m.GetLength(0), h = m.GetLength(1);
        bool IsNode(int x, int y) => Degree(m, x, y) != 2;
        // Steps already taken, with their direction. Together with the reversed last step added
        // after each walk, it stops an edge from being traced again from its far node.
        var visitedStep = new HashSet<((int, int), (int, int))>();
        // Pixels reached from some node. What is still unmarked after the first scan belongs to
        // loops without nodes or is a lone pixel.
        var seen = new bool[w, h];
        var edges = new List<Edge>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!m[x, y] || !IsNode(x, y)) continue;
                foreach (var (dx, dy) in ring)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h || !m[nx, ny]) continue;
                    if (visitedStep.Contains(((x, y), (nx, ny)))) continue;
                    var edge = new Edge();
                    edge.Pixels.Add((x, y));
                    (int, int) prev = (x, y), cur = (nx, ny);
                    visitedStep.Add((prev, cur));
                    while (true)
                    {
                        edge.Pixels.Add(cur);
                        seen[cur.Item1, cur.Item2] = true;
                        if (IsNode(cur.Item1, cur.Item2)) break;
                        (int, int)? next = null;
                        foreach (var (ex, ey) in ring)
                        {
                            var c = (cur.Item1 + ex, cur.Item2 + ey);
                            if (c == prev || c.Item1 < 0 || c.Item2 < 0 || c.Item1 >= w || c.Item2 >= h || !m[c.Item1, c.Item2]) continue;
                            // Refusing pixels already on the edge makes each step add a new one,
                            // so the walk must end.
                            if (edge.Pixels.Count > 1 && edge.Pixels.Contains(c)) continue;
                            next = c;
                            break;
                        }
                        if (next == null) break;
                        visitedStep.Add((cur, next.Value));
                        prev = cur;
                        cur = next.Value;
                    }
                    // Records the way back from the far end, so the scan does not follow the same
                    // edge again when it gets to that node. The walk has added at least two pixels
                    // by now.
                    visitedStep.Add((edge.Pixels[^1], edge.Pixels[^2]));
                    seen[x, y] = true;
                    if (edge.Pixels.Count > 1) edges.Add(edge);
                }
            }
        // Loops without any node: start at the top pixel and go round.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The scan goes row by row, so the first unmarked pixel met is the leftmost in the
                // loop's top row.
                if (!m[x, y] || seen[x, y]) continue;
                var edge = new Edge();
                (int, int) cur = (x, y), prev = (-9, -9);
                while (true)
                {
                    edge.Pixels.Add(cur);
                    seen[cur.Item1, cur.Item2] = true;
                    (int, int)? next = null;
                    // Counter-clockwise from the top: try the left-hand neighbours first.
                    foreach (var (ex, ey) in ring.Reverse())
                    {
                        var c = (cur.Item1 + ex, cur.Item2 + ey);
                        if (c == prev || c.Item1 < 0 || c.Item2 < 0 || c.Item1 >= w || c.Item2 >= h || !m[c.Item1, c.Item2] || seen[c.Item1, c.Item2]) continue;
                        next = c;
                        break;
                    }
                    if (next == null) break;
                    prev = cur;
                    cur = next.Value;
                }
                // Repeats the start pixel. Simplify and Drafts.Letter recognise a loop by its
                // equal first and last points.
                edge.Pixels.Add((x, y));
                // Asks for at least three different pixels plus the repeated start. A lone pixel
                // gives only two entries and is dropped here.
                if (edge.Pixels.Count > 3) edges.Add(edge);
            }
        return edges;
    }

    private static List<Edge> Prune(List<Edge> edges, float spur)
    {
        // How many edge ends meet at each pixel; 1 marks a free end. A closed loop counts its own
        // pixel twice and so never looks free.
        var count = new Dictionary<(int, int), int>();
        foreach (var e in edges) { Inc(e.A); Inc(e.B); }
        var kept = edges.Where(e =>
        {
            // Below this length only edges with exactly one free end go. A short bridge between
            // two junctions has none and stays, which keeps the shape connected.
            if (e.Length >= spur) return true;
            var aEnd = count[e.A] == 1;
            var bEnd = count[e.B] == 1;
            // A short piece hanging off a junction is noise; an isolated short piece is a dot worth keeping.
            return !(aEnd ^ bEnd);
        }).ToList();
        return kept;

        void Inc((int, int) p) => count[p] = count.TryGetValue(p, out var c) ? c + 1 : 1;
    }

    /// <summary>Junction pixels that touch each other count as one node.</summary>
    private static (int, int) NodeKey((int X, int Y) p, Dictionary<(int, int), (int, int)> merged) => merged.TryGetValue(p, out var k) ? k : p;

    private static List<List<Vector2>> Chain(List<Edge> edges)
    {
        // Merge adjacent node pixels (junction clusters).
        var nodes = edges.SelectMany(e => new[] { e.A, e.B }).Distinct().ToList();
        // Maps a node pixel to the one that stands for its cluster; pixels without an entry stand
        // for themselves. With (10, 10), (12, 11) and (14, 12) in that order, the third is near
        // only the second, yet all three get the key (10, 10).
        var merged = new Dictionary<(int, int), (int, int)>();
        foreach (var n in nodes)
            foreach (var o in nodes)
                if (o != n && Math.Abs(o.Item1 - n.Item1) <= 2 && Math.Abs(o.Item2 - n.Item2) <= 2)
                {
                    var key = NodeKey(n, merged);
                    merged[o] = key;
                }
        // Edge ends per cluster rather than per pixel, so a junction spread over several pixels is
        // not mistaken for free ends.
        var degree = new Dictionary<(int, int), int>();
        foreach (var e in edges)
        {
            var a = NodeKey(e.A, merged); var b = NodeKey(e.B, merged);
            degree[a] = degree.GetValueOrDefault(a) + 1;
            degree[b] = degree.GetValueOrDefault(b) + 1;
        }
        var strokes = new List<List<Vector2>>();
        // Each round uses up at least one edge, so the loop ends, and every edge lands in exactly
        // one stroke.
        while (edges.Any(e => !e.Used))
        {
            // Start at the top-left free end; else the top-left end of any edge left.
            var free = edges.Where(e => !e.Used).ToList();
            (Edge edge, bool forward) start = (free[0], true);
            var best = float.MaxValue;
            foreach (var e in free)
                foreach (var fwd in new[] { true, false })
                {
                    var p = fwd ? e.A : e.B;
                    var isEnd = degree[NodeKey(p, merged)] == 1;
                    // Lower is nearer the top left, and the 10000 puts free ends ahead of joined
                    // ones. A free end at (50, 40) scores 74 and beats a junction at (5, 5) with
                    // 10008.
                    var score = p.Item1 + 0.6f * p.Item2 + (isEnd ? 0 : 10000);
                    if (score < best) { best = score; start = (e, fwd); }
                }
            var stroke = new List<Vector2>();
            var (cur, forward) = start;
            while (true)
            {
                cur.Used = true;
                var px = forward ? cur.Pixels : Enumerable.Reverse(cur.Pixels).ToList();
                // Later edges skip their first pixel, which is the node just reached or one in the
                // same cluster.
                foreach (var p in px.Skip(stroke.Count == 0 ? 0 : 1)) stroke.Add(new Vector2(p.Item1, p.Item2));
                var end = NodeKey(forward ? cur.B : cur.A, merged);
                var dirIn = Direction(stroke, fromEnd: true);
                Edge? nextEdge = null; var nextForward = true; var bestTurn = 0.5f; // cos of 60 degrees
                foreach (var e in edges.Where(e => !e.Used))
                {
                    foreach (var fwd in new[] { true, false })
                    {
                        // Tries both ends, since an edge may have been traced towards this node or
                        // away from it.
                        if (NodeKey(fwd ? e.A : e.B, merged) != end) continue;
                        var pts = (fwd ? e.Pixels : Enumerable.Reverse(e.Pixels).ToList()).Select(p => new Vector2(p.Item1, p.Item2)).ToList();
                        var dirOut = Direction(pts, fromEnd: false);
                        var cos = Vector2.Dot(dirIn, dirOut);
                        // The straightest way on wins. A bend of 45 degrees (cosine 0.71) is
                        // followed, while a right angle (0) ends the stroke and leaves that edge
                        // for another.
                        if (cos > bestTurn) { bestTurn = cos; nextEdge = e; nextForward = fwd; }
                    }
                }
                if (nextEdge == null) break;
                cur = nextEdge;
                forward = nextForward;
            }
            strokes.Add(stroke);
        }
        return strokes;
    }

    /// <summary>The direction at one end of a pixel run, over its first or last eight pixels.</summary>
    private static Vector2 Direction(List<Vector2> pts, bool fromEnd)
    {
        if (pts.Count < 2) return Vector2.UnitX;
        // Measuring across several pixels evens out the staircase, as single steps point only in
        // multiples of 45 degrees. A run of 5 points uses all 4 steps.
        var span = Math.Min(8, pts.Count - 1);
        var d = fromEnd ? pts[^1] - pts[^(1 + span)] : pts[span] - pts[0];
        return d.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    /// <summary>Drops points where the run doubles back on itself (thinning knots at junctions).</summary>
    public static List<Vector2> WithoutReversals(List<Vector2> pts)
    {
        var result = new List<Vector2>(pts);
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 1; i < result.Count - 1; i++)
            {
                var a = result[i] - result[i - 1];
                var b = result[i + 1] - result[i];
                // -0.7 is a turn of about 134 degrees. In (0, 0), (10, 0), (2, 1) the cosine is
                // about -0.99, so the middle point goes. Steps of no length are tested first
                // because they cannot be normalized.
                if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f || Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) < -0.7f)
                {
                    result.RemoveAt(i);
                    changed = true;
                    // Starts over, since the removal joins two points whose angles have not been
                    // checked. The first and last points always stay.
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>Ramer-Douglas-Peucker simplification.</summary>
    public static List<Vector2> Simplify(List<Vector2> pts, float tolerance)
    {
        if (pts.Count < 3) return new List<Vector2>(pts);
        var keep = new bool[pts.Count];
        keep[0] = keep[^1] = true;
        var closed = Vector2.Distance(pts[0], pts[^1]) < 1e-3f;
        if (closed)
        {
            // A loop: split at its farthest point so both halves simplify.
            var far = 0; var fd = 0f;
            for (var i = 1; i < pts.Count - 1; i++) { var d = Vector2.Distance(pts[0], pts[i]); if (d > fd) { fd = d; far = i; } }
            // With both ends in one place there is no base line to measure from; the far point
            // gives each half one.
            keep[far] = true;
            Rdp(pts, 0, far, tolerance, keep);
            Rdp(pts, far, pts.Count - 1, tolerance, keep);
        }
        else Rdp(pts, 0, pts.Count - 1, tolerance, keep);
        var result = new List<Vector2>();
        for (var i = 0; i < pts.Count; i++) if (keep[i]) result.Add(pts[i]);
        return result;
    }

    /// <summary>
    /// Marks the points to keep strictly between a and b; the caller has already marked those two.
    /// Only a point farther than tol from the line counts: with tol 1, (5, 0.4) between (0, 0) and
    /// (10, 0) is dropped, while (5, 3) is kept and both halves are checked again.
    /// </summary>
    private static void Rdp(List<Vector2> pts, int a, int b, float tol, bool[] keep)
    {
        if (b <= a + 1) return;
        var best = -1; var bestD = tol;
        for (var i = a + 1; i < b; i++)
        {
            var d = SegmentDistance(pts[i], pts[a], pts[b]);
            if (d > bestD) { bestD = d; best = i; }
        }
        if (best < 0) return;
        keep[best] = true;
        Rdp(pts, a, best, tol, keep);
        Rdp(pts, best, b, tol, keep);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // The clamp measures to the nearer end when p lies beyond the segment; a segment of no
        // length is treated as the point a.
        var t = len < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
