using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;

namespace App;

/// <summary>
/// The child of <see cref="DriverWarmup"/> (<c>Dravik --warm-driver</c>): the game's own road in a
/// hidden window, silent, on a temporary data folder of its own, against a local game server of its
/// own when it is given the program (offline otherwise), with a clock that moves
/// <see cref="FrameSeconds"/> of world time each frame whatever the frame took. It autoplays through
/// a race on its map to the result pop-up and quits then, so it draws what the game draws, each
/// program and state seconds before the game first does. It also quits when the game that started
/// it is gone.
/// </summary>
public static class WarmupRun
{
    /// <summary>World seconds a frame: the splash's, menu's and countdown's waits pass in a few frames.</summary>
    public const float FrameSeconds = 0.05f;
    /// <summary>
    /// World seconds a frame of the loading screen, as the game's own frames go: it makes the menu
    /// and the race's map ahead a piece a frame within timed waits, so fewer frames would leave
    /// pieces to the menu's first frame, drawn otherwise.
    /// </summary>
    public const float LoadingFrameSeconds = 1f / 60;
    /// <summary>Frames the result pop-up is drawn before the child quits (its opening animation).</summary>
    public const int ResultFrames = 20;
    /// <summary>Frames after which a child that never finished the race gives up.</summary>
    public const int MaxFrames = 6000;
    /// <summary>The first line the child writes: its data folder, which the game removes if the child could not.</summary>
    public const string FolderLine = "Warm-up data folder: ";
    private const string FolderPrefix = "dravik-warmup-";

    /// <summary>Whether <paramref name="path"/> is a folder this child makes (the game removes nothing else).</summary>
    public static bool IsWarmupFolder(string path)
    {
        var full = Path.GetFullPath(path).TrimEnd('/');
        return Path.GetDirectoryName(full) == Path.GetFullPath(Path.GetTempPath()).TrimEnd('/')
               && Path.GetFileName(full).StartsWith(FolderPrefix, StringComparison.Ordinal);
    }

