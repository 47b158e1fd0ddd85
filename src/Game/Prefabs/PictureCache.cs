using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Core.Libs;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs;

/// <summary>
/// Pictures painted in code, made once: kept for the run in memory and on disk in the data folder's
/// "pictures" folder, so later starts read them instead of painting. A file is keyed by the build of
/// the code that paints it, so changed drawing code paints afresh. A picture that is on disk is held
/// in memory only while something reads its pixels: the upload reads it from the file straight into
/// a buffer of the backend's, and a reader gets it back from the file (or painted again).
/// Safe to call from a worker thread: pictures are made there ahead of the scenes that need them.
/// </summary>
public static class PictureCache
{
    private const string FolderName = "pictures";
    private static readonly byte[] Magic = "DRVPIC1\0"u8.ToArray();
    private const int HeaderSize = 8 + 16 + 4 + 4 + 1 + 1;

    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> made = new(StringComparer.Ordinal);
    [NotRunState("counts of the process's pictures, which are the same in every run")]
    private static int painted, loaded;

    /// <summary>Pictures painted (not found on disk) and read from disk since the process started.</summary>
    public static (int Painted, int Loaded) Counts => (Volatile.Read(ref painted), Volatile.Read(ref loaded));

    /// <summary>The picture called <paramref name="name"/>: from memory, else from disk, else painted by <paramref name="draw"/> (and saved).</summary>
    public static Texture2D Get(string name, Func<Texture2D> draw)
    {
        if (deferred != null && !made.ContainsKey(name) && !IsStored(name, draw))
        {
            deferred.Add((name, draw));
            return new Texture2D(1, 1, name);
        }
        var lazy = made.GetOrAdd(name, n => new Lazy<Texture2D>(() => Make(n, draw), LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value;
    }

    /// <summary>
    /// Whether this thread is inside <see cref="Deferring"/>, where missing pictures come back as
    /// stand-ins: nothing made now may be kept beyond the build that asked for it.
    /// </summary>
    public static bool IsDeferring => deferred != null;

    /// <summary>
    /// <paramref name="field"/>, made by <paramref name="make"/> when empty and kept, unless it was made
    /// while deferring (it may hold stand-ins, so the next call makes it again).
    /// </summary>
    public static T Keep<T>(ref T? field, Func<T> make) where T : class
    {
        if (field != null) return field;
        var value = make();
        if (deferred == null) field = value;
        return value;
    }

    [ThreadStatic, NotRunState("set only while a build lists the pictures it lacks")]
    private static List<(string Name, Func<Texture2D> Draw)>? deferred;

    /// <summary>
    /// Runs <paramref name="make"/> without painting on this thread: a picture neither in memory nor
    /// stored for this build comes back as a 1 x 1 stand-in and is listed, so a worker can paint the
    /// list (<see cref="Prepare"/>) and the build be made again with the real pictures.
    /// </summary>
    public static List<(string Name, Func<Texture2D> Draw)> Deferring(Action make)
    {
        var outer = deferred;
        var list = new List<(string Name, Func<Texture2D> Draw)>();
        deferred = list;
        try { make(); }
        finally { deferred = outer; }
        return list;
    }

    /// <summary>Whether the picture's file is there, of this build of its drawing code and whole (its header only is read).</summary>
    private static bool IsStored(string name, Func<Texture2D> draw) =>
        FileOf(name) is { } file && ReadHeader(file, draw.Method.Module.ModuleVersionId) != null;

    /// <summary>
    /// Runs <paramref name="make"/>, which asks for pictures so that they are painted and saved ahead
    /// of their first use. A picture that is on disk is never held in memory before its upload (see
    /// <see cref="Get"/>), so a worker can make many without holding them.
    /// </summary>
    public static void Prepare(Action make) => make();

    /// <summary>Forgets the named pictures made in this process (their files stay); tests use it to make them again.</summary>
    public static void Forget(params string[] names)
    {
        foreach (var name in names) made.TryRemove(name, out _);
    }

    /// <summary>The file a picture is kept in, or null when the data folder cannot be used.</summary>
    public static string? FileOf(string name)
    {
        try
        {
            return FileLib.GetFilePath(Path.Combine(FolderName, SafeName(name) + ".rgba"));
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    private static Texture2D Make(string name, Func<Texture2D> draw)
    {
        var key = draw.Method.Module.ModuleVersionId;
        var file = FileOf(name);
        if (file != null && ReadHeader(file, key) is { } stored)
        {
            // Only the header is read now: the pixels come from the file when the texture is uploaded.
            Interlocked.Increment(ref loaded);
            var t = Texture2D.Deferred(stored.Width, stored.Height, name, () => Again(file, key, name, draw), into => ReadInto(file, key, into));
            t.FilterMode = stored.Filter;
            t.WrapMode = stored.Wrap;
            return t;
        }
        var texture = draw();
        Interlocked.Increment(ref painted);
        if (file != null && Write(file, key, texture))
        {
            // Saved: the painted copy is let go at once and read back from the file when it is needed.
            texture.DropPixelsAfterUpload(() => Again(file, key, name, draw), into => ReadInto(file, key, into));
            texture.DropPixels();
        }
        else texture.DropPixelsAfterUpload(() => draw().Pixels);
        return texture;
    }

    /// <summary>The bytes again for a texture whose copy was dropped: from the file, else painted anew.</summary>
    private static byte[] Again(string file, Guid key, string name, Func<Texture2D> draw)
    {
        if (ReadHeader(file, key) is { } stored)
        {
            var rgba = new byte[stored.Width * stored.Height * 4];
            if (ReadInto(file, key, rgba)) return rgba;
        }
        Log.Warning($"PictureCache: '{name}' could not be read back; painting it again.");
        return draw().Pixels;
    }

    private sealed record Stored(int Width, int Height, FilterMode Filter, TextureWrapMode Wrap);

    /// <summary>The stored picture's size and sampling, or null when the file is missing, of another build, or damaged.</summary>
    private static Stored? ReadHeader(string file, Guid key)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            return ReadHeader(f, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PictureCache: '{file}' could not be read ({e.Message}).");
            return null;
        }
    }

    private static Stored? ReadHeader(FileStream f, Guid key)
    {
        Span<byte> head = stackalloc byte[HeaderSize];
        if (f.Length < HeaderSize || f.ReadAtLeast(head, HeaderSize, false) < HeaderSize) return null;
        if (!head[..8].SequenceEqual(Magic) || new Guid(head.Slice(8, 16)) != key) return null;
        var w = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
        var h = BinaryPrimitives.ReadInt32LittleEndian(head[28..]);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || f.Length != HeaderSize + (long)w * h * 4) return null;
        var filter = head[32] == 0 ? FilterMode.Point : FilterMode.Bilinear;
        var wrap = head[33] == 0 ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
        return new Stored(w, h, filter, wrap);
    }

    /// <summary>Reads the stored pixels into <paramref name="into"/>; false when the file is gone, changed size or damaged.</summary>
    private static bool ReadInto(string file, Guid key, Span<byte> into)
    {
        try
        {
            if (!File.Exists(file)) return false;
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (ReadHeader(f, key) is not { } stored || stored.Width * stored.Height * 4 != into.Length) return false;
            return f.ReadAtLeast(into, into.Length, false) == into.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PictureCache: '{file}' could not be read ({e.Message}).");
            return false;
        }
    }

    /// <summary>Saves the picture through a temporary file, so a crash never leaves half a file under the real name.</summary>
    private static bool Write(string file, Guid key, Texture2D texture)
    {
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var head = new byte[HeaderSize];
            Magic.CopyTo(head, 0);
            key.TryWriteBytes(head.AsSpan(8, 16));
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24), texture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(28), texture.Height);
            head[32] = texture.FilterMode == FilterMode.Point ? (byte)0 : (byte)1;
            head[33] = texture.WrapMode == TextureWrapMode.Repeat ? (byte)0 : (byte)1;
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                f.Write(head);
                f.Write(texture.Pixels);
            }
            File.Move(temp, file, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PictureCache: '{file}' could not be written ({e.Message}); the picture is painted on each start.");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Letters, digits, '-' and '_' kept; anything else becomes '_' plus a short hash, so names stay distinct.</summary>
    internal static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        var changed = false;
        foreach (var ch in name)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_') sb.Append(ch);
            else { sb.Append('_'); changed = true; }
        }
        if (changed || sb.Length == 0)
        {
            var hash = 2166136261u;
            foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 16777619u;
            sb.Append('-').Append(hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
