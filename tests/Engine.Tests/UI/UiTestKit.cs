/*
 * Sets up a headless host and offers helpers that feed pointer and keyboard input into it, mostly
 * stepping one frame per state so the UI sees each change. Positions passed to the input helpers
 * are window pixels with y down, and WindowPoint produces them from a rectangle.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 540 x 960 window and helpers to point at UI objects.</summary>
internal sealed class UiTestKit
{
    public HeadlessHost Host { get; }

    public UiTestKit(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(1, width, height);
        // The measurer is static, so creating a kit replaces it for everything that measures text
        // afterwards.
        TextServices.Measurer = new ApproximateTextMeasurer();
    }

    public Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var c = UIFactory.CreateCanvas(name, sortOrder);
        return c;
    }

    public void Layout() => Canvas_Force();
    /// <summary>
    /// Inside this class the bare name Canvas means the method above, so the type is written with
    /// its namespace.
    /// </summary>
    private static void Canvas_Force() => Engine.UI.Canvas.ForceUpdateCanvases();

    /// <summary>The window pixel (origin top-left, y down) at the centre of a rectangle.</summary>
    public static Vector2 WindowPoint(RectTransform rt, float u = 0.5f, float v = 0.5f)
    {
        // Layout is brought up to date first, so objects created or moved since the last frame
        // give a current rectangle.
        Engine.UI.Canvas.ForceUpdateCanvases();
        var r = rt.GetScreenRect();
        var sx = r.X + r.Width * u; var sy = r.Y + r.Height * v;
        return new Vector2(sx, Screen.Height - sy);
    }

    public void Click(RectTransform rt) => Host.Click(WindowPoint(rt));

    public void Press(Vector2 window) { Host.Input.SetPointer(window, true); Host.Step(); }
    public void MoveTo(Vector2 window) { Host.Input.SetPointer(window, true); Host.Step(); }
    public void Release(Vector2 window) { Host.Input.SetPointer(window, false); Host.Step(); }

    /// <summary>Press, move in steps to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Press(from);
        // Starts at 1 because Press already used the starting point, and the last step lands
        // exactly on the target.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release(to);
    }

    public void Type(string text) { Host.Input.Type(text); Host.Step(); }

    public void Key(Key k, params Key[] held)
    {
        foreach (var h in held) Host.Input.SetKey(h, true);
        // Modifiers are already down when the key goes down, and the second step lets the UI see
        // the releases.
        Host.Input.SetKey(k, true); Host.Step();
        Host.Input.SetKey(k, false);
        foreach (var h in held) Host.Input.SetKey(h, false);
        Host.Step();
    }
}
