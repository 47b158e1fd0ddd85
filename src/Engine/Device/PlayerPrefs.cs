using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Device;

/// <summary>
/// Small stored settings (strings, integers, floats) kept in "prefs.json" in the data folder.
/// </summary>
/// <remarks>
/// Changes are saved by <see cref="Save"/> and, so that a crash loses nothing, at the start of the next
/// frame after a change. The file is replaced atomically. A file that cannot be read is moved aside
/// (kept as "prefs.json.corrupt") and the settings start empty, with an error in the log.
/// </remarks>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind { String, Int, Float }

    private static readonly object gate = new();
    private static Dictionary<string, (Kind Kind, string? S, long I, double F)>? values;
    private static bool dirty;

    public static string FilePath => Device.DataFile(FileName);

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Values.TryGetValue(key, out var v) && v.Kind == Kind.Int && v.I is >= int.MinValue and <= int.MaxValue ? (int)v.I : defaultValue;
    }

    /// <summary>The float stored under the key (an integer stored there reads as a float too).</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind switch { Kind.Float => (float)v.F, Kind.Int => v.I, _ => defaultValue };
        }
    }

    public static void SetString(string key, string value) => Set(key, (Kind.String, value ?? "", 0, 0));
    public static void SetInt(string key, int value) => Set(key, (Kind.Int, null, value, 0));
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"PlayerPrefs: \"{key}\" not stored: {value} is not a finite number");
            return;
        }
        Set(key, (Kind.Float, null, 0, value));
    }

    public static bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!Values.Remove(key)) return;
            MarkDirty();
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes unsaved changes now; a failure is logged and the changes stay pending.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty || values == null) return;
            var root = new JsonObject();
            foreach (var (key, v) in values)
            {
                root[key] = v.Kind switch
                {
                    Kind.String => new JsonObject { ["s"] = v.S },
                    Kind.Int => new JsonObject { ["i"] = v.I },
                    _ => new JsonObject { ["f"] = v.F },
                };
            }
            var path = FilePath;
            try
            {
                AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"PlayerPrefs: cannot save {path}: {e.Message}");
            }
        }
    }

    /// <summary>Drops what is in memory (unsaved changes too) and reads the file again on next use.</summary>
    public static void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
        }
    }

    private static void Set(string key, (Kind, string?, long, double) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = value;
            MarkDirty();
        }
    }

    private static void MarkDirty()
    {
        dirty = true;
        // One save per frame at most: the first queued one writes, the rest find nothing to do.
        MainThread.Post(Save);
    }

    private static Dictionary<string, (Kind Kind, string? S, long I, double F)> Values => values ??= Load();

    private static Dictionary<string, (Kind Kind, string? S, long I, double F)> Load()
    {
        var result = new Dictionary<string, (Kind, string?, long, double)>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new FormatException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) throw new FormatException($"bad entry \"{key}\"");
                var (tag, value) = entry.First();
                result[key] = tag switch
                {
                    "s" => (Kind.String, value!.GetValue<string>(), 0, 0),
                    "i" => (Kind.Int, null, value!.GetValue<long>(), 0),
                    "f" => (Kind.Float, null, 0, value!.GetValue<double>()),
                    _ => throw new FormatException($"bad entry \"{key}\""),
                };
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs: cannot read {path}: {e.Message}; starting with no stored settings");
            SetAside(path);
            return new Dictionary<string, (Kind, string?, long, double)>(StringComparer.Ordinal);
        }
    }

    /// <summary>Keeps an unreadable file for inspection instead of overwriting it on the next save.</summary>
    private static void SetAside(string path)
    {
        try { File.Move(path, path + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs: cannot move {path} aside: {e.Message}");
        }
    }

}
