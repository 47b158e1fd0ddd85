using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace App;

/// <summary>
/// Fills the GL driver's on-disk shader cache on a machine where it is cold. Mesa's software
/// driver compiles each program and state variant inside the draw call that first needs it, 50 to
/// 150 ms each, which no frame can hide; once a variant is in its disk cache, a later compile of it
/// is a cache read of a few milliseconds. So the first start on a machine starts the game a second
/// time, as a child (<c>--warm-driver</c>, see <see cref="WarmupRun"/>): hidden, offline, silent,
/// on a temporary data folder and a fast clock, it draws the splash, loading screen, menu and the
/// race's start seconds ahead of the game, and the game's own first draws then find the cache warm.
/// A marker in the user's cache folder, keyed by this build, the driver and the cache folder, says
/// that this was done; a warm machine starts no child.
/// </summary>
public static class DriverWarmup
{
    /// <summary>The child's option.</summary>
    public const string ChildOption = "--warm-driver";
    /// <summary>The game's option that turns the warm-up off.</summary>
    public const string OffOption = "--no-driver-warmup";
    /// <summary>Set to 0, off, no or false to turn the warm-up off (tests and benchmarks that start the game).</summary>
    public const string OffVariable = "DRAVIK_DRIVER_WARMUP";
    /// <summary>The folder under the user's cache folder that holds the markers.</summary>
    public const string MarkerFolder = "Dravik";

    /// <summary>How long the game waits for its window's GL strings before it gives up on the warm-up.</summary>
    private static readonly TimeSpan DriverWait = TimeSpan.FromSeconds(20);
    /// <summary>Lines of the child's output kept for the log when it fails.</summary>
    private const int TailLines = 12;

    private static readonly TaskCompletionSource<(string Renderer, string Version)> driver = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static readonly object gate = new();
    private static readonly List<Child> children = new();
    private static bool stopping;
    private static Task? worker;

    // ---- the decision (no I/O) ----

    /// <summary>What a start does about the warm-up before it looks at the disk.</summary>
    public enum Plan { Off, CacheOff, Check }

    /// <summary>
    /// Whether the warm-up runs at all: not when <paramref name="offOption"/> or <see cref="OffVariable"/>
    /// turns it off, nor when the driver's cache is off (Mesa's <c>MESA_SHADER_CACHE_DISABLE</c>);
    /// <paramref name="why"/> says which.
    /// </summary>
    public static Plan Decide(bool offOption, Func<string, string?> env, out string why)
    {
        why = "";
        if (offOption) { why = OffOption; return Plan.Off; }
        if (IsFalse(env(OffVariable))) { why = $"{OffVariable}={env(OffVariable)}"; return Plan.Off; }
        foreach (var name in new[] { "MESA_SHADER_CACHE_DISABLE", "MESA_GLSL_CACHE_DISABLE" })
            if (IsTrue(env(name))) { why = $"{name}={env(name)}"; return Plan.CacheOff; }
        return Plan.Check;
    }

