/*
 * Asks libGL directly for two strings describing the driver. A context must be current on the
 * calling thread: without one glGetString gives null, which becomes an empty string.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The current GL context's renderer and version strings.</summary>
internal static partial class GlStrings
{
    private const uint RendererName = 0x1F01;
    private const uint VersionName = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    public static (string Renderer, string Version) Read()
    {
        try
        {
            // The driver owns this memory, so it is copied, not freed.
            return (Marshal.PtrToStringUTF8(GetString(RendererName)) ?? "", Marshal.PtrToStringUTF8(GetString(VersionName)) ?? "");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"GL strings: {e.Message}");
            return ("", "");
        }
    }
}
