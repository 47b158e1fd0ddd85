/*
 * Runs archive and MIDI downloads against the loopback backend with a faulty answer planted for
 * one file name, and checks both the failure message and what is left under the data folder. Zip
 * and Midi start a download, pump the engine until it ends and hand back what the callbacks
 * recorded. CacheOf and FileUrl derive the cache path and the URL from the same name, so a test
 * can look for leftovers of the file it asked for. The limits are static fields: a test that
 * changes one saves it first and puts it back in a finally block, or later tests would run with
 * the small value.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using Core.Net;
using Core.Net.Services;
using Engine;
using Game.Tests.Backend;
using LocalServer;
using Xunit;

namespace Game.Tests.Media;

/// <summary>Downloads from the loopback backend past the size and time limits: a clear failure, and nothing of it on disk.</summary>
public sealed class DownloadLimitsTests : BackendTestBase
{
    /// <summary>
    /// Built on first access, so a run that doesn't reach the bomb test doesn't spend time
    /// compressing 1 GiB.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(MakeBomb);

    /// <summary>About 1 MB of archive that extracts to 1 GiB of zeros.</summary>
    private static byte[] MakeBomb()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Declared inside the zip block, so the entry closes before the archive does; the
            // archive writes its central directory on dispose, which is why the bytes are taken
            // after the block.
            using var entry = zip.CreateEntry("zeros.bin", CompressionLevel.SmallestSize).Open();
            // 1 << 20 is 1,048,576 bytes, and 1024 writes of it make 1,073,741,824. Zeros shrink
            // about a thousandfold, hence roughly 1 MB.
            var chunk = new byte[1 << 20];
            for (var i = 0; i < 1024; i++) entry.Write(chunk);
        }
        return memory.ToArray();
    }

    private string FileUrl(string name) => Server.BaseUrl + "/files/" + name;

    /// <summary>
    /// A folder that doesn't exist counts as 0 bytes, so a test passes whether the download removed
    /// its files or never created the folder.
    /// </summary>
    private static long BytesUnder(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    /// <summary>
    /// Pumps until either callback has set its local, so a download that calls neither fails here
    /// and doesn't hang the run.
    /// </summary>
    private (bool success, string? failed) Zip(string url)
    {
        string? failed = null;
        var success = false;
        DownloadFile.ZipFile(url, new CallBack { onSuccess = _ => success = true, onFail = e => failed = e });
        Assert.True(PumpUntil(() => success || failed != null, 20), "the archive call did not finish");
        return (success, failed);
    }

    [Fact]
    public void AOneMegabyteZipBomb_FailsWithAMessage_AndLeavesLessThanTheLimitOnDisk()
    {
        // Guards the premise of the test: the archive must be small to download, so that its
        // extracted size is what gets it refused.
        Assert.InRange(Bomb.Value.Length, 100_000, 2_000_000);
        // The key is the URL path without the leading slash, and has to match what FileUrl builds.
        Server.Faults.Set("files/bomb.zip", Fault.File(Bomb.Value, "application/zip"));

        var (success, failed) = Zip(FileUrl("bomb.zip"));

        Assert.False(success);
        Assert.Contains("limit of " + CacheFiles.MaxExtractedBytes + " bytes", failed);
        Assert.True(BytesUnder(Env.DataDir) < CacheFiles.MaxExtractedBytes, $"{BytesUnder(Env.DataDir)} bytes left");
        Assert.False(File.Exists(CacheOf("bomb.zip")), "the refused archive is kept");
        Assert.Contains(Env.LogLines, l => l.Text.Contains("bomb.zip") && l.Text.Contains("limit"));
    }

    [Fact]
    public void AnArchiveWhoseSizesLie_StopsAtTheLimitWhileExtracting()
    {
        var saved = CacheFiles.MaxExtractedBytes;
        // 4 << 20 is 4,194,304 bytes. The archive below holds 8 entries of 1 MiB, twice the limit,
        // yet its headers add up to 8 bytes, so a check of declared sizes alone would let it
        // through.
        CacheFiles.MaxExtractedBytes = 4 << 20;
        try
        {
            // Declared small: every entry says one byte, the data says more.
            var archive = LyingArchive(entries: 8, bytesEach: 1 << 20);
            Server.Faults.Set("files/liar.zip", Fault.File(archive, "application/zip"));
            var (success, failed) = Zip(FileUrl("liar.zip"));
            Assert.False(success);
            Assert.NotNull(failed);
            Assert.True(BytesUnder(Env.DataDir) <= CacheFiles.MaxExtractedBytes, $"{BytesUnder(Env.DataDir)} bytes left");
            // The data folder may hold other bytes up to the limit, but the partly filled extract
            // folder itself has to be gone.
            Assert.False(Directory.Exists(CacheFiles.ExtractFolderOf(CacheOf("liar.zip"))));
        }
        finally
        {
            CacheFiles.MaxExtractedBytes = saved;
        }
    }

    /// <summary>An archive of stored (uncompressed) entries whose headers claim one byte each.</summary>
    private static byte[] LyingArchive(int entries, int bytesEach)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            for (var i = 0; i < entries; i++)
                using (var s = zip.CreateEntry($"part{i}.bin", CompressionLevel.NoCompression).Open())
                    s.Write(new byte[bytesEach]);
        var bytes = memory.ToArray();
        // Patch the uncompressed size (local header offset 22, central directory offset 24) to 1.
        for (var at = 0; at + 4 <= bytes.Length; at++)
        {
            // The loop bound keeps four bytes available for this read. The payload is all zeros
            // and stored as is, so it can't be mistaken for a header signature.
            var sig = BitConverter.ToUInt32(bytes, at);
            // The size field always fits in the array: a local header has at least 30 bytes and a
            // central directory header at least 46.
            if (sig == 0x04034b50) BitConverter.GetBytes(1u).CopyTo(bytes, at + 22);
            else if (sig == 0x02014b50) BitConverter.GetBytes(1u).CopyTo(bytes, at + 24);
        }
        return bytes;
    }

    [Fact]
    public void TooManyEntries_IsRefusedBeforeAnythingIsWritten()
    {
        var saved = CacheFiles.MaxEntries;
        CacheFiles.MaxEntries = 5;
        try
        {
            using var memory = new MemoryStream();
            // Each writer closes before the next CreateEntry, since an archive in Create mode
            // allows one open entry at a time. Six entries are one more than the limit of 5.
            using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
                for (var i = 0; i < 6; i++) using (var w = new StreamWriter(zip.CreateEntry($"f{i}.txt").Open())) w.Write("x");
            Server.Faults.Set("files/many.zip", Fault.File(memory.ToArray(), "application/zip"));
            var (success, failed) = Zip(FileUrl("many.zip"));
            Assert.False(success);
            Assert.Contains("6 entries, over the limit of 5", failed);
            Assert.False(Directory.Exists(CacheFiles.ExtractFolderOf(CacheOf("many.zip"))));
        }
        finally
        {
            CacheFiles.MaxEntries = saved;
        }
    }

    private string CacheOf(string name)
    {
        // The error text doubles as the assertion message, so a refused URL explains itself.
        Assert.True(CacheFiles.TryGetPath(FileUrl(name), out var path, out var error), error);
        return path;
    }

    /// <summary>
    /// Waits for the routine to stop, not for a callback. If it ended without calling either one,
    /// both results would be null and the message checks in the tests would fail.
    /// </summary>
    private (byte[]? bytes, string? failed) Midi(string url, double seconds = 20)
    {
        byte[]? got = null;
        string? failed = null;
        var owner = new GameObject("downloader").AddComponent<Owner>();
        var routine = Routines.Start(owner, DownloadFile.MidiFile(url, e => failed = e, b => got = b));
        Assert.True(PumpUntil(() => !routine.IsRunning, seconds), "the download did not end");
        return (got, failed);
    }

    /// <summary>
    /// An empty component, there to give the routine an owner to run on.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void AnEndlessDownload_FailsAtTheSizeLimit_AndKeepsNothing()
    {
        var saved = DownloadFile.MaxDownloadBytes;
        DownloadFile.MaxDownloadBytes = 2 << 20;
        try
        {
            Server.Faults.Set("files/endless.mid", Fault.EndlessBody());
            var (bytes, failed) = Midi(FileUrl("endless.mid"));
            Assert.Null(bytes);
            Assert.Contains("over the limit of " + DownloadFile.MaxDownloadBytes + " bytes", failed);
            // Looks at the cache folder alone and wants exactly 0 bytes, so a partial file left
            // behind fails the test.
            Assert.Equal(0, BytesUnder(Path.Combine(Env.DataDir, CacheFiles.FolderName)));
        }
        finally
        {
            DownloadFile.MaxDownloadBytes = saved;
        }
    }

    [Fact]
    public void AStalledDownload_FailsOnTheIdleLimit_AndAnEndlessOneOnTheTotalTime()
    {
        var idle = DownloadFile.IdleTimeoutSeconds;
        var total = DownloadFile.TimeoutSeconds;
        // The idle limit is below the total limit, so a silent server trips the idle one first.
        // The second half turns this round, with 5 s idle against 1 s total.
        DownloadFile.IdleTimeoutSeconds = 0.3;
        DownloadFile.TimeoutSeconds = 1;
        try
        {
            Server.Faults.Set("files/silent.mid", Fault.Delay(10));
            var clock = Stopwatch.StartNew();
            var (bytes, failed) = Midi(FileUrl("silent.mid"));
            Assert.Null(bytes);
            Assert.StartsWith("No data for 0.3 s", failed);
            // A loose bound that tolerates a slow machine but still shows that the short limit
            // ended the wait.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));

            // Bytes keep coming, so only the whole time-out ends it.
            DownloadFile.IdleTimeoutSeconds = 5;
            Server.Faults.Set("files/endless.mid", Fault.TrickleBody());
            (bytes, failed) = Midi(FileUrl("endless.mid"));
            Assert.Null(bytes);
            Assert.StartsWith("Request timed out after 1 s", failed);
            Assert.Equal(0, BytesUnder(Path.Combine(Env.DataDir, CacheFiles.FolderName)));
        }
        finally
        {
            DownloadFile.IdleTimeoutSeconds = idle;
            DownloadFile.TimeoutSeconds = total;
        }
    }
}
