/*
 * Writes the text to a temporary sibling file, then moves it over the target.
 */
using System.Text;

namespace Engine.Device;

/// <summary>Whole-file writes that leave either the old or the new content, never a half-written file.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Sharing the target's folder keeps the move a plain rename; the GUID keeps concurrent
        // writers apart.
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                // Data must reach the disk before the move, or a power loss could leave the target
                // incomplete.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // Cleanup failures are swallowed so the caller gets the original exception.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
