using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Game.WindowTests.RaceHud;

/// <summary>
/// The real mouse of the X display, moved and pressed through the XTest extension, so the game
/// reads it exactly as it reads a person's mouse (window system, then the window backend).
/// </summary>
public sealed class XPointer : IDisposable
{
    private readonly IntPtr display;
    private readonly RaylibHost host;

    public XPointer(RaylibHost host)
    {
        this.host = host;
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0) throw new InvalidOperationException("no XTest extension");
    }

    /// <summary>Moves to a window pixel (origin top-left) and lets the game see it.</summary>
    public void MoveTo(Vector2 window)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        XTestFakeMotionEvent(display, -1, (int)(origin.X + window.X), (int)(origin.Y + window.Y), 0);
        XFlush(display);
        FramesUntil(() => Vector2.Distance(Engine.Input.MousePosition, window) < 1.5f);
    }

    public void Down() { XTestFakeButtonEvent(display, 1, 1, 0); XFlush(display); FramesUntil(() => Engine.Input.GetMouseButton(0)); }
    public void Up() { XTestFakeButtonEvent(display, 1, 0, 0); XFlush(display); FramesUntil(() => !Engine.Input.GetMouseButton(0)); }

    /// <summary>
    /// Two frames, then more until the game has seen the event: on a busy machine the X server can
    /// take longer, and a press and release read in the same frame would make no click.
    /// </summary>
    private void FramesUntil(Func<bool> seen)
    {
        Frames(2);
        for (var i = 0; i < 50 && !seen(); i++) Frames(1);
    }

    public void Click(Vector2 window)
    {
        MoveTo(window);
        Down();
        Up();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Thread.Sleep(5);
            host.Frame(1f / 30f);
        }
    }

    public void Dispose()
    {
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
        XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