    /// <summary>
    /// The folder Mesa keeps its shader cache in, by Mesa's own rule: <c>$MESA_SHADER_CACHE_DIR</c>,
    /// else <c>$XDG_CACHE_HOME</c>, else <c>.cache</c> in the account's home folder, each with
    /// <c>mesa_shader_cache</c> under it (<c>mesa_shader_cache_sf</c> for the single-file cache).
    /// </summary>
    public static string MesaCacheDir(Func<string, string?> env, string home)
    {
        var name = IsTrue(env("MESA_DISK_CACHE_SINGLE_FILE")) ? "mesa_shader_cache_sf" : "mesa_shader_cache";
        var chosen = NonEmpty(env("MESA_SHADER_CACHE_DIR")) ?? NonEmpty(env("MESA_GLSL_CACHE_DIR"));
        if (chosen != null) return Path.Combine(Path.GetFullPath(chosen), name);
        var xdg = NonEmpty(env("XDG_CACHE_HOME"));
        if (xdg != null && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        return Path.Combine(home, ".cache", name);
    }

    /// <summary>The folder of the markers: <c>$XDG_CACHE_HOME/Dravik</c>, else <c>~/.cache/Dravik</c>.</summary>
    public static string MarkerDir(Func<string, string?> env, string home)
    {
        var xdg = NonEmpty(env("XDG_CACHE_HOME"));
        return xdg != null && Path.IsPathRooted(xdg) ? Path.Combine(xdg, MarkerFolder) : Path.Combine(home, ".cache", MarkerFolder);
    }

    /// <summary>What a marker records: the build, the driver's GL strings and the cache folder warmed.</summary>
    public sealed record Identity(string Build, string Renderer, string Version, string CacheDir)
    {
        public string MarkerText() =>
            $"build {Build}\nrenderer {OneLine(Renderer)}\nversion {OneLine(Version)}\ncache {OneLine(CacheDir)}\n";
    }

    /// <summary>
    /// The marker's file: one per build and cache folder, so a new build or another cache folder
    /// starts without one (a new driver is told by the marker's text).
    /// </summary>
    public static string MarkerPath(string markerDir, string build, string cacheDir) =>
        Path.Combine(markerDir, "driver-warm-" + Hash(build + "\n" + cacheDir)[..16]);

    /// <summary>The compile record the first child leaves for this build: a new data folder's first start starts from it.</summary>
    public static string JitSeedPath(string markerDir, string build) => Path.Combine(markerDir, "startup-" + build[..16] + ".jitprofile");

    /// <summary><see cref="JitSeedPath(string, string)"/> for this account and build; null when it cannot be told.</summary>
    public static string? JitSeedPath()
    {
        try { return JitSeedPath(MarkerDir(Environment.GetEnvironmentVariable, AccountHome()), BuildIdentity()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>
    /// Whether the cache needs warming: no marker, a marker of another driver, or a cache folder
    /// that is gone (emptied since the marker was written).
    /// </summary>
    public static bool NeedsWarmup(string? markerText, Identity current, bool cacheExists) =>
        !cacheExists || markerText != current.MarkerText();

    /// <summary>
    /// How many children share the work on a machine with <paramref name="cores"/> cores: the
    /// driver compiles on the drawing thread, so children side by side compile side by side, but
    /// each also takes a core from the game. Each races on a map of its own (the first on the
    /// first intro race's), so at most one a map.
    /// </summary>
    public static int Children(int cores) => Math.Clamp(cores / 3, 1, WarmupRun.Maps.Length);

    /// <summary>
    /// The command line of child <paramref name="index"/> of <paramref name="count"/> after the program:
    /// the game's window size, so its targets and pictures have the same sizes.
    /// </summary>
    public static IReadOnlyList<string> ChildArguments(AppOptions game, int parentPid, int index, int count, string? server = null) =>
    [
        ChildOption, "--offline", "--no-sound",
        "--width", Text(game.Width), "--height", Text(game.Height),
        "--parent-pid", Text(parentPid),
        "--warm-share", $"{Text(index)}/{Text(count)}",
        .. server != null ? new[] { "--warm-server", server } : [],
    ];

    /// <summary>
    /// Names the local game server's program (run.sh sets it): the children race against servers of
    /// their own started from it, as a player's race goes (offline the race has no boosters, and the
    /// loading screen's message stays up). Without it they race offline.
    /// </summary>
    public const string ServerVariable = "DRAVIK_LOCAL_SERVER";

    /// <summary>The server program named by <see cref="ServerVariable"/>, when it is there.</summary>
    public static string? ServerProgram(Func<string, string?> env) =>
        NonEmpty(env(ServerVariable)) is { } path && File.Exists(path) ? Path.GetFullPath(path) : null;

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The child's environment: the game's, less the game's own settings (data folder, key file, backends, test accounts).</summary>
    public static void TrimEnvironment(IDictionary<string, string?> env)
    {
        foreach (var name in env.Keys.Where(k => k.StartsWith("DRAVIK_", StringComparison.Ordinal)).ToList()) env.Remove(name);
    }

    /// <summary>This build: the game's assemblies (their module ids change with every compile) and raylib's version.</summary>
    public static string BuildIdentity() => buildIdentity.Value;

    private static readonly Lazy<string> buildIdentity = new(() =>
    {
        var ids = string.Join(",", new[] { typeof(Program), typeof(Engine.Desktop.RaylibHost), typeof(Game.Scenes.ShellScenes), typeof(World) }
            .Select(t => t.Module.ModuleVersionId.ToString("N")));
        return Hash(ids + "," + Raylib_cs.Raylib.RAYLIB_VERSION)[..32];
    });

    /// <summary>
    /// Whether this start will find the driver's cache cold, told from the files alone (no window
    /// yet): the cache is off, or empty, or has no marker of this build. False when the warm-up is
    /// turned off (tests and benchmarks time the game as it starts on a warm machine).
    /// </summary>
    public static bool LooksCold(AppOptions options) =>
        LooksCold(options.NoDriverWarmup, Environment.GetEnvironmentVariable, AccountHome(), BuildIdentity);

    /// <inheritdoc cref="LooksCold(AppOptions)"/>
    public static bool LooksCold(bool offOption, Func<string, string?> env, string home, Func<string> build)
    {
        switch (Decide(offOption, env, out _))
        {
            case Plan.Off: return false;
            case Plan.CacheOff: return true;
        }
        try
        {
            var cacheDir = MesaCacheDir(env, home);
            return !HasEntries(cacheDir) || !File.Exists(MarkerPath(MarkerDir(env, home), build(), cacheDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true;
        }
    }

    // ---- the run ----

    /// <summary>
    /// Starts the warm-up on a worker, when it is on: the checks, and the child when the cache is
    /// cold. Nothing here waits on the main thread, and nothing here stops the game: every failure
    /// is a log line.
    /// </summary>
    public static void Begin(AppOptions options)
    {
        var plan = Decide(options.NoDriverWarmup, Environment.GetEnvironmentVariable, out var why);
        if (plan == Plan.Off) return;
        if (plan == Plan.CacheOff)
        {
            Log.Info($"Driver warm-up: the driver's shader cache is off ({why}); nothing to warm.");
            return;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        worker = Task.Run(() =>
        {
            try { Run(options); }
            catch (Exception e) { Log.Warning($"Driver warm-up: {e.GetType().Name}: {e.Message}"); }
        });
    }

    /// <summary>The game's window is open: its driver's strings (the marker's key).</summary>
    public static void DriverKnown(string renderer, string version) => driver.TrySetResult((renderer, version));

    /// <summary>The game quits: children still running are killed (no orphans) and their folders removed.</summary>
    public static void Stop()
    {
        List<Child> running;
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            running = children.ToList();
        }
        var killed = 0;
        foreach (var c in running)
            if (c.Kill()) killed++;
        if (killed > 0) Log.Info("Driver warm-up: stopped (the game quit first).");
        foreach (var c in running) c.RemoveFolder();
        worker?.Wait(TimeSpan.FromSeconds(2));
    }

    private static void Run(AppOptions options)
    {
        var env = (Func<string, string?>)Environment.GetEnvironmentVariable;
        var home = AccountHome();
        var cacheDir = MesaCacheDir(env, home);
        // Read before the probe below makes the folder: a cache emptied since the marker is cold.
        var cacheHasEntries = HasEntries(cacheDir);
        if (!Writable(cacheDir, out var problem))
        {
            Log.Warning($"Driver warm-up: the driver's shader cache folder {cacheDir} is not writable ({problem}); nothing to warm.");
            return;
        }
        var markerDir = MarkerDir(env, home);
        if (!Writable(markerDir, out problem))
        {
            Log.Warning($"Driver warm-up: the marker folder {markerDir} is not writable ({problem}); no warm-up.");
            return;
        }
        var build = BuildIdentity();
        var marker = MarkerPath(markerDir, build, cacheDir);
        var text = ReadMarker(marker);
        // With a marker, the driver's strings decide, so the check waits for the game's window.
        if (text != null && cacheHasEntries)
        {
            if (!driver.Task.Wait(DriverWait)) return;
            var (renderer, version) = driver.Task.Result;
            if (!NeedsWarmup(text, new Identity(build, renderer, version, cacheDir), true))
            {
                Log.Info($"Driver warm-up: not needed, the driver's shader cache was warmed for this build ({marker}).");
                return;
            }
        }
        var started = Stopwatch.GetTimestamp();
        var count = Children(Environment.ProcessorCount);
        var made = new List<Child>();
        lock (gate)
        {
            if (stopping) return;
            for (var i = 1; i <= count; i++)
                if (Child.Start(options, i, count) is { } c) { made.Add(c); children.Add(c); }
        }
        if (made.Count == 0) return;
        Log.Info($"Driver warm-up: {made.Count} hidden children (processes {string.Join(", ", made.Select(c => c.Id))}) fill the driver's shader cache {cacheDir}.");
        foreach (var c in made) c.Wait();
        lock (gate)
        {
            if (stopping) return;
            children.Clear();
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var failed = made.Where(c => c.ExitCode != 0).ToList();
        if (failed.Count > 0 || made.Count < count)
        {
            foreach (var c in failed)
                Log.Warning($"Driver warm-up: child {c.Index} of {count} ended with exit code {c.ExitCode} after {seconds:F1} s; the next start warms again. Its last lines:\n  " + string.Join("\n  ", c.Tail()));
            return;
        }
        if (!driver.Task.Wait(DriverWait)) return;
        var (r, v) = driver.Task.Result;
        WriteMarker(marker, new Identity(build, r, v, cacheDir).MarkerText());
        Log.Info($"Driver warm-up: done in {seconds:F1} s; the driver's shader cache {cacheDir} is warm.");
    }

    /// <summary>Whether the cache folder holds entries (Mesa makes a sub-folder for the first one).</summary>
    private static bool HasEntries(string cacheDir)
    {
        try { return Directory.Exists(cacheDir) && Directory.EnumerateDirectories(cacheDir).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>One child process: its output's last lines, its data folder (named in its first line).</summary>
    private sealed class Child
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private string? folder;

        private Child(Process process, int index)
        {
            this.process = process;
            Index = index;
        }

        public int Index { get; }
        public int Id => process.Id;
        public int ExitCode => process.ExitCode;

        public static Child? Start(AppOptions options, int index, int count)
        {
            var psi = new ProcessStartInfo(Executable(out var first))
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (first != null) psi.ArgumentList.Add(first);
            foreach (var a in ChildArguments(options, Environment.ProcessId, index, count, ServerProgram(Environment.GetEnvironmentVariable))) psi.ArgumentList.Add(a);
            TrimEnvironment(psi.Environment);
            Process p;
            try
            {
                p = Process.Start(psi) ?? throw new InvalidOperationException("no process");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning($"Driver warm-up: a child could not start ({psi.FileName}): {e.Message}");
                return null;
            }
            // Below the game: its frames come first when the two want the same cores.
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
            var c = new Child(p, index);
            p.OutputDataReceived += (_, e) => c.Keep(e.Data);
            p.ErrorDataReceived += (_, e) => c.Keep(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.StandardInput.Close();
            return c;
        }

        private void Keep(string? line)
        {
            if (line == null) return;
            lock (lines)
            {
                if (folder == null && line.StartsWith(WarmupRun.FolderLine, StringComparison.Ordinal)) folder = line[WarmupRun.FolderLine.Length..];
                lines.Add(line);
                if (lines.Count > TailLines) lines.RemoveAt(0);
            }
        }

        public List<string> Tail()
        {
            lock (lines) return lines.ToList();
        }

        public void Wait()
        {
            process.WaitForExit();
            RemoveFolder();
        }

        /// <summary>Kills the child when it still runs; true when it did.</summary>
        public bool Kill()
        {
            try
            {
                if (process.HasExited) return false;
                process.Kill();
                process.WaitForExit(2000);
                return true;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
        }

        /// <summary>The child's data folder when it is still there (a child that crashed or was killed leaves it).</summary>
        public void RemoveFolder()
        {
            string? f;
            lock (lines) { f = folder; folder = null; }
            if (f == null || !WarmupRun.IsWarmupFolder(f) || !Directory.Exists(f)) return;
            if (WarmupRun.Delete(f) is { } problem) Log.Warning($"Driver warm-up: could not remove {f}: {problem}");
        }
    }

    /// <summary>This program: the apphost, or the runtime host and the game's assembly in <paramref name="first"/>.</summary>
    private static string Executable(out string? first)
    {
        first = null;
        var path = Environment.ProcessPath ?? "Dravik";
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") first = typeof(Program).Assembly.Location;
        return path;
    }

    private static string? ReadMarker(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void WriteMarker(string path, string text)
    {
        try
        {
            var temp = path + ".tmp-" + Environment.ProcessId;
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Driver warm-up: the marker {path} could not be written ({e.Message}); the next start warms again.");
        }
    }

    /// <summary>Whether files can be made in <paramref name="dir"/> (made when missing).</summary>
    private static bool Writable(string dir, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".dravik-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The account's home folder as the driver finds it (the password database), else $HOME.</summary>
    internal static string AccountHome() => accountHome.Value;

    // Read once: the start, its worker and the compile-record look-up all ask, and getpwuid's
    // answer is a buffer the next call overwrites.
    private static readonly Lazy<string> accountHome = new(ReadAccountHome);

    private static string ReadAccountHome()
    {
        try
        {
            var pw = GetPwUid(GetUid());
            // struct passwd: name, password, uid and gid (4 bytes each), gecos, then the home folder.
            if (pw != IntPtr.Zero && Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(pw, 32)) is { Length: > 0 } dir) return dir;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPwUid(uint uid);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    // Mesa's reading of a yes/no variable.
    private static bool IsTrue(string? v) => v?.Trim().ToLowerInvariant() is "1" or "true" or "y" or "yes";
    private static bool IsFalse(string? v) => v?.Trim().ToLowerInvariant() is "0" or "false" or "n" or "no" or "off";

    // Our own SHA-256: the game process maps no OpenSSL.
    private static string Hash(string s) => Convert.ToHexStringLower(Engine.Security.Sha256.HashData(Encoding.UTF8.GetBytes(s)));
}
