/*
 * Tests the game from outside, as a child process judged by its exit code, its output and the
 * files it leaves, and then tests its option parser and start clock directly. The process tests go
 * through RunApp and pass a frame count where the game is meant to run, so that it ends by itself.
 * Those that need data folders work in a temporary directory, which is deleted in a finally block.
 * Seeding of the compile record is also called in-process, because its rules can be checked with
 * small files alone.
 */
using App;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Host;

public sealed class AppProcessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the exit code with both output streams. The environment and the display swap places
    /// on the way to GameProcess.Run, so take care when passing them by position.
    /// </summary>
    private (int Code, string Out, string Err) RunApp(string args, string? display = null, IReadOnlyDictionary<string, string>? env = null) =>
        GameProcess.Run(output, args, env, display);

    [Fact]
    public void Frames120_WritesTheScreenshotAndExitsZero()
    {
        // The folder comes from the environment variable when it is set and not empty; otherwise
        // it is a screenshots folder beside the test binaries.
        var dir = Environment.GetEnvironmentVariable("DRAVIK_SCREENSHOTS") is { Length: > 0 } d ? Path.GetFullPath(d) : Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "app-boot.png");
        // A picture left by an earlier run would satisfy the existence check below. Deleting a
        // file that is not there does not throw.
        File.Delete(png);
        var (code, _, err) = RunApp($"--frames 120 --screenshot \"{png}\" --seed 3");
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), $"no screenshot at {png}; stderr: {err}");
        output.WriteLine($"screenshot saved at {png}");
        // Only the PNG signature is compared, not the picture. A file shorter than eight bytes
        // makes AsSpan throw, which fails the test too.
        var head = File.ReadAllBytes(png).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    [Fact]
    public void Offline_SendsNothingAtAll_AndEachDataFolderKeepsItsOwnDeviceId()
    {
        // A live server is started and its address handed to the game, so a count of zero requests
        // comes from the offline switch and not from a missing backend.
        using var server = new LocalServer.GameServer();
        server.Start();
        var root = Directory.CreateTempSubdirectory("dravik-offline-").FullName;
        try
        {
            var home = Path.Combine(root, "home");
            Directory.CreateDirectory(home);
            // Both variables point into the temporary home, so a file written outside the chosen
            // data folder would land there and be found at the end.
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") };
            var ids = new List<string>();
            foreach (var folder in new[] { "one", "two" })
            {
                var data = Path.Combine(root, folder);
                // Both runs use seed 2, so device ids that differ show that the id does not come
                // from the seed.
                var (code, stdout, err) = RunApp($"--offline --backend {server.BaseUrl} --data-dir \"{data}\" --frames 150 --seed 2", env: env);
                Assert.True(code == 0, err);
                // The start reached the event log, which was held back.
                Assert.Contains("the request was not sent", stdout + err);
                var id = File.ReadAllText(Path.Combine(data, "device-id")).Trim();
                Assert.Matches("^[0-9a-f]{32}$", id);
                ids.Add(id);
            }
            Assert.NotEqual(ids[0], ids[1]);
            // Nothing reached the backend, and nothing was kept outside the chosen folders.
            Assert.Equal(0, server.Requests.Count);
            Assert.Empty(Directory.GetFiles(home, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheStartWritesItsCompileRecord_AndADamagedRecordDoesNotStopTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("dravik-jitprofile-").FullName;
        try
        {
            var record = Path.Combine(data, App.Program.JitProfileFile);
            var (code, _, err) = RunApp($"--offline --no-sound --data-dir \"{data}\" --frames 20");
            Assert.True(code == 0, err);
            Assert.True(new FileInfo(record).Length > 0, "no compile record written");
            // A truncated record, then one of noise: the game starts and draws either way.
            var whole = File.ReadAllBytes(record);
            var noise = new byte[whole.Length];
            // A fixed seed gives the same noise on each test run, so a failure can be repeated.
            new Random(5).NextBytes(noise);
            foreach (var damaged in new[] { whole[..(whole.Length / 3)], noise })
            {
                // The damaged bytes come from memory and are written just before each start, so
                // they do not depend on what the previous start left in the record.
                File.WriteAllBytes(record, damaged);
                (code, _, err) = RunApp($"--offline --no-sound --data-dir \"{data}\" --frames 20");
                Assert.True(code == 0, err);
                // The exit code alone would not show that anything was drawn, so the log line is
                // required as well.
                Assert.Contains("first splash frame drawn", err);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// SeedJitProfile takes the data folder and then the candidate seeds in order of preference. It
    /// skips a null or missing candidate, copies the first that exists, and returns true only when
    /// it copied. A record already in the folder wins over all candidates.
    /// </summary>
    [Fact]
    public void ADataFolderWithoutACompileRecord_GetsTheFirstSeedThereIs_AndKeepsItsOwn()
    {
        var root = Directory.CreateTempSubdirectory("dravik-jitseed-").FullName;
        try
        {
            // Only the path is set here; its folder is not created until the last part, so this
            // candidate is missing until then.
            var warmed = Path.Combine(root, "cache", "startup-build.jitprofile");
            var beside = Path.Combine(Directory.CreateDirectory(Path.Combine(root, "game")).FullName, App.Program.JitProfileFile);
            var fresh = Path.Combine(root, "fresh", "data");
            var used = Directory.CreateDirectory(Path.Combine(root, "used")).FullName;
            // No seed anywhere (or none known): nothing to copy, nothing made.
            Assert.False(App.Program.SeedJitProfile(fresh, null, warmed, beside));
            Assert.False(File.Exists(Path.Combine(fresh, App.Program.JitProfileFile)));

            File.WriteAllBytes(beside, [1, 2, 3]);
            File.WriteAllBytes(Path.Combine(used, App.Program.JitProfileFile), [9]);
            // A new folder (made on the way) gets a copy; one with its own record keeps it.
            Assert.True(App.Program.SeedJitProfile(fresh, null, warmed, beside));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(fresh, App.Program.JitProfileFile)));
            // A usable seed exists at this point, so the refusal is due to the folder's own
            // record.
            Assert.False(App.Program.SeedJitProfile(used, warmed, beside));
            Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(used, App.Program.JitProfileFile)));
            // The seed is still in place: it was copied, not moved, and can serve further folders.
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(beside));

            // The warm-up's record comes first.
            Directory.CreateDirectory(Path.GetDirectoryName(warmed)!);
            File.WriteAllBytes(warmed, [7, 7]);
            var other = Path.Combine(root, "other");
            // Both candidates exist now, so the order of the arguments decides: the bytes 7, 7
            // arrive, not 1, 2, 3.
            Assert.True(App.Program.SeedJitProfile(other, warmed, beside));
            Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(Path.Combine(other, App.Program.JitProfileFile)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(":99999")]
    [InlineData("")]
    public void WithoutAReachableDisplay_ExitsTwoWithAClearMessage(string display)
    {
        // The frame count ends the run should a display be found after all; the test then fails on
        // the exit code instead of hanging.
        var (code, _, err) = RunApp("--frames 5", display);
        Assert.Equal(2, code);
        Assert.Contains("No display", err);
    }

    [Fact]
    public void UnknownOption_ExitsTwoWithTheUsage()
    {
        var (code, _, err) = RunApp("--bogus");
        // A missing display also exits with 2, so only the message tells the two cases apart.
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--bogus'", err);
        Assert.Contains("Usage: Dravik", err);
    }
}

public sealed class AppOptionsTests
{
    [Fact]
    public void AllOptions_AreRead_InBothForms()
    {
        // Mixes "--name value" with "--name=value". The -7 after --seed must be read as its value
        // although it starts with a dash.
        Assert.True(AppOptions.TryParse(new[] { "--data-dir", "/tmp/d", "--backend=https://api.example.test/v1", "--seed", "-7", "--frames", "120", "--screenshot", "out.png", "--width", "600", "--height=1000" }, out var o, out var err), err);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("https://api.example.test/v1", o.BackendUrl);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.False(o.Autoplay);
    }

    /// <summary>
    /// A flag takes no value and may stand anywhere: in the second row --frames consumes 3600 and
    /// the two flags after it are still seen.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, false)]
    [InlineData(new[] { "--frames", "3600", "--autoplay", "--offline" }, true, false, true)]
    [InlineData(new[] { "--offline" }, false, false, true)]
    [InlineData(new[] { "--no-sound", "--autoplay" }, true, true, false)]
    [InlineData(new[] { "--frames", "10", "--no-sound" }, false, true, false)]
    public void Flags_AreReadAlone(string[] args, bool autoplay, bool noSound, bool offline)
    {
        Assert.True(AppOptions.TryParse(args, out var o, out var err), err);
        Assert.Equal((autoplay, noSound, offline), (o.Autoplay, o.NoSound, o.Offline));
    }

    [Fact]
    public void Defaults_ArePortrait540By960()
    {
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal((540, 960), (o.Width, o.Height));
        // Null means the option was not given, which keeps it distinct from any value a user could
        // pass.
        Assert.Null(o.Frames);
        Assert.Null(o.BackendUrl);
        Assert.False(o.NoSound);
    }

    /// <summary>
    /// Each row is split at spaces, so "--frames abc" is two arguments and "--data-dir=" is one
    /// with an empty value, which counts as missing. "--autoplay=1" is unknown as a whole because
    /// flags have no value form.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames abc", "positive whole number")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--width -5", "positive whole number")]
    [InlineData("--width 99999", "too large")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--backend ftp://host/x", "http or https")]
    [InlineData("--backend not-a-url", "http or https")]
    [InlineData("--data-dir=", "needs a value")]
    [InlineData("--autoplay=1", "Unknown option")]
    [InlineData("--no-sound=1", "Unknown option")]
    public void BadArguments_AreRefusedWithAReason(string args, string reason)
    {
        Assert.False(AppOptions.TryParse(args.Split(' '), out _, out var err));
        Assert.Contains(reason, err);
    }
}

public sealed class StartupClockTests
{
    [Fact]
    public void TheProcessStart_ReadFromTheKernel_IsTheProcessApisWithinItsClockTick()
    {
        var api = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var read = App.StartupClock.ProcessStartUtc();
        // The two sources round the start time differently, so a gap of 50 ms either way is
        // accepted.
        Assert.InRange((read - api).TotalMilliseconds, -50, 50);
        // Guards against a reader that merely returns the current time, which could pass the range
        // check in a young process.
        Assert.True(read < DateTime.UtcNow - TimeSpan.FromMilliseconds(1));
    }
}
