using Engine;
namespace Core.Libs;

/// <summary>
/// Replaces a file so that a reader sees the old content or the new one, never a mix: the bytes
/// go to a temporary file beside it, which is flushed and renamed over the target.
/// </summary>
public static class AtomicFile
{
    static AtomicFile() => RunState.Register(typeof(AtomicFile));

    /// <summary>Test seam: wraps the temporary file's stream (e.g. to fail half-way).</summary>
    internal static Func<Stream, Stream>? StreamWrapper;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var wrapped = StreamWrapper?.Invoke(file) ?? file;
                wrapped.Write(bytes);
                wrapped.Flush();
                file.Flush(flushToDisk: true);
                if (!ReferenceEquals(wrapped, file)) wrapped.Dispose();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
