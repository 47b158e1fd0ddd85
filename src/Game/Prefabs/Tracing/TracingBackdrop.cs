/*
 * Builds one backdrop segment as a tree of game objects under a root that carries Parallax and
 * BackgroundRatioFit. Segment only returns a builder; each call of it runs BuildSegment, which
 * places the sprites through the Sprite helper with pictures from TracingArt. Along the way the
 * objects are collected in lists, and these go to the fit at the end, sorted by how they may be
 * resized.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Nemblet;

namespace Game.Prefabs.Tracing;

/// <summary>
/// The backdrop segment templates: a meadow with trees and flowers and the board the letter stands
/// on. Sizes are laid out for the fit's reference (8.89 x 5 units), so the screen fit stretches a
/// segment over exactly one view.
/// </summary>
public static class TracingBackdrop
{
    public const float RefWidth = 8.8889f;
    public const float RefHeight = 5f;
    public const int Templates = 3;

    public static Func<GameObject> Segment(int variant) => () => BuildSegment(variant);

    /// <summary>
    /// Sizes the picture in world units, whatever its pixel size: the scale is the wanted size over
    /// the sprite's own, so the sprite must be assigned before it is read. A tree of 1.6 x 2.2
    /// units shown at 0.55 x 0.75 gets a scale of about 0.34.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, Texture2D tex, Vector2 size, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = TracingArt.SpriteOf(tex, 100f);
        r.SortingOrder = order;
        var native = r.Sprite.WorldSize;
        go.Transform.LocalScale = new Vector3(size.X / native.X, size.Y / native.Y, 1);
        return r;
    }

    private static GameObject BuildSegment(int variant)
    {
        var root = new GameObject($"Segment{variant}");
        var seg = root.AddComponent<Parallax>();
        var fit = root.AddComponent<BackgroundRatioFit>();
        seg.backgroundFit = fit;
        // One percent wider than the view, so neighbouring segments overlap a little at the seam.
        // It is 3.1 high around y = -0.95, so it ends exactly at the view's lower edge, -2.5.
        var meadow = Sprite(root.Transform, "Meadow", TracingArt.Meadow(variant), new Vector2(RefWidth * 1.01f, RefHeight * 0.62f), new Vector3(0, -RefHeight * 0.19f, 0.5f), 1);
        var start = new GameObject("StartPoint", root.Transform); start.Transform.LocalPosition = new Vector3(-RefWidth / 2, 0, 0);
        var end = new GameObject("EndPoint", root.Transform); end.Transform.LocalPosition = new Vector3(RefWidth / 2, 0, 0);
        seg.StartPoint = start;
        seg.EndPoint = end;
        // Decorations keep their shape (one factor) and spread with the width (their positions).
        var uniform = new List<GameObject?>();
        var placed = new List<GameObject?> { start, end };
        // Seeded by the variant, so a template looks the same each time it is built. Adding a draw
        // before or inside the flower loop moves the flowers after it.
        var rng = new Random(7 + variant * 13);
        for (var i = 0; i < 2; i++)
        {
            var x = (i == 0 ? -0.36f : 0.34f + 0.04f * variant) * RefWidth;
            var tree = Sprite(root.Transform, $"Tree{i}", TracingArt.Tree(), new Vector2(0.55f, 0.75f), new Vector3(x, -RefHeight * 0.18f + 0.1f * i, 0.4f), 2);
            uniform.Add(tree.GameObject); placed.Add(tree.GameObject);
        }
        for (var i = 0; i < 6; i++)
        {
            var x = (rng.NextSingle() - 0.5f) * RefWidth * 0.9f;
            // Between 1.5 and 2.1 units below the centre, which keeps the flowers on the meadow.
            var y = -RefHeight * (0.3f + 0.12f * rng.NextSingle());
            var flower = Sprite(root.Transform, $"Flower{i}", TracingArt.Flower(i % 3), new Vector2(0.11f, 0.165f), new Vector3(x, y, 0.3f), 3);
            uniform.Add(flower.GameObject); placed.Add(flower.GameObject);
        }
        // Even variants have the cloud on the left, odd ones on the right, each 0.15 higher than
        // the one before. Order 0 puts it behind the meadow.
        var cloud = Sprite(root.Transform, "Cloud", TracingArt.Cloud(), new Vector2(0.7f, 0.35f), new Vector3((variant % 2 == 0 ? -0.3f : 0.3f) * RefWidth, RefHeight * (0.36f + 0.03f * variant), 0.6f), 0);
        uniform.Add(cloud.GameObject); placed.Add(cloud.GameObject);
        var board = Sprite(root.Transform, "Board", TracingArt.Board(), new Vector2(RefWidth * 0.9f, 1.85f), new Vector3(0, RefHeight * 0.07f, 0.2f), 4);
        // An empty object at the board's centre height; move both together, or the letters leave
        // the middle of the board.
        var holder = new GameObject("AlphabetContains", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0, RefHeight * 0.07f, 0);
        seg.AlphabetContains = holder;
        placed.Add(board.GameObject); placed.Add(holder); placed.Add(meadow.GameObject);
        // A new child has to join the fitting list here: stretched both ways, resized by one
        // factor, or moved. The start and end points and the holder are only moved.
        fit.scaleAllObjs = [meadow.GameObject, board.GameObject];
        fit.scaleYObjs = uniform.ToArray();
        fit.scalePositionObjs = placed.ToArray();
        return root;
    }
}
