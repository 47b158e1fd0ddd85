/*
 * Builds dialog scenes in code and reads back the visible state that the dialog tests assert on.
 * The two scene builders assemble their object tree inside a GameObject.Instantiate callback and
 * return the component captured from it, so a canvas has to exist first to act as parent. Small
 * readers expose the opacity, scale and height of a container, which are the values the animations
 * change, and the Near overloads compare them with a tolerance.
 */
using System.Numerics;
using Core.Extensions;
using Engine;
using Engine.UI;
using Game;

namespace Game.Tests.CoreUI;

/// <summary>Builders for the dialog tests: a canvas with the app-wide blocker and dialogs on it.</summary>
internal static class CoreUiKit
{
    public static Canvas Canvas() => UIFactory.CreateCanvas("Canvas");

    /// <summary>The blocker: a full-screen container and two partial rectangles, all lowered.</summary>
    public static PopUpRayCastBlocker Blocker(Canvas canvas)
    {
        // The callback must return the root object, so the component leaves through this captured
        // variable; the null-forgiving return relies on the callback having run before Instantiate
        // returns.
        PopUpRayCastBlocker? blocker = null;
        GameObject.Instantiate(() =>
        {
            var root = UIFactory.CreateObject("PopUpRayCastBlocker", canvas.Transform);
            root.Stretch();
            var full = UIFactory.CreateBlocker(root.Transform, "Full");
            var p0 = UIFactory.CreateBlocker(root.Transform, "Partial0");
            var p1 = UIFactory.CreateBlocker(root.Transform, "Partial1");
            // The rectangles are lowered before the component is added, so it never meets them in
            // a raised state.
            full.GameObject.SetActive(false);
            p0.GameObject.SetActive(false);
            p1.GameObject.SetActive(false);
            blocker = root.GameObject.AddComponent<PopUpRayCastBlocker>();
            blocker.container = full.GameObject;
            blocker.overBg = full.GameObject;
            // Array order is the index used by tests: IsRaised(1) asks about the second rectangle.
            blocker.raycastBlockers = [p0.RectTransform, p1.RectTransform];
            return root.GameObject;
        }, canvas.Transform);
        return blocker!;
    }

    /// <summary>A dialog of type T with a backdrop and a container holding a title; starts as the scene gives it (open).</summary>
    public static T Dialog<T>(Canvas canvas, string name = "Dialog", Action<T, RectTransform>? configure = null) where T : Popup, new()
    {
        T? popup = null;
        GameObject.Instantiate(() =>
        {
            var root = UIFactory.CreateObject(name, canvas.Transform);
            root.Stretch();
            var bg = UIFactory.CreatePanel(root.Transform, new Color(0, 0, 0, 0.6f), "OverBg");
            var box = UIFactory.CreateImage(root.Transform, new Vector2(800, 600), Color.White, null, "Container");
            var title = UIFactory.CreateLabel(box.Transform, "", 60);
            popup = root.GameObject.AddComponent<T>();
            popup.overBg = bg.GameObject;
            popup.container = box.GameObject;
            popup.Title = title;
            // Runs last, once the backdrop, container and title are wired, so a caller can add
            // children to the box or replace a default; it is still inside the callback, before
            // the root is handed back.
            configure?.Invoke(popup, box.RectTransform);
            return root.GameObject;
        }, canvas.Transform);
        return popup!;
    }

    /// <summary>
    /// A container without a CanvasGroup counts as fully opaque, so a dialog that has not been
    /// faded yet reads 1.
    /// </summary>
    public static float Alpha(GameObject container) => container.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
    public static Vector3 Scale(GameObject container) => container.Transform.LocalScale;
    /// <summary>
    /// Uses the world position, so a container centred on a 1920-high screen reads 960 and not 0.
    /// </summary>
    public static float Y(GameObject container) => container.Transform.Position.Y;

    public static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual}");
    }

    /// <summary>
    /// Measures straight-line distance, not each axis: being off by 0.001 on two axes gives about
    /// 0.0014 and fails at the default tolerance.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual}");
    }
}
