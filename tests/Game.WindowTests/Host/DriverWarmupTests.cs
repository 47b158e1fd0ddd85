/*
 * Checks the driver warm-up, in which the game starts hidden child processes that run a race to
 * fill Mesa's shader cache, then leaves a marker file so that a later start can skip the work. The
 * tests of the decisions, paths, options and map choice run in process, and where variables matter
 * they pass a lookup built by Env instead of changing real ones. The last three tests start the
 * built game through Run and judge it by its exit code, its printed lines and the files it leaves
 * under a temporary root that each test deletes. Those need the game and the LocalServer program
 * beside the test assembly.
 */
using System.Diagnostics;
using App;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Host;

/// <summary>The driver warm-up: when it runs, what it keys its marker by, and its child's run.</summary>
public sealed class DriverWarmupTests(ITestOutputHelper output)
{
    /// <summary>
    /// A name that is not listed gives null, as an unset variable would: FirstOrDefault then
    /// returns the default tuple, whose Value is null. If a name is listed twice the first one
    /// wins.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The rows fix the order of precedence. The option or an off value of the variable wins even
    /// when the driver's cache is disabled too ("No" with "1" is Off, whatever the letter case), a
    /// disabled cache comes next ("1" with "1" is CacheOff), and only then is the marker worth
    /// checking. A cache variable of "0" does not count as disabled.
    /// </summary>
    [Theory]
    [InlineData(true, "", "", DriverWarmup.Plan.Off)]
    [InlineData(false, "0", "", DriverWarmup.Plan.Off)]
    [InlineData(false, "off", "", DriverWarmup.Plan.Off)]
    [InlineData(false, "No", "1", DriverWarmup.Plan.Off)]
    [InlineData(false, "", "true", DriverWarmup.Plan.CacheOff)]
    [InlineData(false, "1", "1", DriverWarmup.Plan.CacheOff)]
    [InlineData(false, "", "0", DriverWarmup.Plan.Check)]
    [InlineData(false, "", "", DriverWarmup.Plan.Check)]
    [InlineData(false, "yes", "", DriverWarmup.Plan.Check)]
    public void TheOptionTheVariableAndAnOffCacheDecide(bool offOption, string variable, string cacheDisabled, DriverWarmup.Plan expected)
    {
        var env = Env((DriverWarmup.OffVariable, variable), ("MESA_SHADER_CACHE_DISABLE", cacheDisabled));
        Assert.Equal(expected, DriverWarmup.Decide(offOption, env, out var why));
        // A reason must come with every plan except Check, so the two booleans have to agree in
        // both directions.
        Assert.Equal(expected == DriverWarmup.Plan.Check, why == "");
    }

    [Fact]
    public void TheCacheAndMarkerFolders_FollowTheDriversRules()
    {
        const string home = "/home/p";
        Assert.Equal("/home/p/.cache/mesa_shader_cache", DriverWarmup.MesaCacheDir(Env(), home));
        Assert.Equal("/x/mesa_shader_cache", DriverWarmup.MesaCacheDir(Env(("XDG_CACHE_HOME", "/x")), home));
        // A relative XDG folder is not used (XDG folders are absolute or ignored).
        Assert.Equal("/home/p/.cache/mesa_shader_cache", DriverWarmup.MesaCacheDir(Env(("XDG_CACHE_HOME", "rel")), home));
        // The driver's own folder variable wins over the XDG one when both are set.
        Assert.Equal("/m/mesa_shader_cache", DriverWarmup.MesaCacheDir(Env(("MESA_SHADER_CACHE_DIR", "/m"), ("XDG_CACHE_HOME", "/x")), home));
        // Single-file mode changes the folder's name, so looking only at the usual name would miss
        // a cache that is there.
        Assert.Equal("/m/mesa_shader_cache_sf", DriverWarmup.MesaCacheDir(Env(("MESA_SHADER_CACHE_DIR", "/m"), ("MESA_DISK_CACHE_SINGLE_FILE", "1")), home));
        Assert.Equal("/home/p/.cache/Dravik", DriverWarmup.MarkerDir(Env(), home));
        Assert.Equal("/x/Dravik", DriverWarmup.MarkerDir(Env(("XDG_CACHE_HOME", "/x")), home));
    }

