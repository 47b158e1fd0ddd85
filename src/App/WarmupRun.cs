using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;

namespace App;

/// <summary>
/// The child of <see cref="DriverWarmup"/> (<c>Dravik --warm-driver</c>): the game's own road in a
/// hidden window, on a temporary data folder of its own, offline and silent, with a clock that
/// moves <see cref="FrameSeconds"/> of world time each frame whatever the frame took. It autoplays
/// through the race to its result pop-up and quits then, so it draws what the
/// game draws, each program and state seconds before the game first does. It also quits when the
/// game that started it is gone.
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
        try
        {
            var game = options with
            {
                DataDir = folder,
                BackendUrl = null,
                Offline = true,
                NoSound = true,
                Autoplay = true,
                Screenshot = null,
                Frames = MaxFrames,
            };
            var watch = options.ParentPid is { } pid ? new ParentWatch(pid, () => Remove(folder)) : null;
            var finish = new RaceFinish();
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
                DravikService.UsersIntLevels = IntroLevels(MapOf(options.WarmShare.Index));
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
            return 0;
        }
        finally
        {
            Remove(folder);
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
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Warm-up: {folder} not removed: {e.Message}"); }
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

        public void Draw()
        {
            Workers.WaitAll(TimeSpan.FromSeconds(10));
            if (Reached || PopUpResult.Instance?.IsShow() != true || ++resultFrames < ResultFrames) return;
            Reached = true;
            RaylibHost.Current?.Quit();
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
