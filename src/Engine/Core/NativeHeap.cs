using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C library's heap, where the native libraries (the GL driver, Skia, raylib) allocate. Freed
/// blocks inside it stay resident until it is trimmed.
/// </summary>
public static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the heap's free pages back to the system (glibc's malloc_trim); false where
    /// there is no such call or nothing was given back.</summary>
    public static bool Trim()
    {
        if (unavailable) return false;
        try
        {
            return malloc_trim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to trim with.
            unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