    [Fact]
    public void TheMarker_IsKeyedByBuildDriverAndCacheFolder()
    {
        var warmed = new DriverWarmup.Identity("b1", "llvmpipe (LLVM 19)", "4.5 Mesa 25", "/c/mesa_shader_cache");
        var text = warmed.MarkerText();
        // The stored text must match the identity and the cache folder must exist. Each assertion
        // below breaks one condition at a time, so a failure points at the condition that is no
        // longer checked.
        Assert.False(DriverWarmup.NeedsWarmup(text, warmed, cacheExists: true));
        Assert.True(DriverWarmup.NeedsWarmup(text, warmed, cacheExists: false));
        Assert.True(DriverWarmup.NeedsWarmup(null, warmed, cacheExists: true));
        // Build and cache folder stay the same here, so the marker file would be the same one;
        // only comparing its text can reveal a driver update.
        Assert.True(DriverWarmup.NeedsWarmup(text, warmed with { Version = "4.5 Mesa 26" }, cacheExists: true));
        Assert.True(DriverWarmup.NeedsWarmup(text, warmed with { Renderer = "other" }, cacheExists: true));
        // A new build or another cache folder has a marker file of its own; the same pair the same one.
        var path = DriverWarmup.MarkerPath("/m", "b1", "/c");
        Assert.Equal(path, DriverWarmup.MarkerPath("/m", "b1", "/c"));
        Assert.NotEqual(path, DriverWarmup.MarkerPath("/m", "b2", "/c"));
        Assert.NotEqual(path, DriverWarmup.MarkerPath("/m", "b1", "/d"));
        Assert.Equal("/m", Path.GetDirectoryName(path));
        // A driver string with a line break cannot forge another line of the marker.
        Assert.Equal(4, new DriverWarmup.Identity("b", "r\nbuild x", "v", "c").MarkerText().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void ACacheLooksCold_WhenOffEmptyOrWithoutThisBuildsMarker()
    {
        // A temporary home keeps the default cache and marker folders, both under .cache, away
        // from the user's real ones.
        var home = Directory.CreateTempSubdirectory("dravik-cold-").FullName;
        try
        {
            var env = Env();
            // The build is handed over as a function, not as a string; the first argument is the
            // off option.
            bool Cold(Func<string, string?> e, string build = "b1") => DriverWarmup.LooksCold(false, e, home, () => build);
            Assert.True(Cold(env));
            // Creating the subfolder "0a" makes the cache non-empty in one step, and Parent steps
            // back to the cache folder itself, which the marker path below is keyed by.
            var cache = Directory.CreateDirectory(Path.Combine(DriverWarmup.MesaCacheDir(env, home), "0a")).Parent!.FullName;
            // A filled cache alone proves nothing about this build, so without a marker it is
            // still cold.
            Assert.True(Cold(env));
            var markerDir = Directory.CreateDirectory(DriverWarmup.MarkerDir(env, home)).FullName;
            // Only a build line is written, with no renderer or version. That is enough for
            // LooksCold, so this check does not compare the driver, unlike NeedsWarmup.
            File.WriteAllText(DriverWarmup.MarkerPath(markerDir, "b1", cache), "build b1\n");
            Assert.False(Cold(env));
            Assert.True(Cold(env, "b2"));
            // Turned off it is not asked; with the driver's cache off every start is cold.
            Assert.False(DriverWarmup.LooksCold(true, env, home, () => "b2"));
            Assert.True(Cold(Env(("MESA_SHADER_CACHE_DISABLE", "1"))));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// The count is a third of the cores, rounded down and held between 1 and 4: 1 core gives 0,
    /// raised to 1; 8 give 2; 64 give 21, cut to 4. Four is also the number of maps before
    /// WarmupRun.MapOf repeats.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 4)]
    [InlineData(64, 4)]
    public void OneChildPerThreeCores_AtMostOneAMap(int cores, int expected) =>
        Assert.Equal(expected, DriverWarmup.Children(cores));

    [Fact]
    public void TheChildsCommandLine_ParsesBackAsAWarmUpOfTheGamesWindow()
    {
        // The game's options include a data folder on purpose, so that the null DataDir asserted
        // for the child shows it is not passed on.
        Assert.True(AppOptions.TryParse(["--width", "600", "--height", "1300", "--data-dir", "/d"], out var game, out _));
        var args = DriverWarmup.ChildArguments(game, 4242, 2, 3, "/srv/LocalServer");
        Assert.True(AppOptions.TryParse(args, out var child, out var error), error);
        Assert.Equal("/srv/LocalServer", child.WarmServer);
        Assert.True(AppOptions.TryParse(DriverWarmup.ChildArguments(game, 4242, 1, 1), out var offline, out error), error);
        Assert.Null(offline.WarmServer);
        Assert.True(child.WarmDriver);
        Assert.True(child.Offline);
        Assert.True(child.NoSound);
        Assert.Null(child.DataDir);
        Assert.Equal((600, 1300), (child.Width, child.Height));
        Assert.Equal(4242, child.ParentPid);
        Assert.Equal((2, 3), child.WarmShare);
    }

    /// <summary>
    /// The first three rows use warm-up options without --warm-driver. The others have it, but with
    /// a share outside 1 to its total, a share without a total, a parent process of 0, or a data
    /// folder, which a warm-up child may not be given.
    /// </summary>
    [Theory]
    [InlineData("--warm-share 1/2")]
    [InlineData("--parent-pid 5")]
    [InlineData("--warm-server /srv/LocalServer")]
    [InlineData("--warm-driver --warm-share 3/2")]
    [InlineData("--warm-driver --warm-share 0/2")]
    [InlineData("--warm-driver --warm-share 1")]
    [InlineData("--warm-driver --warm-share -1/2")]
    [InlineData("--warm-driver --parent-pid 0")]
    [InlineData("--warm-driver --data-dir /tmp/x")]
    public void WarmUpOptions_OutsideAWarmUpOrOutOfRange_AreRefused(string args)
    {
        // The row is split at single spaces, so no argument in the data may contain one.
        Assert.False(AppOptions.TryParse(args.Split(' '), out _, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void TheServerProgram_IsUsedOnlyWhenItIsThere()
    {
        Assert.Equal(ServerPath, DriverWarmup.ServerProgram(Env((DriverWarmup.ServerVariable, ServerPath))));
        Assert.Null(DriverWarmup.ServerProgram(Env((DriverWarmup.ServerVariable, ServerPath + "-gone"))));
        Assert.Null(DriverWarmup.ServerProgram(Env((DriverWarmup.ServerVariable, " "))));
        Assert.Null(DriverWarmup.ServerProgram(Env()));
    }

    [Fact]
    public void TheChildsEnvironment_LosesTheGamesOwnSettings()
    {
        // DISPLAY and HOME stand for the settings that must survive. TrimEnvironment changes the
        // dictionary in place, and the keys are sorted before comparing because a dictionary
        // promises no order.
        var env = new Dictionary<string, string?> { ["DRAVIK_DATA_DIR"] = "/d", ["DRAVIK_KEY_FILE"] = "/k", ["DISPLAY"] = ":5", ["HOME"] = "/h" };
        DriverWarmup.TrimEnvironment(env);
        Assert.Equal(["DISPLAY", "HOME"], env.Keys.Order());
    }

    [Fact]
    public void EachChildRacesOnAMapOfItsOwn_TheFirstOnTheFirstIntroRaces()
    {
        // Children are numbered from 1, and the fifth wraps round to the first map.
        Assert.Equal(["City", "Desert", "Arctic", "Island", "City"], Enumerable.Range(1, 5).Select(WarmupRun.MapOf));
        // These are static fields shared with the rest of the test process, so they are put back
        // in the finally block even when an assertion fails.
        var saved = (DravikService.UsersIntLevels, DravikController.initPlayCount);
        try
        {
            // Both play counts must lead to the requested map, so the child gets it whichever of
            // the two its profile holds.
            foreach (var playCount in new[] { 0, 1 })
            {
                DravikService.UsersIntLevels = WarmupRun.IntroLevels("Arctic");
                DravikController.initPlayCount = playCount;
                Assert.True(DravikController.GetInitMap());
                Assert.Equal("Arctic", DravikController.initMapTheme);
                Assert.Equal(0, DravikController.initMapId);
            }
        }
        finally
        {
            (DravikService.UsersIntLevels, DravikController.initPlayCount) = saved;
        }
    }

    [Theory]
    [InlineData("dravik-warmup-abc", true)]
    [InlineData("dravik-warmup-", true)]
    [InlineData("other-abc", false)]
    public void OnlyTheChildsOwnTemporaryFoldersAreRemoved(string name, bool expected)
    {
        Assert.Equal(expected, WarmupRun.IsWarmupFolder(Path.Combine(Path.GetTempPath(), name)));
        // Not the same name elsewhere, nor one reached through "..".
        Assert.False(WarmupRun.IsWarmupFolder(Path.Combine("/srv", name)));
        // The path is resolved before it is judged: "x/.." cancels out, so the answer is the same
        // as for the plain name.
        Assert.Equal(expected, WarmupRun.IsWarmupFolder(Path.Combine(Path.GetTempPath(), "x", "..", name)));
        // This path begins like a warm-up folder but climbs out of the temporary folder, so
        // comparing only its beginning would wrongly accept it.
        Assert.False(WarmupRun.IsWarmupFolder(Path.Combine(Path.GetTempPath(), name, "..", "..", "etc")));
    }

    // ---- processes ----

    /// <summary>The local game server's program, built beside the tests.</summary>
    private static string ServerPath => Path.Combine(AppContext.BaseDirectory, "LocalServer");

    private (int Code, string Out, string Err) Run(string args, IReadOnlyDictionary<string, string> env, int seconds) =>
        GameProcess.Run(output, args, env, seconds: seconds);

    /// <summary>
    /// First throws when the child printed no folder line, so a missing line fails the test instead
    /// of passing as a folder that is gone. Trim also drops a carriage return left by the split.
    /// </summary>
    private static string FolderOf(string stdout) =>
        stdout.Split('\n').First(l => l.StartsWith(WarmupRun.FolderLine, StringComparison.Ordinal))[WarmupRun.FolderLine.Length..].Trim();

    [Fact]
    public void TheChild_RacesToTheFinishAgainstItsOwnServer_FillsTheCache_AndLeavesNoDataFolder()
    {
        var root = Directory.CreateTempSubdirectory("dravik-warmtest-").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["MESA_SHADER_CACHE_DIR"] = root };
            // The second child races on the second intro race's map, against a server of its own.
            var (code, stdout, err) = Run($"{DriverWarmup.ChildOption} --offline --no-sound --width 540 --height 960 --warm-share 2/4 --warm-server \"{ServerPath}\"", env, 240);
            Assert.True(code == 0, err);
            // Share 2/4 makes this the second child, and MapOf(2) is Desert. Both streams are
            // searched together, so it does not matter which one a message goes to.
            Assert.Contains("Map Theme: Desert", stdout + err);
            // The child falls back to racing offline when it has no server, and would still exit
            // with 0, so the fallback has to be ruled out by its message.
            Assert.DoesNotContain("racing offline", stdout + err);
            Assert.Contains("Slowest frame of the race", stdout + err);
            Assert.False(Directory.Exists(FolderOf(stdout)), "the child's data folder is left");
            Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(root, "mesa_shader_cache"), "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AChildWhoseGameIsGone_QuitsAtOnce_AndLeavesNoDataFolder()
    {
        var root = Directory.CreateTempSubdirectory("dravik-warmorphan-").FullName;
        try
        {
            // Process 1 is not its parent: the game that started it is gone.
            var env = new Dictionary<string, string> { ["MESA_SHADER_CACHE_DIR"] = root };
            var watch = Stopwatch.StartNew();
            // A server program that is not there: the child goes on offline.
            var (code, stdout, err) = Run($"{DriverWarmup.ChildOption} --parent-pid 1 --warm-server \"{ServerPath}-gone\"", env, 60);
            Assert.True(code == 0, err);
            Assert.Contains("did not start", stdout + err);
            // The slowest-frame line belongs to a finished race, so its absence shows that the
            // child quit before completing one.
            Assert.DoesNotContain("Slowest frame of the race", stdout + err);
            Assert.False(Directory.Exists(FolderOf(stdout)), "the child's data folder is left");
            // The time is only reported; the limit that is enforced is the 60 seconds given to
            // Run.
            output.WriteLine($"quit after {watch.Elapsed.TotalSeconds:F1} s");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AColdCache_IsWarmedOnce_AndTheNextStartFindsTheMarker()
    {
        var root = Directory.CreateTempSubdirectory("dravik-warmgame-").FullName;
        try
        {
            // Both cache roots point into the test's own folder, which makes the first start cold
            // and leaves the machine's caches alone. The off variable is set explicitly because
            // the game would otherwise inherit the value of the test run.
            var env = new Dictionary<string, string>
            {
                ["MESA_SHADER_CACHE_DIR"] = Path.Combine(root, "mesa"),
                ["XDG_CACHE_HOME"] = Path.Combine(root, "cache"),
                [DriverWarmup.OffVariable] = "",
                [DriverWarmup.ServerVariable] = ServerPath,
            };
            // Long enough for the children's races (they stop when the game quits first).
            var (code, stdout, err) = Run($"--offline --no-sound --data-dir \"{Path.Combine(root, "data")}\" --frames 2400", env, 240);
            Assert.True(code == 0, err);
            Assert.Contains("Driver warm-up: done", stdout + err);
            var markers = Directory.GetFiles(Path.Combine(root, "cache", DriverWarmup.MarkerFolder), "driver-warm-*");
            // Several children may have run, yet they must leave one marker between them for this
            // build and cache folder.
            var marker = Assert.Single(markers);
            Assert.StartsWith("build ", File.ReadAllText(marker));
            // The first child's compile record is kept for new data folders.
            var seed = Assert.Single(Directory.GetFiles(Path.Combine(root, "cache", DriverWarmup.MarkerFolder), "startup-*.jitprofile"));
            Assert.True(new FileInfo(seed).Length > 1000, "an empty compile record");

            // A new data folder on the warm machine: no children, and it starts from the kept record.
            var second = Path.Combine(root, "second");
            (code, stdout, err) = Run($"--offline --no-sound --data-dir \"{second}\" --frames 60", env, 60);
            // The environment is unchanged since the first run, so the same cache and marker are
            // found; only the data folder is new.
            Assert.True(code == 0, err);
            Assert.Contains("Driver warm-up: not needed", stdout + err);
            Assert.DoesNotContain("hidden children", stdout + err);
            Assert.Contains($"a new data folder starts from {seed}", stdout + err);
            // Turned off, it says nothing at all.
            env[DriverWarmup.OffVariable] = "0";
            (code, stdout, err) = Run($"--offline --no-sound --data-dir \"{second}\" --frames 60", env, 60);
            Assert.True(code == 0, err);
            Assert.DoesNotContain("Driver warm-up", stdout + err);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
