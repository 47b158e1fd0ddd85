/*
 * Paints the garage's floor and wall pixel by pixel, and its icons as white shapes on 96 by 96
 * canvases. The two room textures work out one opaque colour per pixel and write it with Blend.
 * The icons combine signed distances, negative inside: MathF.Min joins shapes, MathF.Max keeps
 * their overlap, and a negated distance cuts a shape away. Strokes come from Segment, which
 * already subtracts the half width. Each method passes its drawing to Cached under a fixed key.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>The garage's room textures and the upgrade screen's icons.</summary>
public static partial class ShellArt
{
    /// <summary>Grey floor tiles with dark joints and a faint sheen.</summary>
    public static Texture2D GarageFloor() => Cached("ShellGarageFloor", () =>
    {
        const int n = 256;
        var c = new ShellCanvas(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The canvas holds 8 by 8 tiles of 32 pixels; an even sum of column and row gives
                // the lighter grey.
                var tile = ((x / 32) + (y / 32)) % 2 == 0 ? 0.34f : 0.3f;
                var joint = x % 32 < 2 || y % 32 < 2 ? -0.12f : 0f;
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(n / 2f)) / (n / 2f);
                // The sheen adds 0.12 at the centre and fades to almost nothing in the corners.
                // With tile and joint the grey stays between about 0.18 and 0.46, so no channel
                // leaves the 0 to 1 range.
                var sheen = 0.12f * MathF.Exp(-d * d * 3f);
                var v = tile + joint + sheen;
                c.Blend(x, y, new Color(v, v, v * 1.06f, 1f));
            }
        return c.ToTexture("ShellGarageFloor");
    });

    /// <summary>The back wall: brick rows over a lit roller door with slats and a yellow-black sill.</summary>
    public static Texture2D GarageWall() => Cached("ShellGarageWall", () =>
    {
        const int w = 256, h = 128;
        var c = new ShellCanvas(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Row 0 is the top of the wall.
                var row = y / 8;
                // Odd rows shift by 8, half of a 16-pixel brick, so the upright joints do not line
                // up from row to row.
                var offset = row % 2 == 0 ? 0 : 8;
                var mortar = y % 8 == 0 || (x + offset) % 16 == 0;
                var col = mortar ? new Color(0.2f, 0.18f, 0.18f) : new Color(0.42f + 0.04f * ((x / 16 + row) % 3), 0.24f, 0.2f);
                // The door covers x = 72 to 183 and runs to the bottom edge, replacing the brick
                // colour already chosen.
                var door = x >= 72 && x < 184 && y >= 30;
                if (door)
                {
                    var slat = (y - 30) % 7 < 1 ? 0.36f : 0.5f;
                    // The door reaches 56 pixels either side of x = 128, so this factor falls from
                    // 1 in the middle to 0 at x = 72 and does not turn negative inside the door.
                    var glow = 0.12f * (1 - MathF.Abs(x - 128) / 56f);
                    col = new Color(slat + glow, slat + glow, slat + 0.05f + glow);
                    if (y >= h - 8) col = ((x / 8) % 2 == 0) ? new Color(0.95f, 0.78f, 0.1f) : new Color(0.1f, 0.1f, 0.1f);
                }
                // In the pattern "and" binds tighter than "or", and the y test applies to both
                // posts. The result is a 4-pixel border just outside the door: posts at x = 68 to
                // 71 and 184 to 187, and a lintel at y = 26 to 29.
                var frame = (x is >= 68 and < 72 or >= 184 and < 188 && y >= 26) || (y is >= 26 and < 30 && x is >= 68 and < 188);
                if (frame) col = new Color(0.15f, 0.16f, 0.2f);
                c.Blend(x, y, col.WithAlpha(1));
            }
        return c.ToTexture("ShellGarageWall");
    });

    /// <summary>A spanner (the garage button).</summary>
    public static Texture2D WrenchIcon() => Cached("ShellWrench", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) =>
        {
            var handle = Segment(x, y, new(30, 66), new(58, 38), 8);
            var head = ShellCanvas.Circle(x, y, 64, 32, 18);
            // The bite is centred off the head, towards the upper right, and breaks through its
            // rim to open the jaw. Its depth is capped at -1, so negating it gives +1 at the
            // bite's centre, which is enough to read as outside.
            var jaw = MathF.Max(ShellCanvas.Circle(x, y, 72, 24, 10), -1);
            return MathF.Max(MathF.Min(handle, head), -jaw);
        }, Color.White);
        c.Circle(26, 70, 10, Color.White);
        return c.ToTexture("ShellWrench");
    });

    /// <summary>An arrow pointing right.</summary>
    public static Texture2D NextIcon() => Cached("ShellNext", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Polygon(Color.White, new(82, 48), new(48, 16), new(48, 36), new(14, 36), new(14, 60), new(48, 60), new(48, 80));
        return c.ToTexture("ShellNext");
    });

    /// <summary>A speedometer with its needle.</summary>
    public static Texture2D SpeedIcon() => Cached("ShellSpeed", () =>
    {
        var c = new ShellCanvas(96, 96);
        // The ring is a band 12 pixels thick, and y - 62 removes what lies below y = 62. At (48,
        // 24) the value is -6, inside; at (48, 92) it is 30, outside.
        c.Shape((x, y) => MathF.Max(MathF.Abs(ShellCanvas.Circle(x, y, 48, 58, 34)) - 6, y - 62), Color.White);
        c.Shape((x, y) => Segment(x, y, new(48, 58), new(70, 34), 5), Color.White);
        c.Circle(48, 58, 8, Color.White);
        return c.ToTexture("ShellSpeed");
    });

    /// <summary>A brake disc with its calliper.</summary>
    public static Texture2D BrakeIcon() => Cached("ShellBrake", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Ring(48, 48, 30, 9, Color.White);
        c.Circle(48, 48, 8, Color.White);
        c.RoundRect(62, 22, 16, 30, 5, Color.White);
        return c.ToTexture("ShellBrake");
    });

    /// <summary>A stopwatch.</summary>
    public static Texture2D ClockIcon() => Cached("ShellClock", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Ring(48, 54, 30, 7, Color.White);
        c.RoundRect(42, 10, 12, 12, 3, Color.White);
        // Both hands start at the ring's centre, (48, 54), so they meet there.
        c.Shape((x, y) => MathF.Min(Segment(x, y, new(48, 54), new(48, 34), 4), Segment(x, y, new(48, 54), new(62, 62), 4)), Color.White);
        return c.ToTexture("ShellClock");
    });

    /// <summary>A plus sign.</summary>
    public static Texture2D PlusIcon() => Cached("ShellPlus", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.RoundRect(40, 16, 16, 64, 5, Color.White);
        c.RoundRect(16, 40, 64, 16, 5, Color.White);
        return c.ToTexture("ShellPlus");
    });
}
