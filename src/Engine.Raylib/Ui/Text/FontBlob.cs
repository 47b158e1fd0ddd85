using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Engine.Desktop;

/// <summary>
/// A font file's bytes for HarfBuzz. On Linux the file is mapped read-only, so only the tables and
/// glyph outlines in use become resident; read whole, the UI's four faces took 2.3 MB of the C
/// heap (the reader grows its buffer by doubling). Elsewhere, or when mapping fails, it is read.
/// </summary>
internal static partial class FontBlob
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static Blob Open(string path) => (unavailable ? null : Map(path)) ?? Blob.FromFile(path);

    private static Blob? Map(string path)
    {
        try
        {
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            if (length <= 0 || length > int.MaxValue) return null;
            var size = (nuint)length;
            // The mapping holds the file open itself: the handle can close straight away.
            var at = mmap(IntPtr.Zero, size, ProtRead, MapPrivate, (int)file.DangerousGetHandle(), 0);
            if (at == MapFailed) return null;
            return new Blob(at, (int)length, MemoryMode.ReadOnly, () => munmap(at, size));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    private const int ProtRead = 1, MapPrivate = 2;
    private static readonly IntPtr MapFailed = new(-1);

    [LibraryImport("libc.so.6", EntryPoint = "mmap")]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, long offset);

    [LibraryImport("libc.so.6", EntryPoint = "munmap")]
    private static partial int munmap(IntPtr addr, nuint length);
}
