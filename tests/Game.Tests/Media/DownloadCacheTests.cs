/*
 * Tests DownloadFile and CacheFiles against a loopback HTTP server, covering MIDI, image, audio
 * and zip downloads and the cache files they leave. InitializeAsync starts the server, fills its
 * bodies and points Consts.URL_API at it, because plain http is accepted only for the backend's
 * own address; DisposeAsync puts the static settings back. The first path segment picks what the
 * server sends, so "/mid/song.mid" returns the MIDI bytes whatever the rest says. Downloads run in
 * real time while Run and Pump step the host until a routine or callback finishes. The count of
 * server requests then shows whether an answer came from the cache.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Audio;
using Game.Tests.Core;
using Xunit;
using Consts = Core.Constants.Constants;

namespace Game.Tests.Media;

public sealed class DownloadCacheTests : IAsyncLifetime
{
    private static readonly byte[] Midi = "MThd\0\0\0\u0006\0\u0001\0\u0001\u0001\u00e0MTrk\0\0\0\u0004\0\u00ff\u002f\0"u8.ToArray();
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    private LoopbackFileServer server = null!;
    private CoreTestEnvironment env = null!;
    private HeadlessHost host = null!;
    private string savedApi = "";

    public async Task InitializeAsync()
    {
        server = await LoopbackFileServer.StartAsync();
        server.Bodies["mid"] = Midi;
        // Begins with the same bytes, so it still passes as MIDI, but the extra three tell which
        // address was fetched.
        server.Bodies["other"] = Midi.Concat(new byte[] { 1, 2, 3 }).ToArray();
        server.Bodies["png"] = Png;
        server.Bodies["wav"] = File.ReadAllBytes(Path.Combine(RepoPaths.Sounds, "button.wav"));
        server.Bodies["zip"] = Zip(("a.txt", "alpha"), ("sub/b.txt", "beta"));
        // Each bad archive starts with a harmless entry, so a test also sees whether anything was
        // extracted before the refusal.
        server.Bodies["evilzip"] = Zip(("fine.txt", "ok"), ("../../evil.txt", "escaped"));
        server.Bodies["storezip"] = Zip(("fine.txt", "ok"), ("userModel.dat", "forged"));
        server.Bodies["nulzip"] = Zip(("fine.txt", "ok"), ("evil\0.txt", "odd name"));
        // Must exist before the next archive is built, since that one needs the path of the data
        // folder.
        env = new CoreTestEnvironment();
        // An absolute entry aimed beside the data folder, where the test looks for escapes.
        server.Bodies["abszip"] = Zip(("fine.txt", "ok"), (Path.GetDirectoryName(env.DataDir) + "/evil.txt", "escaped"));
        host = new HeadlessHost();
        // Saved before it is overwritten; DisposeAsync needs it because the address is static and
        // shared with other tests.
        savedApi = Consts.URL_API;
        Consts.URL_API = server.BaseUrl + Consts.ApiPath;
        // Shorter than the 10 s limit in Pump, so a stalled download ends with its own error
        // before the test gives up.
        DownloadFile.TimeoutSeconds = 5;
    }

    public async Task DisposeAsync()
    {
        Consts.URL_API = savedApi;
        DownloadFile.TimeoutSeconds = 60;
        env.Dispose();
        await server.DisposeAsync();
    }

    private static byte[] Zip(params (string name, string text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory only when disposed, so this block must end before
        // ToArray. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
                using (var w = new StreamWriter(zip.CreateEntry(name).Open())) w.Write(text);
        return memory.ToArray();
    }

    private string Url(string path) => server.BaseUrl + path;
    /// <summary>The cache file of an address, as the download cache (and the song flow) finds it.</summary>
    private string CacheOf(string path)
    {
        // Fails the test with the reported error if the address has no cache path, so callers can
        // use the result unchecked.
        Assert.True(CacheFiles.TryGetPath(Url(path), out var file, out var error), error);
        return file;
    }

    /// <summary>Runs a routine on the frame loop until it ends (HTTP runs in real time).</summary>
    private void Run(IEnumerator routine)
    {
        // A routine needs a component as its owner; Probe is an empty one made for this.
        var owner = new GameObject("downloader").AddComponent<Probe>();
        var r = Routines.Start(owner, routine);
        Pump(() => !r.IsRunning);
    }

    /// <summary>
    /// Steps frames until the condition holds. The sleep gives the server and the network real time
    /// to work, and the clock turns a hang into a failure after 10 s.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "download did not finish");
            host.Step();
            Thread.Sleep(1);
        }
    }

    private sealed class Probe : Component { }

    /// <summary>
    /// Runs a MIDI download to its end and returns what the callbacks delivered; the side whose
    /// callback did not run stays null.
    /// </summary>
    private (byte[]? bytes, string? error) Midi_(string url)
    {
        byte[]? got = null;
        string? failed = null;
        Run(DownloadFile.MidiFile(url, e => failed = e, b => got = b));
        return (got, failed);
    }

    /// <summary>
    /// The whole address, query included, is the cache key. Three addresses that all end in
    /// song.mid therefore give three requests and three files, while a repeated one is read from
    /// disk.
    /// </summary>
    [Fact]
    public void MidiFile_SecondCallSendsNothing_AndDifferentAddressesNeverShareACacheFile()
    {
        var (first, error) = Midi_(Url("/mid/song.mid?v=1"));
        Assert.Null(error);
        Assert.Equal(Midi, first);
        Assert.Equal(Midi, File.ReadAllBytes(CacheOf("/mid/song.mid?v=1")));
        // The file name is the readable stem, a dash, 16 hex digits and the extension. The query
        // does not show in it, yet "?v=1" and "?v=2" get different files.
        Assert.Matches("^song-[0-9a-f]{16}\\.mid$", Path.GetFileName(CacheOf("/mid/song.mid?v=1")));
        Assert.Equal(1, server.CountOf("/mid/"));

        var (again, _) = Midi_(Url("/mid/song.mid?v=1"));
        Assert.Equal(Midi, again);
        Assert.Single(server.Requests);
        // Same last segment, other address: fetched, and its own content.
        var (other, _) = Midi_(Url("/other/song.mid"));
        Assert.Equal(Midi.Concat(new byte[] { 1, 2, 3 }), other);
        Midi_(Url("/mid/song.mid?v=2"));
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(3, Directory.GetFiles(CacheFiles.Folder).Length);
        Assert.Contains(env.LogLines, l => l.Text == "Load file midi " + CacheOf("/mid/song.mid?v=1"));
        Assert.Contains(env.LogLines, l => l.Text == "save midi file " + CacheOf("/mid/song.mid?v=1"));
    }

    /// <summary>
    /// Each pair would collide with the other, or with a name the app uses itself, if the last path
    /// segment alone were the file name.
    /// </summary>
    [Theory]
    [InlineData("/png/picture", "/png2/picture")]
    [InlineData("/zip/unzipped", "/zip/a/unzipped")]
    [InlineData("/png/storage.key", "/png/device-id")]
    public void ReservedOrSharedLastSegments_GetTheirOwnCacheFiles(string a, string b)
    {
        var files = new[] { CacheOf(a), CacheOf(b) };
        Assert.NotEqual(files[0], files[1]);
        var reserved = new[] { CacheFiles.ExtractFolderName, "storage.key", "device-id", "prefs.json" };
        Assert.All(files, f => Assert.DoesNotContain(Path.GetFileName(f), reserved));
        Assert.All(files, f => Assert.Equal(CacheFiles.Folder, Path.GetDirectoryName(f)));
    }

    /// <summary>
    /// The repeated word takes 24 bytes in UTF-8, so 40 of them make 960, far above the 255 bytes a
    /// file name may commonly have. The limit is in bytes, so the test counts bytes and not
    /// characters, and the extension has to survive the cut.
    /// </summary>
    [Fact]
    public void AVeryLongName_IsCutToAFileNameTheDiskTakes()
    {
        var path = "/mid/" + string.Concat(Enumerable.Repeat("ស្វាគមន៍", 40)) + ".mid";
        var file = CacheOf(path);
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(file)), 20, 255);
        Assert.EndsWith(".mid", file);
        var (bytes, error) = Midi_(Url(path));
        Assert.Null(error);
        Assert.Equal(Midi, bytes);
    }

    /// <summary>
    /// Three ways to fail: a broken connection, an error status, and a complete answer with the
    /// wrong content.
    /// </summary>
    [Theory]
    [InlineData("/cut/broken.mid", "connection")]
    [InlineData("/missing/broken.mid", "404")]
    [InlineData("/html/broken.mid", "not a MIDI file")]
    public void FailedDownloads_ReachOnFail_AndLeaveNoCacheHit(string path, string reason)
    {
        var (bytes, error) = Midi_(Url(path));
        Assert.Null(bytes);
        Assert.Contains(reason, error!, StringComparison.OrdinalIgnoreCase);
        // The folder must be quite empty, so no temporary or partial file may stay behind either.
        Assert.Empty(Directory.GetFiles(CacheFiles.Folder));

        // The next call asks the server again rather than trusting a partial file.
        Midi_(Url(path));
        // Exactly two, one per call: a failure is neither remembered nor retried within a call.
        Assert.Equal(2, server.Requests.Count);
    }

    /// <summary>
    /// A cached file is checked before use: an empty one and one of three zero bytes both count as
    /// absent and are replaced by a new download.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void EmptyOrUnreadableCachedFile_IsFetchedAgain(int garbage)
    {
        File.WriteAllBytes(CacheOf("/mid/song.mid"), new byte[garbage]);
        var (bytes, _) = Midi_(Url("/mid/song.mid"));
        Assert.Equal(Midi, bytes);
        Assert.Single(server.Requests);

        File.WriteAllBytes(CacheOf("/png/pic.png"), Array.Empty<byte>());
        var hits = 0;
        DownloadFile.ImageFile(Url("/png/pic.png"), new CallBack { onSuccess = _ => hits++ });
        // A cache hit calls back before returning, so zero hits here show that the empty file was
        // not served.
        Assert.Equal(0, hits);
        Pump(() => hits == 1);
        Assert.Equal(2, server.Requests.Count);
    }

    /// <summary>
    /// Escapes such as %2F are decoded before the name is taken, so "..%2F..%2Fx" is cached under a
    /// name starting with "x-". Where no usable name is left, cachedAs is null and the address is
    /// refused before a request is sent.
    /// </summary>
    [Theory]
    [InlineData("/mid/..%2F..%2Fx", "x")]
    [InlineData("/mid/%2Fetc%2Fpasswd", "passwd")]
    [InlineData("/mid/a%5C..%5Cx", "x")]
    [InlineData("/mid/userModel.dat", "userModel.dat")]
    [InlineData("/", null)]
    [InlineData("/mid/%2E%2E", null)]
    [InlineData("/mid/..%2F", null)]
    public void HostileNames_StayInsideTheCacheFolder_AndNeverTouchAStore(string path, string? cachedAs)
    {
        var store = env.PathOf("userModel.dat");
        File.WriteAllText(store, "the real store");
        // Taken after the store file is written, so a change to that file would show in the
        // comparison too.
        var before = Snapshot(env.DataDir);

        var (bytes, error) = Midi_(Url(path));
        if (cachedAs == null)
        {
            Assert.Null(bytes);
            Assert.StartsWith("Download refused", error);
            Assert.Empty(server.Requests);
        }
        else
        {
            Assert.Null(error);
            Assert.True(File.Exists(CacheOf(path)));
            // The name in the cache is the stem plus a dash and more, so "userModel.dat" becomes
            // "userModel-..." and cannot equal the store's name.
            Assert.StartsWith(Path.GetFileNameWithoutExtension(cachedAs) + "-", Path.GetFileName(CacheOf(path)));
        }
        Assert.Equal("the real store", File.ReadAllText(store));
        var after = Snapshot(env.DataDir);
        Assert.Equal(before, after);
    }

    /// <summary>Every file of the data folder outside the cache (and the names an escape would write beside it), with content.</summary>
    private static Dictionary<string, string> Snapshot(string dataDir)
    {
        // The trailing separator limits the exclusion to files inside the cache folder; a
        // neighbour whose name merely starts the same is still compared.
        var cache = CacheFiles.Folder + Path.DirectorySeparatorChar;
        var parent = Path.GetDirectoryName(dataDir)!;
        return Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(parent, "x").Concat(Directory.GetFiles(parent, "passwd")))
            .Where(f => !f.StartsWith(cache, StringComparison.Ordinal))
            .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));
    }

    /// <summary>
    /// Covers a successful download, an error status and a body that is not audio, since each takes
    /// its own way through the logging.
    /// </summary>
    [Fact]
    public void SignedAddresses_NeverPutTheirQueryInTheLog()
    {
        Midi_(Url("/mid/song.mid?token=SECRET-1&sig=SECRET-2"));
        Midi_(Url("/missing/none.mid?token=SECRET-3"));
        string? audioError = null;
        Run(DownloadFile.AudioFile(Url("/html/song.wav?token=SECRET-4"), e => audioError = e, _ => { }));
        Assert.NotNull(audioError);
        // Shows that the download was logged at all; without this the next check could pass on an
        // empty log.
        Assert.Contains(env.LogLines, l => l.Text.Contains("song.mid"));
        Assert.DoesNotContain(env.LogLines, l => l.Text.Contains("SECRET"));
    }

    /// <summary>
    /// In order: a wrong scheme, plain http to a host other than the backend, a local file, a
    /// relative address and an empty one. Each is refused with the same opening words.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/song.mid")]
    [InlineData("http://192.0.2.1/song.mid")]
    [InlineData("file:///etc/hosts")]
    [InlineData("song.mid")]
    [InlineData("")]
    public void OnlyHttpsOrTheBackendsOwnAddressIsFetched(string url)
    {
        var (bytes, error) = Midi_(url);
        Assert.Null(bytes);
        Assert.StartsWith("Download refused", error);
        Assert.Empty(Directory.GetFiles(CacheFiles.Folder));
    }

    /// <summary>
    /// The return value tells the two cases apart: a request object while a download runs, null
    /// when the cache has already answered through onSuccess.
    /// </summary>
    [Fact]
    public void ImageFile_CachedCallsBackBeforeReturning_WithTheSameEnvelopeAsADownload()
    {
        var envelopes = new List<BaseResponse>();
        var progress = new List<float>();
        var request = DownloadFile.ImageFile(Url("/png/pic.png?size=2"), new CallBack { onSuccess = envelopes.Add, onProgress = progress.Add });
        Assert.NotNull(request);
        Assert.Empty(envelopes);
        Pump(() => envelopes.Count == 1);

        var again = DownloadFile.ImageFile(Url("/png/pic.png?size=2"), new CallBack { onSuccess = envelopes.Add });
        Assert.Null(again);
        Assert.Equal(2, envelopes.Count);
        Assert.All(envelopes, e =>
        {
            Assert.Equal(1, e.statusCode);
            Assert.Equal("", e.message);
            Assert.False(e.isError);
            // The data is the path of the cached file, not its bytes.
            Assert.Equal(CacheOf("/png/pic.png?size=2"), e.data);
        });
        Assert.Single(server.Requests);
    }

    [Fact]
    public void ImageFile_Failures_AndCallbackErrors_ReachOnFail()
    {
        string? failed = null;
        DownloadFile.ImageFile(Url("/missing/pic.png"), new CallBack { onFail = e => failed = e });
        Pump(() => failed != null);
        Assert.Contains("404", failed);

        // Cleared before each case because Pump waits for it to become non-null again.
        failed = null;
        DownloadFile.ImageFile(Url("/html/page.png"), new CallBack { onSuccess = _ => { }, onFail = e => failed = e });
        Pump(() => failed != null);
        Assert.Equal("The downloaded file is not a picture", failed);
        Assert.False(File.Exists(CacheOf("/html/page.png")));

        // An exception thrown by the caller's own onSuccess is caught, and its message goes to
        // onFail.
        failed = null;
        DownloadFile.ImageFile(Url("/png/boom.png"), new CallBack { onSuccess = _ => throw new InvalidOperationException("caller broke"), onFail = e => failed = e });
        Pump(() => failed != null);
        Assert.Equal("caller broke", failed);
    }

    /// <summary>
    /// This overload is a routine that hands over a decoded texture and, unlike the callback
    /// version, leaves no cache file.
    /// </summary>
    [Fact]
    public void ImageRoutine_DecodesWithoutTouchingTheCache()
    {
        Engine.Rendering.Texture2D? texture = null;
        string? failed = null;
        Run(DownloadFile.ImageFile(Url("/png/pic.png"), e => failed = e, t => texture = t));
        Assert.Null(failed);
        Assert.Equal((1, 1), (texture!.Width, texture.Height));
        Assert.Empty(Directory.GetFiles(CacheFiles.Folder));
    }

    [Fact]
    public void AudioFile_DecodesTheDownload_AndReadsTheCacheAfterwards()
    {
        AudioClip? clip = null;
        Run(DownloadFile.AudioFile(Url("/wav/click.wav"), null, c => clip = c));
        Assert.Equal(0.09f, clip!.Length, 2);
        Assert.Contains(env.LogLines, l => l.Text == "save audio file " + CacheOf("/wav/click.wav"));
        // Cleared so that the check after the second run cannot pass on the first run's clip.
        clip = null;
        Run(DownloadFile.AudioFile(Url("/wav/click.wav"), null, c => clip = c));
        Assert.NotNull(clip);
        Assert.Single(server.Requests);

        string? failed = null;
        Run(DownloadFile.AudioFile(Url("/html/song.wav"), e => failed = e, _ => { }));
        // An answer that arrives whole but does not decode as audio gets its own message.
        Assert.Equal("The downloaded file is not a sound file", failed);
    }

    /// <summary>
    /// Calls three times: the first downloads and extracts, the second reuses the folder, and the
    /// third restores a deleted file from the cached archive. Only the first reaches the server.
    /// </summary>
    [Fact]
    public void ZipFile_ExtractsIntoItsOwnFolderOnce_AndAgainOnlyWhenAFileWentMissing()
    {
        var envelopes = new List<BaseResponse>();
        Assert.NotNull(DownloadFile.ZipFile(Url("/zip/pack.zip"), new CallBack { onSuccess = envelopes.Add }, null));
        Pump(() => envelopes.Count == 1);
        var folder = CacheFiles.ExtractFolderOf(CacheOf("/zip/pack.zip"));
        Assert.Equal(Path.Combine(CacheFiles.Folder, CacheFiles.ExtractFolderName), Path.GetDirectoryName(folder));
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(folder, "a.txt")));
        Assert.Equal("beta", File.ReadAllText(Path.Combine(folder, "sub", "b.txt")));

        // Reused as it stands: nothing is written again.
        var b = Path.Combine(folder, "sub", "b.txt");
        // A date in the past reveals a rewrite: extracting again would give the file a current
        // time.
        var longAgo = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(b, longAgo);
        Assert.Null(DownloadFile.ZipFile(Url("/zip/pack.zip"), new CallBack { onSuccess = envelopes.Add }, null));
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(b));

        File.Delete(Path.Combine(folder, "a.txt"));
        Assert.Null(DownloadFile.ZipFile(Url("/zip/pack.zip"), new CallBack { onSuccess = envelopes.Add }, null));
        Assert.True(File.Exists(Path.Combine(folder, "a.txt")));
        Assert.Single(server.Requests);

        // The third envelope comes from the restored extraction and must carry the same data as a
        // download would.
        var data = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(envelopes[2].data);
        // Compared as a sequence, so the order of the keys counts as well. The values below show
        // that "extension" includes its dot and "filename" does not include the extension.
        Assert.Equal(new[] { "dicPath", "filePath", "filename", "extension", "fullfilename" }, data.Keys);
        Assert.Equal(new object?[] { folder, CacheOf("/zip/pack.zip"), "pack", ".zip", "pack.zip" }, data.Values.Select(v => v?.ToString()));
        Assert.Equal(1, envelopes[2].statusCode);
    }

    /// <summary>
    /// Extraction depends on onSuccess being set. With no callback to wait for, the test watches
    /// IsDelivered on the request.
    /// </summary>
    [Fact]
    public void ZipFile_WithoutOnSuccess_DownloadsButDoesNotExtract()
    {
        var request = DownloadFile.ZipFile(Url("/zip/quiet.zip"), new CallBack(), null)!;
        Pump(() => request.IsDelivered);
        Assert.True(File.Exists(CacheOf("/zip/quiet.zip")));
        Assert.False(Directory.Exists(CacheFiles.ExtractFolderOf(CacheOf("/zip/quiet.zip"))));
    }

    /// <summary>
    /// One bad entry refuses the whole archive, including the harmless entry before it, and the
    /// cached zip is deleted.
    /// </summary>
    [Theory]
    [InlineData("/evilzip/evil.zip", "outside its folder")]
    [InlineData("/storezip/store.zip", "app store file")]
    [InlineData("/abszip/abs.zip", "outside its folder")]
    [InlineData("/nulzip/nul.zip", "not a plain name")]
    public void ZipFile_RefusesEscapingOrStoreNamedEntries_AndKeepsNothing(string path, string reason)
    {
        File.WriteAllText(env.PathOf("userModel.dat"), "the real store");
        // The second attempt must behave like the first and raise the request count to 2, which
        // shows that the refused archive was not served from the cache.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            string? failed = null;
            var success = false;
            DownloadFile.ZipFile(Url(path), new CallBack { onSuccess = _ => success = true, onFail = e => failed = e }, null);
            Pump(() => failed != null);
            Assert.False(success);
            Assert.Contains(reason, failed);
            Assert.False(Directory.Exists(CacheFiles.ExtractFolderOf(CacheOf(path))));
            Assert.False(File.Exists(CacheOf(path)), "a refused archive is not kept");
            // Looks beside the data folder, where the absolute entry points, and then throughout
            // the data folder for entries that climb with "..".
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(env.DataDir)!, "evil.txt"));
            Assert.Empty(Directory.GetFiles(env.DataDir, "evil.txt", SearchOption.AllDirectories));
            Assert.Equal("the real store", File.ReadAllText(env.PathOf("userModel.dat")));
            Assert.Equal(attempt, server.Requests.Count);
        }
    }

    /// <summary>
    /// Both bundle routines report the same fixed message through the failure callback and send no
    /// request.
    /// </summary>
    [Fact]
    public void AssetBundles_FailWithAClearMessage()
    {
        var messages = new List<string>();
        Run(DownloadFile.AssetBundle(Url("/mid/a.bundle"), messages.Add, _ => Assert.Fail("no bundle")));
        Run(new DownloadFile().AssetBundleDownloadAndCache(Url("/mid/a.bundle"), 3, messages.Add, _ => Assert.Fail("no bundle")));
        Assert.Equal(new[] { DownloadFile.AssetBundlesUnsupported, DownloadFile.AssetBundlesUnsupported }, messages);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A plain file takes the place of the folder, so it cannot be created. The callback versions
    /// return null and report the error before returning, which is why no Pump is needed, and
    /// nothing is requested from the server.
    /// </summary>
    [Fact]
    public void UnusableCacheFolder_ReachesOnFail()
    {
        // A file where the cache folder should be.
        File.WriteAllText(env.PathOf(CacheFiles.FolderName), "");
        var (bytes, error) = Midi_(Url("/mid/song.mid"));
        Assert.Null(bytes);
        Assert.StartsWith("The download cache is not available", error);
        string? imageError = null;
        Assert.Null(DownloadFile.ImageFile(Url("/png/pic.png"), new CallBack { onFail = e => imageError = e }));
        Assert.StartsWith("The download cache is not available", imageError);
        string? zipError = null;
        Assert.Null(DownloadFile.ZipFile(Url("/zip/pack.zip"), new CallBack { onFail = e => zipError = e }));
        Assert.NotNull(zipError);
        Assert.Empty(server.Requests);
    }
}
