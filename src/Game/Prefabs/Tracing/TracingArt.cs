/*
 * Paints the tracing lesson's textures in code from distance functions and fixed colours. A
 * picture method hands Cached a name and a draw function; the name is the cache key, so pictures
 * that come in variants carry the number in it. Scenery and the guide's parts are drawn on a
 * ShellCanvas, where y grows downwards and later shapes cover earlier ones, while the stroke
 * patterns are written pixel by pixel. Shape fills where its function is negative: the smaller of
 * two distances joins shapes, the larger intersects them, and a minus sign cuts one out.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Prefabs.Shell;

namespace Game.Prefabs.Tracing;

/// <summary>The tracing lesson's pictures, drawn once per run: backdrop pieces, the guide's parts, the finger hint, line patterns and effects.</summary>
public static class TracingArt
{
    public static readonly Color Ink = new(0.36f, 0.22f, 0.62f);
    /// <summary>
    /// Petal and PetalDeep are the two ends of the gradient on the guide's head petals. Petal also
    /// colours flower variant 0, so a change here reaches the meadow too.
    /// </summary>
    public static readonly Color Petal = new(1f, 0.55f, 0.72f);
    public static readonly Color PetalDeep = new(0.93f, 0.33f, 0.55f);
    /// <summary>
    /// Shared by the flowers and the guide: Leaf colours the flower's leaf, the upper body and the
    /// arms, LeafDark the stems, the leaf skirt and the legs.
    /// </summary>
    public static readonly Color Leaf = new(0.36f, 0.74f, 0.36f);
    public static readonly Color LeafDark = new(0.22f, 0.55f, 0.26f);
    public static readonly Color Face = new(1f, 0.93f, 0.82f);

    // Drawn once per run, in the shell's picture cache.
    private static Texture2D Cached(string name, Func<Texture2D> draw) => ShellArt.Cached(name, draw);

    /// <summary>
    /// Covers the whole texture and puts the pivot halfway across. At the default 100 pixels per
    /// unit a 160 x 220 picture becomes 1.6 x 2.2 units before any scaling.
    /// </summary>
    public static Sprite SpriteOf(Texture2D t, float ppu = 100f, float pivotY = 0.5f)
        => Sprite.Create(t, new System.Drawing.RectangleF(0, 0, t.Width, t.Height), new Vector2(0.5f, pivotY), ppu);

    /// <summary>
    /// Last step for textures filled with SetPixel: Apply comes after the pixels and the wrap mode
    /// are set. Repeat lets a pattern run on along a stroke longer than one tile.
    /// </summary>
    private static Texture2D Wrap(Texture2D t)
    {
        t.WrapMode = TextureWrapMode.Repeat;
        t.Apply();
        return t;
    }

    // ---- backdrop ----

    public static Texture2D Sky() => Cached("TraceSky", () =>
    {
        // Eight columns are enough, because the colour changes only from top to bottom.
        var c = new ShellCanvas(8, 256);
        c.VerticalGradient(new Color(0.45f, 0.75f, 1f), new Color(0.85f, 0.95f, 1f));
        return c.ToTexture("TraceSky");
    });

    /// <summary>Rolling hills over a meadow, tileable side to side.</summary>
    public static Texture2D Meadow(int variant) => Cached("TraceMeadow" + variant, () =>
    {
        const int w = 512, h = 512;
        var c = new ShellCanvas(w, h);
        // Whole waves only, so every variant meets every other at the edges.
        float Hill(float x, float amp, float freq, float baseY) => baseY - amp * MathF.Sin(x / w * MathF.PI * 2 * freq);
        // Variant 1 turns the far hills upside down, a dip where the others rise. The height at
        // both edges stays 150 whatever the sign, since the sine is zero there.
        var far = variant == 1 ? -30f : 28f;
        // Hill minus y is negative below the ridge, so each layer fills down to the bottom and the
        // next, nearer one covers its lower part. The near ridge runs from amplitude 22 with 2
        // waves (variant 0) to amplitude 10 with 4 waves (variant 2).
        c.Shape((x, y) => Hill(x, far, 1 + variant % 2, 150) - y, (x, y) => Color.Lerp(new Color(0.55f, 0.8f, 0.55f), new Color(0.45f, 0.72f, 0.48f), y / h));
        c.Shape((x, y) => Hill(x, 22 - 6 * variant, 2 + variant, 230) - y, (x, y) => Color.Lerp(new Color(0.5f, 0.82f, 0.4f), new Color(0.38f, 0.7f, 0.3f), y / h));
        c.Shape((x, y) => 330 - y, (x, y) => Color.Lerp(new Color(0.55f, 0.85f, 0.35f), new Color(0.42f, 0.74f, 0.28f), (y - 330) / 182f));
        // A sandy path along the bottom.
        c.Shape((x, y) => MathF.Abs(y - (430 + 10 * MathF.Sin(x / w * MathF.PI * 2 * (1 + variant)))) - 26, new Color(0.96f, 0.86f, 0.62f));
        // A fixed seed per variant gives the same dots on each run. Both coordinates are drawn
        // before the skip below, so a skipped dot does not shift the ones after it.
        var rng = new Random(11 + variant);
        for (var i = 0; i < 70; i++)
        {
            float fx = rng.Next(w), fy = 340 + rng.Next(160);
            var col = i % 3 == 0 ? new Color(1f, 0.95f, 0.4f) : i % 3 == 1 ? new Color(1f, 0.6f, 0.75f) : Color.White;
            // Leaves out dots whose centre is within 34 pixels of the path's middle line at 430;
            // the path itself is 26 to each side and sways by 10, so 70 is the upper limit of
            // dots, not their count.
            if (MathF.Abs(fy - 430) < 34) continue;
            c.Circle(fx, fy, 3.2f, col);
        }
        return c.ToTexture("TraceMeadow" + variant);
    });

    public static Texture2D Tree() => Cached("TraceTree", () =>
    {
        var c = new ShellCanvas(160, 220);
        c.RoundRect(70, 120, 20, 95, 8, new Color(0.55f, 0.36f, 0.2f));
        c.Circle(80, 80, 62, new Color(0.3f, 0.66f, 0.32f));
        c.Circle(52, 100, 40, new Color(0.34f, 0.72f, 0.34f));
        c.Circle(108, 98, 42, new Color(0.36f, 0.74f, 0.36f));
        c.Circle(66, 62, 22, new Color(0.46f, 0.82f, 0.44f));
        for (var i = 0; i < 5; i++) c.Circle(45 + i * 18, 70 + (i % 2) * 30, 5, new Color(0.95f, 0.3f, 0.3f));
        return c.ToTexture("TraceTree");
    });

    public static Texture2D Cloud() => Cached("TraceCloud", () =>
    {
        var c = new ShellCanvas(256, 128);
        // The four outlines are joined into one shape and painted once. Painted one by one, the
        // 95% white would build up where they overlap and show the circles.
        c.Shape((x, y) => MathF.Min(MathF.Min(ShellCanvas.Circle(x, y, 80, 76, 44), ShellCanvas.Circle(x, y, 140, 60, 56)),
            MathF.Min(ShellCanvas.Circle(x, y, 190, 80, 40), ShellCanvas.RoundRect(x, y, 40, 70, 180, 48, 24))), new Color(1, 1, 1, 0.95f));
        return c.ToTexture("TraceCloud");
    });

    public static Texture2D Flower(int variant) => Cached("TraceFlower" + variant, () =>
    {
        var c = new ShellCanvas(64, 96);
        c.RoundRect(30, 40, 4, 54, 2, LeafDark);
        c.Shape((x, y) => ShellCanvas.Circle(x, y, 22, 66, 9), Leaf);
        // Variant 0 is pink, 1 is yellow, and any other number gives violet.
        var petal = variant == 0 ? Petal : variant == 1 ? new Color(1f, 0.85f, 0.3f) : new Color(0.7f, 0.6f, 1f);
        for (var k = 0; k < 6; k++)
        {
            // Six petals, 60 degrees apart. Their centres lie 13 pixels from the middle and their
            // radius is 10, so neighbours overlap, and the yellow centre drawn last covers the
            // inner ends.
            var a = k * MathF.PI / 3;
            c.Circle(32 + 13 * MathF.Cos(a), 30 + 13 * MathF.Sin(a), 10, petal);
        }
        c.Circle(32, 30, 8, new Color(1f, 0.8f, 0.2f));
        return c.ToTexture("TraceFlower" + variant);
    });

    /// <summary>The soft board the letter stands on.</summary>
    public static Texture2D Board() => Cached("TraceBoard", () =>
    {
        var c = new ShellCanvas(256, 256);
        // The same rounded square as the white board, 8 pixels lower and drawn first, so only its
        // bottom edge shows clearly, as a shadow.
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 10, 16, 236, 236, 60), new Color(0.3f, 0.25f, 0.5f, 0.18f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 10, 8, 236, 236, 60), new Color(1f, 1f, 1f, 0.9f));
        c.Shape((x, y) => MathF.Abs(ShellCanvas.RoundRect(x, y, 18, 16, 220, 220, 52)) - 2.5f, new Color(1f, 0.78f, 0.86f));
        return c.ToTexture("TraceBoard");
    });

    // ---- strokes ----

    /// <summary>Dashes along a line's length (v runs along the line).</summary>
    public static Texture2D Dash() => Cached("TraceDash", () =>
    {
        // One tile is one dash and one gap: 18 solid rows, then 14 clear ones. Their ratio sets
        // how dense the dashes look.
        var t = new Texture2D(8, 32, "TraceDash");
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, y < 18 ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0));
        return Wrap(t);
    });

    /// <summary>The fill patterns of a traced stroke: every letter takes one.</summary>
    public static Texture2D[] Patterns() =>
    [
        Pattern("TraceRainbow", (u, v) => Hsv(v, 0.6f, 1f)),
        Pattern("TraceStripes", (u, v) => ((int)MathF.Floor((u + v) * 4) & 1) == 0 ? new Color(1f, 0.45f, 0.6f) : new Color(1f, 0.7f, 0.8f)),
        Pattern("TraceDots", (u, v) =>
        {
            // Doubling v and keeping the fraction puts two dots in a tile, at v = 0.25 and 0.75.
            // For u = 0.5, v = 0.25 the distance is 0 and the pixel is yellow; at v = 0.5 it is
            // 0.5, beyond 0.28, and blue.
            var d = Vector2.Distance(new Vector2(u, v * 2 % 1), new Vector2(0.5f, 0.5f));
            return d < 0.28f ? new Color(1f, 0.95f, 0.5f) : new Color(0.35f, 0.6f, 1f);
        }),
        Pattern("TraceWaves", (u, v) => MathF.Sin((v * 2 + u * 0.5f) * MathF.PI * 2) > 0 ? new Color(0.3f, 0.8f, 0.5f) : new Color(0.55f, 0.92f, 0.6f)),
        Pattern("TraceSunset", (u, v) => Color.Lerp(new Color(1f, 0.55f, 0.2f), new Color(0.85f, 0.3f, 0.75f), MathF.Abs(v * 2 % 2 - 1))),
    ];

    /// <summary>
    /// Calls the colour function once per pixel with the pixel's centre, so u and v run from 1/64
    /// to 63/64 and never reach 0 or 1. What the function gives near v = 0 and v = 1 should match,
    /// or a seam shows at each repeat along the stroke.
    /// </summary>
    private static Texture2D Pattern(string name, Func<float, float, Color> colour) => Cached(name, () =>
    {
        const int n = 32;
        var t = new Texture2D(n, n, name);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                t.SetPixel(x, y, colour((x + 0.5f) / n, (y + 0.5f) / n));
        return Wrap(t);
    });

    private static Color Hsv(float h, float s, float v)
    {
        // Brings any hue into 0 to 1, negative ones included, then scales it to six sectors: -0.25
        // becomes 0.75, then 4.5, which is sector 4 with fraction 0.5. Hue 0.5 at saturation 0.6
        // and full value gives (0.4, 1, 1).
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t), 3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q) };
    }

    // ---- finger, effects ----

    /// <summary>A pointing hand, fingertip at the top centre.</summary>
    public static Texture2D Finger() => Cached("TraceFinger", () =>
    {
        var c = new ShellCanvas(128, 160);
        var outline = new Color(0.35f, 0.2f, 0.15f);
        var skin = new Color(1f, 0.84f, 0.68f);
        void Hand(float grow, Color col)
        {
            // Finger and palm joined, widened by grow on each side. The finger's height stays 90
            // because its lower end is hidden inside the palm, which starts at y = 70.
            c.Shape((x, y) => MathF.Min(ShellCanvas.RoundRect(x, y, 50 - grow, 6 - grow, 26 + 2 * grow, 90, 13 + grow),
                ShellCanvas.RoundRect(x, y, 30 - grow, 70 - grow, 80 + 2 * grow, 80 + 2 * grow, 28 + grow)), col);
        }
        // The larger dark hand goes first; the skin drawn over it leaves a rim of about 5 pixels
        // as the outline.
        Hand(5, outline);
        Hand(0, skin);
        for (var k = 0; k < 3; k++) c.RoundRect(64 + k * 16, 72, 3, 22, 1.5f, new Color(0.85f, 0.62f, 0.5f));
        c.Circle(63, 20, 6, new Color(1f, 0.95f, 0.9f));
        return c.ToTexture("TraceFinger");
    });

    /// <summary>A soft glowing ring under the finger while the player traces.</summary>
    public static Texture2D Glow() => Cached("TraceGlow", () =>
    {
        var c = new ShellCanvas(64, 64);
        c.Shape((x, y) => ShellCanvas.Circle(x, y, 32, 32, 30), (x, y) =>
        {
            var d = Vector2.Distance(new(x, y), new(32, 32)) / 30f;
            // Opacity falls with the square of the distance, from 0.6 in the middle through 0.45
            // at half the radius to 0 at the rim, so the circle shows no hard edge.
            return new Color(1f, 1f, 0.7f, 0.6f * (1 - d * d));
        });
        return c.ToTexture("TraceGlow");
    });

    public static Texture2D Star() => Cached("TraceStar", () =>
    {
        var c = new ShellCanvas(64, 64);
        var pts = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Starts straight up and goes round in 36 degree steps, alternating tips (radius 30)
            // and notches (radius 13). The polygon joins the points in this order.
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? 30 : 13;
            pts[k] = new Vector2(32 + r * MathF.Cos(a), 33 + r * MathF.Sin(a));
        }
        c.Polygon(Color.White, pts);
        return c.ToTexture("TraceStar");
    });

    public static Texture2D Paper() => Cached("TracePaper", () =>
    {
        var t = new Texture2D(8, 14, "TracePaper");
        for (var y = 0; y < 14; y++) for (var x = 0; x < 8; x++) t.SetPixel(x, y, Color.White);
        // Set to Clamp, unlike the stroke textures that go through Wrap, so the edge does not
        // repeat.
        t.WrapMode = TextureWrapMode.Clamp;
        t.Apply();
        return t;
    });

    // ---- the guide ----

    public static Texture2D LotusHead() => Cached("LotusHead", () =>
    {
        var c = new ShellCanvas(256, 240);
        // Back petals, then front petals, then the round face.
        for (var k = 0; k < 7; k++)
        {
            // Seven petals fan from 9 to 171 degrees, left to right over the top. The matching
            // angle turns each tip away from the face: the middle one (k = 3) sits at (128, 64)
            // with angle 0 and points straight up.
            var a = MathF.PI * (0.05f + 0.9f * k / 6f);
            float px = 128 - 92 * MathF.Cos(a), py = 150 - 86 * MathF.Sin(a);
            var angle = MathF.PI / 2 - a;
            c.Shape((x, y) => PetalShape(x, y, px, py, angle, 34, 58), (x, y) => Color.Lerp(Petal, PetalDeep, (y - py + 60) / 120f));
        }
        c.Shape((x, y) => PetalShape(x, y, 60, 180, 0.9f, 34, 50), PetalDeep);
        c.Shape((x, y) => PetalShape(x, y, 196, 180, -0.9f, 34, 50), PetalDeep);
        // Shows as a soft shade under the chin: it reaches y = 222 while the face drawn over it
        // ends at 216. The face stays without eyes and mouth, which are textures of their own.
        c.Circle(128, 142, 80, new Color(0.85f, 0.5f, 0.45f, 0.35f));
        c.Circle(128, 138, 78, Face);
        c.Circle(84, 168, 13, new Color(1f, 0.6f, 0.65f, 0.6f));
        c.Circle(172, 168, 13, new Color(1f, 0.6f, 0.65f, 0.6f));
        return c.ToTexture("LotusHead");
    });

    /// <summary>
    /// Distance-like value for a petal centred on (cx, cy) with half-width w and half-height h,
    /// both above zero. Angle 0 points the tip up, a positive angle leans it left, and pi points it
    /// down. The point is first turned into the petal's own axes.
    /// </summary>
    private static float PetalShape(float x, float y, float cx, float cy, float angle, float w, float h)
    {
        float dx = x - cx, dy = y - cy;
        float rx = dx * MathF.Cos(angle) - dy * MathF.Sin(angle), ry = dx * MathF.Sin(angle) + dy * MathF.Cos(angle);
        // A pointed ellipse: narrower towards its tip (negative y).
        var taper = 1f - Mathx.Clamp01(-ry / h) * 0.55f;
        var q = new Vector2(rx / (w * taper), ry / h);
        // Exact only at the edge, where it is zero; scaling by the shorter half-axis brings it
        // roughly to pixels, the measure the other shapes use.
        return (q.Length() - 1) * MathF.Min(w, h);
    }

    public static Texture2D Eye() => Cached("LotusEye", () =>
    {
        var c = new ShellCanvas(48, 64);
        c.Shape((x, y) => (new Vector2((x - 24) / 20, (y - 32) / 28).Length() - 1) * 20, new Color(0.15f, 0.1f, 0.2f));
        c.Circle(30, 20, 7, Color.White);
        c.Circle(18, 42, 3.5f, new Color(1, 1, 1, 0.8f));
        return c.ToTexture("LotusEye");
    });

    public static Texture2D Smile() => Cached("LotusSmile", () =>
    {
        var c = new ShellCanvas(80, 48);
        // One disc minus a slightly larger one set higher. What is left is a crescent 8 pixels
        // thick in the middle (y = 30 to 38) that thins out to corners near y = 6.
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 40, 4, 34), -ShellCanvas.Circle(x, y, 40, -6, 36)), new Color(0.55f, 0.2f, 0.25f));
        return c.ToTexture("LotusSmile");
    });

    public static Texture2D OpenMouth() => Cached("LotusOpenMouth", () =>
    {
        var c = new ShellCanvas(80, 64);
        // Intersecting the disc with everything below y = 8, its own centre line, leaves the lower
        // half with a flat upper lip.
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 40, 8, 34), 8 - y), new Color(0.55f, 0.15f, 0.22f));
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 40, 50, 16), -ShellCanvas.Circle(x, y, 40, 8, 33)), new Color(1f, 0.45f, 0.5f));
        return c.ToTexture("LotusOpenMouth");
    });

    public static Texture2D Body() => Cached("LotusBody", () =>
    {
        var c = new ShellCanvas(160, 170);
        c.Shape((x, y) => (new Vector2((x - 80) / 58, (y - 92) / 70).Length() - 1) * 58, (x, y) => Color.Lerp(Leaf, LeafDark, y / 170f));
        c.Shape((x, y) => (new Vector2((x - 80) / 34, (y - 104) / 44).Length() - 1) * 34, new Color(0.72f, 0.92f, 0.6f));
        // A leaf skirt along the bottom.
        for (var k = 0; k < 5; k++) c.Shape((x, y) => PetalShape(x, y, 28 + k * 26, 150, MathF.PI, 16, 22), LeafDark);
        return c.ToTexture("LotusBody");
    });

    /// <summary>A leaf-shaped arm hanging from its top (the shoulder).</summary>
    public static Texture2D Arm() => Cached("LotusArm", () =>
    {
        var c = new ShellCanvas(48, 96);
        // Angle pi turns the tip down, so the arm runs from y = 6 at the shoulder to y = 94, and
        // the round hand covers the tip.
        c.Shape((x, y) => PetalShape(x, y, 24, 50, MathF.PI, 17, 44), Leaf);
        c.Circle(24, 84, 11, new Color(0.5f, 0.82f, 0.45f));
        return c.ToTexture("LotusArm");
    });

    public static Texture2D Leg() => Cached("LotusLeg", () =>
    {
        var c = new ShellCanvas(48, 64);
        // The leg starts at the canvas's top edge, so it meets the body without a gap. The foot's
        // centre is 2 pixels right of the leg's.
        c.RoundRect(17, 0, 14, 46, 7, LeafDark);
        c.Shape((x, y) => (new Vector2((x - 26) / 19, (y - 50) / 11).Length() - 1) * 11, new Color(0.95f, 0.5f, 0.6f));
        return c.ToTexture("LotusLeg");
    });

    public static Texture2D Shadow() => Cached("LotusShadow", () =>
    {
        var c = new ShellCanvas(128, 40);
        c.Shape((x, y) => (new Vector2((x - 64) / 60, (y - 20) / 16).Length() - 1) * 16, (x, y) =>
        {
            // The same scaled length that shapes the ellipse, so the opacity reaches 0 exactly on
            // its edge, from 0.35 in the middle.
            var d = new Vector2((x - 64) / 60, (y - 20) / 16).Length();
            return new Color(0.1f, 0.2f, 0.1f, 0.35f * (1 - d * d));
        });
        return c.ToTexture("LotusShadow");
    });

    /// <summary>A little house: the way back to the menu.</summary>
    public static Texture2D HomeIcon() => Cached("TraceHome", () =>
    {
        var c = new ShellCanvas(128, 128);
        c.Polygon(Color.White, new Vector2(64, 14), new Vector2(118, 62), new Vector2(10, 62));
        // The walls begin 6 pixels above the roof's lower edge so that no gap opens between them;
        // the door ends level with the walls at y = 114.
        c.RoundRect(26, 56, 76, 58, 6, Color.White);
        c.RoundRect(54, 78, 20, 36, 4, new Color(0.95f, 0.45f, 0.55f));
        return c.ToTexture("TraceHome");
    });
}
