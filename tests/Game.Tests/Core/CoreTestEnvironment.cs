using Xunit;
using Core.Libs;
using Core.Setting;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A fresh data folder, the fixed test key and a log capture for one test. Dispose puts the
/// defaults back and deletes the folder.
/// </summary>
public sealed class CoreTestEnvironment : IDisposable
{
    /// <summary>Key material for tests only; never used by a real install.</summary>
    public static readonly KeyMaterial TestKeys = new(
        "Test-Storage-Password-0123456789",
        [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13],
        "1234567890123456",
        "TestKeyTestKeyTestKeyTestKeyTestKeyTestKey012345",
        [.. Enumerable.Range(20, 16).Select(i => (byte)i)],
        [.. Enumerable.Range(40, 16).Select(i => (byte)i)]);

    private readonly Action<LogLevel, string> sink;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public CoreTestEnvironment()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "dravik-test-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(DataDir);
        FileLib.PersistentDataPath = DataDir;
        KeyMaterial.Use(TestKeys);
        SettingsManager.Reset();
        global::Core.Storage.StorageRecovery.Reset();
        sink = (level, text) => { lock (lines) lines.Add((level, text)); };
        Log.AddSink(sink);
    }

    public string DataDir { get; }

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines
    {
        get { lock (lines) return lines.ToList(); }
    }

    /// <summary>Log lines at warning level or above.</summary>
    public IReadOnlyList<string> Problems =>
        LogLines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();

    public void ClearLog() { lock (lines) lines.Clear(); }

    public string PathOf(string fileName) => Path.Combine(DataDir, fileName);

    public void Dispose()
    {
        Log.RemoveSink(sink);
        SettingsManager.Reset();
        KeyMaterial.Use(null);
        global::Core.Storage.StorageRecovery.Reset();
        FileLib.PersistentDataPath = null!;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
