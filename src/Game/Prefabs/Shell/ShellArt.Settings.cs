/*
 * Draws the dialog icons as white shapes on 96 by 96 canvases, and builds a stretchable panel
 * face. Most outlines are signed distances in pixels, negative inside, which Shape fills:
 * MathF.Min joins two, MathF.Max keeps only their overlap, and a negated distance cuts a hole.
 * MathF.Abs(distance) - k turns an edge into a band 2k wide. Segment supplies the round-ended
 * strokes here and in the garage and song pictures, so a change to it alters those too.
 * RoundedFace differs in returning a Sprite whose texture depends on its arguments.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>Icons of the settings, language and leaderboard dialogs (white on clear, tinted by the image).</summary>
public static partial class ShellArt
{
    /// <summary>
    /// Signed distance to a thick line with round ends. For a stroke from (28, 28) to (68, 68) with
    /// half width 7, the point (48, 48) gives -7, inside; (80, 80) is measured from the end point
    /// and gives about 10, outside.
    /// </summary>
    private static float Segment(float px, float py, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(px, py);
        var ab = b - a;
        // Clamping t keeps the nearest point between a and b. The floor on the squared length
        // avoids 0 / 0 when both are equal; t is then 0 and the stroke becomes a dot.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A diagonal cross.</summary>
    public static Texture2D CloseIcon() => Cached("ShellClose", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) => MathF.Min(Segment(x, y, new(28, 28), new(68, 68), 7), Segment(x, y, new(68, 28), new(28, 68), 7)), Color.White);
        return c.ToTexture("ShellClose");
    });

    /// <summary>A tick.</summary>
    public static Texture2D CheckIcon() => Cached("ShellCheck", () =>
    {
        var c = new ShellCanvas(96, 96);
        // The two strokes share the point (40, 68), so their round ends form a closed corner.
        c.Shape((x, y) => MathF.Min(Segment(x, y, new(22, 50), new(40, 68), 8), Segment(x, y, new(40, 68), new(76, 28), 8)), Color.White);
        return c.ToTexture("ShellCheck");
    });

    /// <summary>A globe with a meridian and a parallel.</summary>
    public static Texture2D GlobeIcon() => Cached("ShellGlobe", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) =>
        {
            var ring = MathF.Abs(ShellCanvas.Circle(x, y, 48, 48, 34)) - 4;
            var dx = (x - 48) / 15f;
            var dy = (y - 48) / 34f;
            // Measures against an ellipse 15 wide and 34 high from its centre, scaled back to
            // pixels by the width. At (63, 48) it gives -3.5, on the line; at the centre 11.5, off
            // it. The scale is true only sideways, so the line grows thicker towards the poles.
            var meridian = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 1f) * 15f - 3.5f;
            var equator = MathF.Max(MathF.Abs(y - 48) - 3.5f, ShellCanvas.Circle(x, y, 48, 48, 34));
            // The meridian, like the equator, is limited to the disc of radius 34; otherwise its
            // thick ends would stick out past the ring.
            return MathF.Min(ring, MathF.Min(MathF.Max(meridian, ShellCanvas.Circle(x, y, 48, 48, 34)), equator));
        }, Color.White);
        return c.ToTexture("ShellGlobe");
    });

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static Texture2D SpeakerIcon() => Cached("ShellSpeaker", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Polygon(Color.White, new(14, 38), new(30, 38), new(50, 20), new(50, 76), new(30, 58), new(14, 58));
        c.Shape((x, y) =>
        {
            var right = x - 56;
            var w1 = MathF.Abs(ShellCanvas.Circle(x, y, 50, 48, 16)) - 4;
            var w2 = MathF.Abs(ShellCanvas.Circle(x, y, 50, 48, 30)) - 4;
            // A wedge opening to the right from (50, 48). Together with the x = 56 limit it
            // reduces two full rings to arcs: (66, 48) gives -4 and is drawn, while (34, 48) lies
            // on the same ring but gives 22.
            var cone = MathF.Abs(y - 48) - (x - 50) * 1.1f;
            return MathF.Max(MathF.Min(w1, w2), MathF.Max(-right, cone));
        }, Color.White);
        return c.ToTexture("ShellSpeaker");
    });

    /// <summary>A phone with shake marks.</summary>
    public static Texture2D VibrateIcon() => Cached("ShellVibrate", () =>
    {
        var c = new ShellCanvas(96, 96);
        // The negated inner rectangle cuts out the screen, leaving 6 pixels at the sides, 8 at the
        // top and 14 at the bottom.
        c.Shape((x, y) => MathF.Max(ShellCanvas.RoundRect(x, y, 32, 14, 32, 68, 7), -ShellCanvas.RoundRect(x, y, 38, 22, 20, 46, 3)), Color.White);
        c.RoundRect(12, 32, 7, 32, 3, Color.White);
        c.RoundRect(77, 32, 7, 32, 3, Color.White);
        return c.ToTexture("ShellVibrate");
    });

    /// <summary>A steering wheel.</summary>
    public static Texture2D WheelIcon() => Cached("ShellWheel", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) =>
        {
            var rim = MathF.Abs(ShellCanvas.Circle(x, y, 48, 48, 32)) - 6;
            var hub = ShellCanvas.Circle(x, y, 48, 52, 9);
            // The spokes end within the rim's band, the lower one on its middle line at y = 48 +
            // 32, so no gap shows between them.
            var spokes = MathF.Min(Segment(x, y, new(18, 44), new(78, 44), 5), Segment(x, y, new(48, 52), new(48, 80), 5));
            return MathF.Min(rim, MathF.Min(hub, spokes));
        }, Color.White);
        return c.ToTexture("ShellWheel");
    });

    /// <summary>An "i" in a ring.</summary>
    public static Texture2D InfoIcon() => Cached("ShellInfo", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Ring(48, 48, 34, 7, Color.White);
        c.Circle(48, 31, 6, Color.White);
        c.RoundRect(43, 42, 10, 30, 3, Color.White);
        return c.ToTexture("ShellInfo");
    });

    /// <summary>A page with lines of text.</summary>
    public static Texture2D DocumentIcon() => Cached("ShellDocument", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) => MathF.Max(ShellCanvas.RoundRect(x, y, 22, 12, 52, 72, 6), -ShellCanvas.RoundRect(x, y, 29, 19, 38, 58, 2)), Color.White);
        // Lines start at y = 28, 39, 50 and 61, inside the hole that ends at y = 77; the last is
        // shorter, like the end of a paragraph.
        for (var i = 0; i < 4; i++) c.RoundRect(35, 28 + i * 11, i == 3 ? 16 : 26, 5, 2, Color.White);
        return c.ToTexture("ShellDocument");
    });

    /// <summary>Two people (a fan page).</summary>
    public static Texture2D FanpageIcon() => Cached("ShellFanpage", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Circle(36, 34, 12, Color.White);
        // The cut at y = 74 leaves the top of a large circle as shoulders, starting at y = 54, 8
        // pixels below the head.
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 36, 78, 24), y - 74), Color.White);
        c.Circle(64, 30, 10, new Color(1, 1, 1, 0.8f));
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 64, 70, 20), y - 66), new Color(1, 1, 1, 0.8f));
        return c.ToTexture("ShellFanpage");
    });

    /// <summary>A play triangle.</summary>
    public static Texture2D PlayIcon() => Cached("ShellPlay", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Polygon(Color.White, new(34, 22), new(76, 48), new(34, 74));
        return c.ToTexture("ShellPlay");
    });

    /// <summary>A shopping bag.</summary>
    public static Texture2D StoreBagIcon() => Cached("ShellStoreBag", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.RoundRect(20, 36, 56, 46, 6, Color.White);
        // Only the half of the band above y = 36 is kept, so the handle ends on the bag's top
        // edge.
        c.Shape((x, y) => MathF.Max(MathF.Abs(ShellCanvas.Circle(x, y, 48, 36, 14)) - 4, y - 36), Color.White);
        return c.ToTexture("ShellStoreBag");
    });

    /// <summary>A musical note.</summary>
    public static Texture2D NoteIcon() => Cached("ShellNote", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Circle(36, 70, 12, Color.White);
        c.RoundRect(42, 18, 8, 54, 3, Color.White);
        c.Polygon(Color.White, new(46, 18), new(72, 28), new(72, 40), new(46, 30));
        return c.ToTexture("ShellNote");
    });


    /// <summary>A five-pointed star.</summary>
    public static Texture2D StarIcon() => Cached("ShellStar", () =>
    {
        var c = new ShellCanvas(96, 96);
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees a step. Even
            // points are tips and odd ones notches: i = 0 gives (48, 8), i = 1 about (58.6, 35.4).
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 42f : 18f;
            pts[i] = new Vector2(48 + r * MathF.Cos(a), 50 + r * MathF.Sin(a));
        }
        c.Polygon(Color.White, pts);
        return c.ToTexture("ShellStar");
    });

    /// <summary>
    /// A white rounded rectangle for panels of one height, with a soft top light; tinted by the image.
    /// Drawn at half the panel's reference size (a pixel is two canvas units) and only as wide as its
    /// two corners: the image slices it, so the middle stretches to any width and the corners keep
    /// their radius.
    /// </summary>
    public static Sprite RoundedFace(int height, int radius)
    {
        // A height of 80 and a radius of 24 give h = 40, r = 12, side = 14 and w = 30. Each side
        // holds the 1-pixel inset, the corner and a spare column, leaving two middle columns to
        // stretch. The minimums keep tiny arguments drawable.
        int h = Math.Max(8, height / 2), r = Math.Max(2, radius / 2), side = r + 2, w = 2 * side + 2;
        // The sizes the lambda captures come only from height and radius, so both belong in the
        // key; leaving one out would let different faces share a texture.
        var texture = Cached($"ShellRoundedSide{height}r{radius}", () =>
        {
            var c = new ShellCanvas(w, h);
            c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 1, 1, w - 2, h - 2, r), (x, y) => Color.Lerp(Color.White, new Color(0.86f, 0.86f, 0.9f), y / h));
            return c.ToTexture($"ShellRoundedSide{height}");
        });
        // Only the left and right borders are set, so the corners keep their shape when the width
        // changes but not when the height does. Each call wraps the texture in a new Sprite.
        return new Sprite(texture, new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), 50f, new Vector4(side, 0, side, 0));
    }
}
