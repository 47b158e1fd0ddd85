/*
 * Sends key presses to the X server so that window tests exercise the game's real text input. A
 * character becomes a keysym, Press turns that into a keycode and wraps it in Shift where needed,
 * and Key sends one event and then advances the game by a frame. XTest events go to the window
 * that has the input focus, so the game window must hold it while typing. The object owns its
 * display connection and cannot be used once disposed.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Game.WindowTests.Shell;

/// <summary>
/// The real keyboard of the X display, pressed through the XTest extension: the game reads the
/// keys and typed characters through the window system as it reads a person's typing.
/// </summary>
public sealed class XKeyboard : IDisposable
{
    private const ulong ShiftL = 0xffe1, TabKey = 0xff09, Return = 0xff0d, BackSpace = 0xff08;
    private readonly IntPtr display;
    private readonly RaylibHost host;

    public XKeyboard(RaylibHost host)
    {
        this.host = host;
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0) throw new InvalidOperationException("no XTest extension");
    }

    /// <summary>Types ASCII letters, digits and the punctuation of the US layout, with Shift where needed.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            var (keysym, shift) = KeysymOf(c);
            Press(keysym, shift);
        }
    }

    public void Tab(bool shift = false) => Press(TabKey, shift);
    public void Enter() => Press(Return, false);
    public void Backspace() => Press(BackSpace, false);

    private void Press(ulong keysym, bool shift)
    {
        // The keycode depends on the current keyboard layout, and zero means that no key carries
        // this keysym.
        var code = XKeysymToKeycode(display, keysym);
        if (code == 0) throw new InvalidOperationException($"no key for keysym 0x{keysym:x}");
        var shiftCode = XKeysymToKeycode(display, ShiftL);
        // Shift must surround the key and be released afterwards, or the following characters
        // would be shifted too. An 'A' makes four events: Shift down, a down, a up, Shift up.
        if (shift) Key(shiftCode, true);
        Key(code, true);
        Key(code, false);
        if (shift) Key(shiftCode, false);
    }

    private void Key(uint code, bool down)
    {
        XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        // Xlib buffers requests; without the flush the event could still be waiting on this side
        // when the frame below reads the keyboard.
        XFlush(display);
        // One frame per event: raylib reports key states once a frame.
        Thread.Sleep(4);
        host.Frame(1f / 30f);
    }

    private static (ulong Keysym, bool Shift) KeysymOf(char c)
    {
        // For these characters the keysym equals the ASCII code, so 'a' is simply 0x61.
        if (char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)) return (c, false);
        if (char.IsAsciiLetterUpper(c)) return (char.ToLowerInvariant(c), true);
        // The two strings are paired by index and must stay aligned: '@' is at index 1 and gives
        // '2' with Shift, '_' at index 10 gives '-' with Shift.
        const string shifted = "!@#$%^&*()_+";
        const string plain = "1234567890-=";
        var i = shifted.IndexOf(c);
        if (i >= 0) return (plain[i] switch { '-' => 0x2d, '=' => 0x3d, var d => d }, true);
        return c switch
        {
            '-' => (0x2d, false),
            '.' => (0x2e, false),
            ' ' => (0x20, false),
            _ => throw new ArgumentException($"cannot type '{c}'"),
        };
    }

    public void Dispose()
    {
        XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
