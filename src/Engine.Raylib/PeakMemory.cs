namespace Engine.Desktop;

/// <summary>The process's peak resident memory, as the kernel counts it.</summary>
public static class PeakMemory
{
    /// <summary>Peak resident set size in MB (VmHWM), or null where /proc is not there.</summary>
    public static double? Megabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.TryParse(kb, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v / 1024.0 : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The line the game and the reference scene write when they quit.</summary>
    public static string Line()
    {
        var gc = GC.GetGCMemoryInfo();
        var managed = FormattableString.Invariant($"managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB, {gc.TotalCommittedBytes / 1048576.0:F1} MB committed, {GC.CollectionCount(2)} full collections");
        return Megabytes() is { } mb
            ? FormattableString.Invariant($"Peak memory: {mb:F1} MB ({managed})")
            : $"Peak memory: unknown ({managed})";
    }
}
