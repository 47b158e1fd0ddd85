/*
 * Tests whether an X server can be reached by opening a connection and closing it at once. The
 * result is a bool plus a message that tells apart an unset or blank DISPLAY, a server that does
 * not answer and a missing X11 library; on success the message is empty.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Checks for a reachable X display before the window opens (opening one without it crashes).</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public const string Hint = "Start the game through ./run.sh (it starts a virtual display when there is none) or set DISPLAY to a running X server.";

    public static bool IsAvailable(out string message)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            message = "No display: DISPLAY is not set. " + Hint;
            return false;
        }
        // The library loads at the first native call, so its absence surfaces here as an
        // exception.
        try
        {
            // Null makes Xlib read DISPLAY itself; failure comes back as a null pointer, not an
            // exception.
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                message = $"No display: cannot open X display '{name}'. " + Hint;
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            message = "No display: the X11 client library (libX11.so.6) is missing. " + Hint;
            return false;
        }
        message = "";
        return true;
    }
}

/// <summary>Thrown when the window cannot open; the executable turns it into exit code 2.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
