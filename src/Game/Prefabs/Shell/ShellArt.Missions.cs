using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>Pictures of the advert missions and the gift box.</summary>
public static partial class ShellArt
{
    /// <summary>The claim button's face: green with a top light when claimable, grey when locked.</summary>
    public static Texture2D MissionButton(bool unlocked) => Cached(unlocked ? "ShellMissionOn" : "ShellMissionOff", () =>
    {
        var c = new ShellCanvas(130, 56);
        var baseColor = unlocked ? new Color(0.16f, 0.7f, 0.34f) : new Color(0.36f, 0.38f, 0.46f);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 1, 3, 128, 52, 24), new Color(0, 0, 0, 0.35f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 1, 1, 128, 50, 24), (x, y) => Color.Lerp(Color.Lerp(baseColor, Color.White, 0.18f), baseColor, y / 52f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 10, 5, 110, 16, 8), new Color(1, 1, 1, 0.25f));
        return c.ToTexture(unlocked ? "ShellMissionOn" : "ShellMissionOff");
    });

    /// <summary>The advert badge: a small screen with a play triangle.</summary>
    public static Texture2D AdBadge() => Cached("ShellAdBadge", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.RoundRect(8, 18, 80, 60, 12, new Color(1f, 0.78f, 0.2f));
        c.Polygon(Color.White, new(38, 32), new(64, 48), new(38, 64));
        return c.ToTexture("ShellAdBadge");
    });

    /// <summary>The direct-claim badge: a small gift.</summary>
    public static Texture2D FreeBadge() => Cached("ShellFreeBadge", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.RoundRect(14, 40, 68, 46, 6, new Color(0.95f, 0.35f, 0.55f));
        c.RoundRect(10, 30, 76, 16, 5, new Color(1f, 0.5f, 0.68f));
        c.RoundRect(42, 30, 12, 56, 2, new Color(1f, 0.86f, 0.3f));
        c.Ring(36, 22, 10, 5, new Color(1f, 0.86f, 0.3f));
        c.Ring(60, 22, 10, 5, new Color(1f, 0.86f, 0.3f));
        return c.ToTexture("ShellFreeBadge");
    });

    /// <summary>The gift box's lid on its own (the opening lifts it off the box).</summary>
    public static Texture2D GiftLid() => Cached("ShellGiftLid", () =>
    {
        var c = new ShellCanvas(128, 64);
        var box = new Color(0.85f, 0.25f, 0.45f);
        c.RoundRect(6, 26, 116, 30, 8, Color.Lerp(box, Color.White, 0.15f));
        c.RoundRect(56, 26, 16, 30, 2, new Color(1f, 0.84f, 0.3f));
        c.Ring(46, 16, 13, 6, new Color(1f, 0.84f, 0.3f));
        c.Ring(82, 16, 13, 6, new Color(1f, 0.84f, 0.3f));
        return c.ToTexture("ShellGiftLid");
    });

    /// <summary>The gift box without its lid.</summary>
    public static Texture2D GiftBase() => Cached("ShellGiftBase", () =>
    {
        var c = new ShellCanvas(128, 96);
        var box = new Color(0.85f, 0.25f, 0.45f);
        c.RoundRect(12, 4, 104, 88, 8, box);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 12, 4, 104, 22, 8), new Color(0, 0, 0, 0.18f));
        c.RoundRect(56, 4, 16, 88, 2, new Color(1f, 0.84f, 0.3f));
        return c.ToTexture("ShellGiftBase");
    });
}