    /// <summary>Runs the child; 0 once the race was reached and drawn, 1 when it was not.</summary>
    public static int Run(AppOptions options)
    {
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Warm-up: no temporary data folder: {e.Message}");
            return 1;
        }
        Console.Out.WriteLine(FolderLine + folder);
        Console.Out.Flush();
        // The server starts beside the splash; the loading screen, whose chain is the first to ask
        // it anything, waits for it.
        var server = options.WarmServer is { } program ? new OwnServer(program, folder) : null;
        try
        {
            var game = options with
            {
                DataDir = folder,
                BackendUrl = null,
                Offline = server == null,
                NoSound = true,
                Autoplay = true,
                Screenshot = null,
                Frames = MaxFrames,
            };
            var watch = options.ParentPid is { } pid ? new ParentWatch(pid, () => Remove(folder)) : null;
            var finish = new RaceFinish();
            var map = MapOf(options.WarmShare.Index);
            var code = Program.Play(game, new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                Title = "Dravik warm-up",
                Hidden = true,
                Unthrottled = true,
                NoAudio = true,
                FrameTime = () => SceneManager.ActiveScene?.Name == ShellScenes.Loading ? LoadingFrameSeconds : FrameSeconds,
                MaxFrames = MaxFrames,
            }, host =>
            {
                watch?.Start(host);
                host.AddLayer(finish);
                Workers.Tracking = true;
                // Offline there are no intro levels; a server has them, and the play count picks one.
                if (server == null) DravikService.UsersIntLevels = IntroLevels(map);
                else
                {
                    finish.PlayCount = options.WarmShare.Index;
                    SceneManager.SceneLoaded += scene =>
                    {
                        if (scene.Name != ShellScenes.Loading || server.Applied) return;
                        if (server.Use()) return;
                        Device.ReachabilityOverride = NetworkReachability.NotReachable;
                        Engine.Net.Http.Offline = true;
                        finish.PlayCount = null;
                        DravikService.UsersIntLevels = IntroLevels(map);
                    };
                }
                // The road to the menu is the same in every child: its states are shared out. The
                // maps differ, so from the menu on each child primes all it draws.
                DriverPrimer.Split = () => SceneManager.ActiveScene?.Name is ShellScenes.Splash or ShellScenes.Loading;
                DriverPrimer.Install(options.WarmShare.Index - 1, options.WarmShare.Count);
            });
            if (code != 0) return code;
            if (watch?.Gone == true) return 0;
            if (!finish.Reached)
            {
                Console.Error.WriteLine($"Warm-up: the race was not finished in {MaxFrames} frames.");
                return 1;
            }
            // The first child's road is a new player's: its compile record seeds new data folders.
            if (options.WarmShare.Index == 1) KeepJitRecord(folder);
            return 0;
        }
        finally
        {
            server?.Dispose();
            Remove(folder);
        }
    }

    /// <summary>Writes this run's compile record now and keeps a copy as this build's seed (see <see cref="DriverWarmup.JitSeedPath()"/>).</summary>
    private static void KeepJitRecord(string folder)
    {
        try
        {
            // Ending the profile writes it at once, instead of at the process's exit.
            System.Runtime.ProfileOptimization.StartProfile(null);
            var record = Path.Combine(folder, Program.JitProfileFile);
            if (DriverWarmup.JitSeedPath() is not { } seed || !File.Exists(record)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(seed)!);
            var temp = seed + ".tmp-" + Environment.ProcessId;
            File.Copy(record, temp, overwrite: true);
            File.Move(temp, seed, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Warm-up: the compile record was not kept: {e.Message}");
        }
    }

    /// <summary>The map themes in the order a new player's intro races take them.</summary>
    public static readonly string[] Maps = ["City", "Desert", "Arctic", "Island"];

    /// <summary>The map child <paramref name="index"/> (1-based) races on: the first child the first intro race's.</summary>
    public static string MapOf(int index) => Maps[(index - 1) % Maps.Length];

    /// <summary>Intro levels (offline the child has none) that send its first races to <paramref name="map"/>.</summary>
    public static JsonNode IntroLevels(string map) =>
        new JsonArray(Enumerable.Range(0, 3).Select(id => (JsonNode)new JsonObject { ["id"] = id, ["mapId"] = 0, ["mapThemeId"] = map }).ToArray());

    private static void Remove(string folder)
    {
        if (Delete(folder) is { } problem) Console.Error.WriteLine($"Warm-up: {folder} not removed: {problem}");
    }

    /// <summary>
    /// Deletes a child's data folder; null when it is gone, else why not. Workers of a child that
    /// was stopped may still be writing into it (pictures painted ahead), so a few tries.
    /// </summary>
    public static string? Delete(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt == 9) return e.Message;
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// At the end of each frame: lets the work handed to workers finish (the game's frames, slower,
    /// find it done); quits once the result pop-up has shown for <see cref="ResultFrames"/> frames.
    /// </summary>
    private sealed class RaceFinish : IDrawLayer
    {
        private int resultFrames;
        public bool Reached { get; private set; }
        public int Order => int.MaxValue;
        /// <summary>The play count the child's races go by (its intro level: the server's first is City, then Desert, Arctic, Island).</summary>
        public int? PlayCount { get; set; }

        public void Draw()
        {
            if (PlayCount is { } count) DravikController.initPlayCount = count;
            Workers.WaitAll(TimeSpan.FromSeconds(10));
            if (Reached || PopUpResult.Instance?.IsShow() != true || ++resultFrames < ResultFrames) return;
            Reached = true;
            RaylibHost.Current?.Quit();
        }
    }

    /// <summary>
    /// A local game server of the child's own, on a free loopback port, its database in the child's
    /// data folder; it stops with the child (and by itself when the child is gone).
    /// </summary>
    private sealed class OwnServer : IDisposable
    {
        private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(20);
        private readonly string program;
        private readonly Process? process;
        private readonly Task<string?> ready;

        /// <summary>Starts the server from <paramref name="program"/>; its address is waited for on a worker.</summary>
        public OwnServer(string program, string folder)
        {
            this.program = program;
            var file = Path.Combine(folder, "server.url");
            var instance = "warm-" + Guid.NewGuid().ToString("N");
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                ArgumentList =
                {
                    "--database", Path.Combine(folder, "server.db"), "--urls", "http://127.0.0.1:0",
                    "--instance", instance, "--ready-file", file, "--parent-pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture),
                },
            };
            try
            {
                process = Process.Start(psi) ?? throw new InvalidOperationException("no process");
                // Its output is not needed; read so that it never blocks on a full pipe.
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.StandardInput.Close();
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Console.Error.WriteLine($"Warm-up: the local game server {program} did not start ({e.Message}).");
                process = null;
            }
            var p = process;
            ready = p == null ? Task.FromResult<string?>(null) : Task.Run(() => WaitReady(p, file, instance));
        }

        /// <summary>Whether <see cref="Use"/> was called.</summary>
        public bool Applied { get; private set; }

        /// <summary>Waits for the server and points the game at it; false (logged) when it did not come up, and the child races offline.</summary>
        public bool Use()
        {
            Applied = true;
            var url = ready.Wait(ReadyWait + TimeSpan.FromSeconds(5)) ? ready.Result : null;
            if (url != null)
            {
                Core.Constants.BackendOptions.UseServer(url);
                return true;
            }
            Console.Error.WriteLine($"Warm-up: no answer from the local game server {program}; racing offline.");
            return false;
        }

        private static string? WaitReady(Process p, string file, string instance)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < ReadyWait && !p.HasExited)
            {
                if (ReadUrl(file) is { } url) return Answers(url, instance) ? url : null;
                Thread.Sleep(50);
            }
            return null;
        }

        private static string? ReadUrl(string file)
        {
            try
            {
                var line = File.Exists(file) ? File.ReadLines(file).FirstOrDefault()?.Trim() : null;
                return line is { Length: > 0 } && Uri.TryCreate(line, UriKind.Absolute, out var uri) && uri.IsLoopback ? line : null;
            }
            catch (IOException) { return null; }
        }

        /// <summary>Whether the health answer at <paramref name="url"/> names this server and this start.</summary>
        private static bool Answers(string url, string instance)
        {
            try
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
                var answer = http.GetStringAsync(url.TrimEnd('/') + "/health").GetAwaiter().GetResult();
                return answer.Contains("\"dravik-local-server\"", StringComparison.Ordinal) && answer.Contains($"\"{instance}\"", StringComparison.Ordinal);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                return false;
            }
        }

        public void Dispose()
        {
            if (process == null) return;
            try
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    process.WaitForExit(3000);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            process.Dispose();
        }
    }

    /// <summary>Ends the child when the game that started it is gone: at the next frame, or at once when no frame comes.</summary>
    private sealed class ParentWatch(int pid, Action cleanUp)
    {
        public volatile bool Gone;

        public void Start(RaylibHost host)
        {
            var thread = new Thread(() =>
            {
                while (Alive()) Thread.Sleep(250);
                Gone = true;
                host.Quit();
                // A frame stuck in the driver does not keep an orphan alive.
                Thread.Sleep(3000);
                cleanUp();
                Exit(0);
            }) { IsBackground = true, Name = "parent watch" };
            thread.Start();
        }

        private bool Alive() => GetParentPid() == pid;
    }

    [DllImport("libc", EntryPoint = "getppid")]
    private static extern int GetParentPid();

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int code);
}
