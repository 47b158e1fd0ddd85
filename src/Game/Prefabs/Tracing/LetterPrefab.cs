/*
 * Turns a letter record into a game object that can be traced with a finger. Build scales the root
 * with ScaleOf, draws the guides with Track and StartMark, then makes a PathManager with Stroke
 * and a checkpoint chain with Chain for each stroke. Strokes, checkpoints and chains are matched
 * by index, and each chain's last node points to the next chain, which sets the tracing order.
 * Child positions are in the font's em units, and the root's scale alone turns them into world
 * units.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Music.Quillet2;
using Vintrel.Gameplay.Nemblet;

namespace Game.Prefabs.Tracing;

/// <summary>
/// Builds a letter object from its record: a white track with a dashed guide under every stroke
/// (the carrier's in grey), the strokes themselves (waypoints, line, fill) and their checkpoint chains.
/// </summary>
public static class LetterPrefab
{
    /// <summary>
    /// Chain gives this tag to each node's relay entry, so the object that does the touching must
    /// carry the same tag.
    /// </summary>
    public const string HitboxTag = "TouchHitbox";
    /// <summary>World units per em of the font.</summary>
    public const float EmScale = 4.4f;
    /// <summary>The widest a letter may be on screen, in world units.</summary>
    public const float MaxWidth = 4.6f;
    /// <summary>
    /// Wider than StrokeWidth by 0.14, which leaves 0.07 of the band showing on each side of a
    /// filled stroke.
    /// </summary>
    public const float TrackWidth = 0.5f;
    public const float StrokeWidth = 0.36f;
    public const float NodeRadius = 0.3f;

    public static readonly Color StrokeColour = new(0.42f, 0.3f, 0.78f);

    /// <summary>The letter's local scale: the em scale, smaller for letters wider than the screen allows.</summary>
    public static float ScaleOf(LetterRecord letter)
    {
        // Carrier points count towards the width too. Max and Min throw on an empty sequence, so a
        // letter without points gets width 0 and falls through to EmScale without a division.
        var all = letter.Strokes.Concat(letter.Carrier).SelectMany(s => s).ToList();
        var width = all.Count == 0 ? 0 : all.Max(p => p.X) - all.Min(p => p.X);
        // A width of 1 em gives 4.4, within 4.6, and keeps the scale 4.4. A width of 1.15 would
        // give 5.06, so the scale becomes 4.6 / 1.15 = 4.
        return width * EmScale > MaxWidth ? MaxWidth / width : EmScale;
    }

    public static GameObject Build(LetterRecord letter)
    {
        var root = new GameObject($"Letter {letter.Glyph}");
        var scale = ScaleOf(letter);
        root.Transform.LocalScale = new Vector3(scale);
        var alphabet = root.AddComponent<Alphabet>();
        var guides = new GameObject("Guides", root.Transform);
        foreach (var c in letter.Carrier) Track(guides.Transform, c, new Color(0.82f, 0.82f, 0.88f), dashed: false);
        foreach (var s in letter.Strokes) Track(guides.Transform, s, new Color(1, 1, 1), dashed: true);
        // Reads the first point of each stroke, so a stroke must have at least one, even though
        // Track accepts shorter ones.
        for (var i = 0; i < letter.Strokes.Count; i++) StartMark(guides.Transform, letter.Strokes[i], i);

        var strokes = new PathManager[letter.Strokes.Count];
        var chains = new TouchPathTrackingController[letter.Strokes.Count];
        for (var i = 0; i < letter.Strokes.Count; i++)
        {
            // The stroke comes first because the nodes of its chain keep a reference to it. The
            // record needs a checkpoint list for every stroke index.
            strokes[i] = Stroke(root.Transform, letter.Strokes[i], i);
            chains[i] = Chain(root.Transform, letter.Checkpoints[i], strokes[i], i);
        }
        // With three strokes, the last node of chain 0 leads to chain 1 and that of chain 1 to
        // chain 2, while the final chain gets no successor. Each chain before the final one needs
        // at least one node, since ^1 throws on an empty list.
        for (var i = 0; i + 1 < chains.Length; i++)
        {
            var last = chains[i].touchTrackingNodes[^1];
            if (last != null) last.nextTouchPath = chains[i + 1];
        }
        if (chains.Length > 0) chains[0].isStartWith = true;
        alphabet.LineDraw = strokes;
        alphabet.touchTracking = chains;
        return root;
    }

    /// <summary>
    /// Samples a smooth curve through PathRenderer's own spacing and GetPoint, the class that also
    /// serves the stroke's fill line. The end points are doubled so the curve has a neighbour
    /// beyond each end: p0, p1, p2 become p0, p0, p1, p2, p2.
    /// </summary>
    private static Vector3[] Curve(Vector2[] points)
    {
        var control = new Vector3[points.Length + 2];
        for (var i = 0; i < points.Length; i++) control[i + 1] = new Vector3(points[i], 0);
        control[0] = control[1];
        control[^1] = control[^2];
        var n = PathRenderer.PointCount(PathRenderer.DefaultSpacing);
        var result = new Vector3[n];
        var t = 0f;
        // The step must equal the spacing passed to PointCount, or the samples would stop short of
        // the end or run past it.
        for (var i = 0; i < n; i++) { result[i] = PathRenderer.GetPoint(control, t); t += PathRenderer.DefaultSpacing; }
        return result;
    }

    /// <summary>
    /// Points are local, so they follow the letter's scale. Each line gets its own material, and a
    /// tile of 0 leaves the texture mode untouched.
    /// </summary>
    private static LineRenderer Line(Transform parent, string name, Vector3[] points, float width, Color colour, Texture2D? texture, float tile)
    {
        var go = new GameObject(name, parent);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(points);
        line.WidthMultiplier = width;
        line.RoundCaps = true;
        line.Material = new Material(name) { Color = colour, MainTexture = texture, Blend = BlendMode.Transparent, Unlit = true };
        if (tile > 0) { line.TextureMode = LineTextureMode.Tile; line.TileLength = tile; }
        return line;
    }

    /// <summary>The track a stroke is traced on: a soft outline, a white band and, for strokes, a dashed centre.</summary>
    private static void Track(Transform parent, Vector2[] stroke, Color band, bool dashed)
    {
        if (stroke.Length < 2) return;
        var pts = Curve(stroke);
        // The edge is 0.1 wider than the band, which leaves a rim of 0.05 on each side.
        Line(parent, "Edge", pts, TrackWidth + 0.1f, new Color(0.55f, 0.45f, 0.8f, 0.55f), null, 0);
        Line(parent, "Band", pts, TrackWidth, band, null, 0);
        if (dashed) Line(parent, "Dash", pts, 0.07f, new Color(0.6f, 0.55f, 0.8f), TracingArt.Dash(), 0.32f);
    }

    /// <summary>A green dot at a stroke's start, so the child sees where to put the finger.</summary>
    private static void StartMark(Transform parent, Vector2[] stroke, int index)
    {
        var go = new GameObject($"Start{index}", parent);
        go.Transform.LocalPosition = new Vector3(stroke[0], -0.01f);
        // Two points 0.002 apart give the line a direction, and its round caps turn the 0.2 width
        // into a dot.
        var pts = new[] { new Vector3(-0.001f, 0, 0), new Vector3(0.001f, 0, 0) };
        Line(go.Transform, "Dot", pts, 0.2f, new Color(0.3f, 0.8f, 0.4f), null, 0);
    }

    /// <summary>
    /// Makes one stroke: waypoint objects in the order of the points, and a line that starts with
    /// fill 0 and alpha 1. The PathManager reaches the line through its pathRenderer.
    /// </summary>
    private static PathManager Stroke(Transform root, Vector2[] points, int index)
    {
        var go = new GameObject($"Stroke{index}", root);
        var stroke = go.AddComponent<PathManager>();
        var waypoints = new GameObject?[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var w = new GameObject($"W{i}", go.Transform);
            w.Transform.LocalPosition = new Vector3(points[i], 0);
            waypoints[i] = w;
        }
        stroke.Waypoints = waypoints;
        var lineGo = new GameObject("Line", go.Transform);
        var line = lineGo.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.RoundCaps = true;
        line.WidthMultiplier = StrokeWidth;
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.8f;
        line.Material = new Material($"Stroke{index}") { Color = StrokeColour, Blend = BlendMode.Transparent, Unlit = true };
        line.Material.SetFloat(LineRenderer.FillValue, 0);
        line.Material.SetFloat(LineRenderer.AlphaValue, 1);
        line.Material.SetFloat(LineRenderer.ShowPattern, 0);
        var renderer = lineGo.AddComponent<PathRenderer>();
        renderer.Line = line;
        stroke.pathRenderer = renderer;
        return stroke;
    }

    /// <summary>
    /// Makes one trigger circle per checkpoint. While a tagged object stays inside, the relay calls
    /// that node's OnTouch, and the node knows its stroke and its progress along it. List order
    /// matters, as Build links from the last node.
    /// </summary>
    private static TouchPathTrackingController Chain(Transform root, CheckpointRecord[] nodes, PathManager stroke, int index)
    {
        var go = new GameObject($"Chain{index}", root);
        var chain = go.AddComponent<TouchPathTrackingController>();
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = new GameObject($"Node{i}", go.Transform);
            n.Transform.LocalPosition = new Vector3(nodes[i].At, 0);
            var collider = n.AddComponent<CircleCollider2D>();
            collider.IsTrigger = true;
            // Divided by EmScale because the root's scale multiplies it again: 0.3 in the world at
            // 4.4, and about 0.27 for a letter shrunk to 4.
            collider.Radius = NodeRadius / EmScale;
            var node = n.AddComponent<TouchTrackingNode>();
            node.pathProgress = nodes[i].Progress;
            node.pathManagerAttach = stroke;
            var relay = n.AddComponent<TriggerStayRelay>();
            var entry = new TriggerStayRelay.TriggerContent { tag = HitboxTag };
            entry.eventStay.Add(node.OnTouch);
            relay.triggerContents.Add(entry);
            chain.touchTrackingNodes.Add(node);
        }
        return chain;
    }
}
