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

    /// <summary>Blocks at or over this size get their own mapping, given back as soon as they are freed.</summary>
    public const int ReturnThreshold = 128 << 10;

    /// <summary>Free space at the top of the heap kept for reuse: a frame that allocates and frees a
    /// few megabytes of small blocks would otherwise move the heap's end back and forth (thousands of
    /// system calls and page faults a second). <see cref="Trim"/> still gives it back.</summary>
    public const int KeepTop = 4 << 20;

    /// <summary>
    /// Makes the heap give freed memory back as it goes: big blocks (the GL driver's shader
    /// compiles, picture buffers) are mapped on their own and a free top of the heap over
    /// <see cref="KeepTop"/> is released. Without this, glibc raises both limits after the
    /// first big free and keeps megabytes of freed blocks resident. Call it once, first thing.
    /// </summary>
    public static bool ReturnFreedMemory()
    {
        if (unavailable) return false;
        try
        {
            return mallopt(M_MMAP_THRESHOLD, ReturnThreshold) == 1 && mallopt(M_TRIM_THRESHOLD, KeepTop) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
