using Engine;
using Engine.Rendering;
using Game.Prefabs;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Utilities;

namespace Game.Scenes;

/// <summary>
/// Makes the menu scene (the race world, the menu and its screens) ahead, from the end of the
/// splash's start-up chain and through the loading screen: one piece of
/// <see cref="ShellScenes.MenuSteps"/> a frame, kept asleep and out of sight in
/// <see cref="StagedObjects"/>, so the frame that opens the menu only takes the pieces over. The
/// first pass paints no picture: when some were missing (a new build, a fresh data folder) a worker
/// paints them and the pieces are made again. When the menu comes sooner, its build makes what is
/// still missing at once.
/// </summary>
public static class MenuPrebuild
{
    static MenuPrebuild()
    {
        RunState.Register(typeof(MenuPrebuild), Drop);
        // Another scene than the menu after the splash or the loading screen (tests): what was made ahead goes.
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name is not (ShellScenes.Splash or ShellScenes.Loading or ShellScenes.Menu)) Drop();
        };
    }

    private static StagedObjects? staged;
    private static IEnumerator<string>? steps;
    private static ShellScenes.MenuScene? made;
    /// <summary>Pictures the pass lacked (it used stand-ins); null once a pass paints on the spot.</summary>
    private static List<(string Name, Func<Texture2D> Draw)>? missing;
    private static Task? painting;
    private static bool painted;
    /// <summary>Whether the race's map may be chosen and built ahead (the loading chain has left for the menu).</summary>
    private static Func<bool>? mapMayStart;
    private static Ahead? ahead;

    /// <summary>Whether the race's map is made ahead at all (tests compare it with the map its controller's Start builds).</summary>
    internal static bool MapAhead = true;

    /// <summary>Pieces made ahead so far in this pass (tests, timing).</summary>
    public static int PiecesMade { get; private set; }

    /// <summary>Passes started since the last drop: 2 when the first lacked pictures.</summary>
    public static int Passes { get; private set; }

    /// <summary>Whether every piece is made, with its real pictures, and waits to be taken over.</summary>
    public static bool Complete => steps == null && made != null && missing is not { Count: > 0 } && staged is { IsOpen: true };

    /// <summary>Whether the race's map was chosen and built ahead, with its props.</summary>
    public static bool MapMade => Complete && ahead is { Map: not null, Slices: null, Props: null };

    /// <summary>Goes up each time something is added to what was made ahead (uploads ahead look again).</summary>
    public static int Revision { get; private set; }

    /// <summary>The roots made ahead so far (empty when none).</summary>
    public static List<GameObject> Roots() => staged?.Roots() ?? new List<GameObject>();

    /// <summary>Whether a build ahead is under way or done, and not yet taken over.</summary>
    public static bool Pending => staged is { IsOpen: true } || painting != null;

    /// <summary>
    /// Puts a maker into the current scene that makes a piece a frame once <paramref name="ready"/>
    /// holds; a build ahead already under way goes on.
    /// </summary>
    /// <param name="mapReady">From when on the race's map may be chosen and built ahead (none: not in this scene).</param>
    public static void Attach(Func<bool>? ready = null, Func<bool>? mapReady = null)
    {
        // A menu taken over earlier (or nothing made yet): this scene starts afresh.
        if (!Pending) Drop();
        mapMayStart = mapReady;
        var go = new GameObject("MenuPrebuilder");
        go.AddComponent<MenuPrebuilder>().ready = ready;
    }

    private static void StartPass(bool deferPictures)
    {
        staged = new StagedObjects("MenuPrebuild");
        steps = ShellScenes.MenuSteps(m => made = m).GetEnumerator();
        made = null;
        missing = deferPictures ? new() : null;
        PiecesMade = 0;
        Passes++;
    }

    /// <summary>Makes the next piece (or starts a pass, or waits for the painter); false when there is nothing left to do.</summary>
    public static bool Step()
    {
        if (painting != null)
        {
            if (!painting.IsCompleted) return true;
            painting = null;
            painted = true;
            StartPass(deferPictures: false);
            return true;
        }
        if (staged == null && !painted) { StartPass(deferPictures: true); return true; }
        if (staged is not { IsOpen: true }) return false;
        if (steps == null) return Complete && StepAhead(MapAhead && mapMayStart?.Invoke() == true);
        var more = false;
        try
        {
            if (missing != null) missing.AddRange(PictureCache.Deferring(() => staged.Build(() => more = steps.MoveNext())));
            else staged.Build(() => more = steps.MoveNext());
            if (more) PiecesMade++;
        }
        catch (Exception e)
        {
            // The menu's own build makes everything again (and reports what fails there).
            Log.Error($"Making the menu ahead failed: {e}");
            Drop();
            painted = true;
            return false;
        }
        if (more) { Revision++; return true; }
        steps = null;
        Revision++;
        if (missing is { Count: > 0 } list)
        {
            // Made with stand-ins: paint the real pictures on a worker, then make the pieces again.
            staged.Discard();
            staged = null;
            made = null;
            missing = null;
            painting = Workers.Run(() => PictureCache.Prepare(() =>
            {
                foreach (var (name, draw) in list) PictureCache.Get(name, draw);
            }));
            return true;
        }
        return false;
    }

    /// <summary>What is made ahead after the menu's pieces: the race's map and its props once allowed, the effect pools' copies meanwhile.</summary>
    private sealed class Ahead
    {
        public MapController? Controller;
        public MapController.Choice? Choice;
        public MapController.History? History;
        public IEnumerator<string>? Slices;
        public GameObject? Map;
        public SceneryLoader? Props;
        public List<ObjectPooler> Pools = new();
        public bool Done;
    }

    /// <summary>
    /// One piece of what comes after the menu's pieces; false when there is nothing left to do now.
    /// The map is chosen with the same draws, in the same order, as its controller's Start would make
    /// them: nothing else draws from the shared random source between the loading chain's end and
    /// that Start.
    /// </summary>
    private static bool StepAhead(bool mapMayStart)
    {
        if (staged is not { IsOpen: true } || made == null) return false;
        if (ahead == null)
        {
            ahead = new Ahead { Controller = made.Race.Maps, Pools = FindPools() };
            // The settings screens ask for the flags when they wake: painted now on a worker, not then.
            _ = Workers.Run(() =>
            {
                try { Core.Language.LanguageFlags.PaintAhead(); }
                catch (Exception e) { Log.Warning($"Flags not painted ahead: {e.Message}"); }
            });
        }
        var a = ahead;
        if (a.Done) return false;
        if (a.Choice == null && mapMayStart && a.Controller != null)
        {
            a.History = MapController.SaveHistory();
            a.Choice = a.Controller.Choose();
            if (a.Choice == null)
            {
                // Nothing to build: the controller's Start tries again, as it would have.
                MapController.RestoreHistory(a.History);
                a.History = null;
                a.Done = true;
                return false;
            }
            var controller = a.Controller;
            var choice = a.Choice;
            if (choice.Steps == null)
            {
                staged.Build(() => a.Map = GameObject.Instantiate(choice.Template, controller.Transform));
                FinishMap(a);
            }
            else a.Slices = choice.Steps(controller.Transform, root => a.Map = root).GetEnumerator();
            Revision++;
            return true;
        }
        if (a.Slices != null)
        {
            var more = false;
            staged.Build(() => more = a.Slices.MoveNext());
            if (!more)
            {
                a.Slices.Dispose();
                a.Slices = null;
                FinishMap(a);
            }
            Revision++;
            return true;
        }
        if (a.Props != null)
        {
            var props = a.Props;
            var attached = false;
            staged.Build(() => attached = props.TryAttach());
            if (attached)
            {
                a.Props = null;
                Revision++;
                return true;
            }
        }
        // The effect pools' copies, a few milliseconds a frame (their pools wake them when the menu is taken over).
        if (a.Pools.Count > 0)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            staged.Build(() =>
            {
                while (a.Pools.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < CopyBudgetMs)
                    if (!a.Pools[0].MakeAhead()) a.Pools.RemoveAt(0);
            });
            return true;
        }
        if (a.Choice == null || a.Props != null) return a.Props != null;
        a.Done = true;
        return false;
    }

    /// <summary>Time a frame for making pool copies ahead, in milliseconds.</summary>
    private const double CopyBudgetMs = 2;

    /// <summary>The pools of copies made with the race world (its effects and sound sources).</summary>
    private static List<ObjectPooler> FindPools()
    {
        var pools = new List<ObjectPooler>();
        // Plain pools only: a derived one may make its copies its own way.
        foreach (var root in Roots()) pools.AddRange(root.GetComponentsInChildren<ObjectPooler>(true).Where(p => p.GetType() == typeof(ObjectPooler)));
        return pools;
    }

    private static void FinishMap(Ahead a)
    {
        if (a.Map == null || a.Controller == null || a.Choice == null) return;
        a.Controller.Attach(a.Map);
        MapController.Commit(a.Choice);
        a.Props = a.Map.GetComponent<SceneryLoader>();
    }

    /// <summary>
    /// Makes what is still missing and hands everything to the scene being built; null when nothing
    /// usable was made ahead in this world (the caller builds the menu itself).
    /// </summary>
    public static ShellScenes.MenuScene? Finish()
    {
        if (staged is not { IsOpen: true } || missing is { Count: > 0 }) { Drop(); return null; }
        // The rest paints on the spot.
        missing = null;
        while (steps != null && Step()) { }
        if (staged is not { IsOpen: true } || made == null) { Drop(); return null; }
        // A map under way is finished; one not chosen yet is chosen and built by its controller's Start.
        try
        {
            while (ahead is { Slices: not null } && StepAhead(mapMayStart: false)) { }
        }
        catch (Exception e)
        {
            Log.Error($"Making the map ahead failed: {e}");
            Drop();
            return null;
        }
        staged.Adopt();
        var result = made;
        staged = null;
        made = null;
        ahead = null;
        painted = true;
        return result;
    }

    private static void Drop()
    {
        // A map chosen ahead and never used: the next choice is made as if it had not been.
        if (ahead?.History is { } history) MapController.RestoreHistory(history);
        ahead = null;
        mapMayStart = null;
        staged?.Discard();
        staged = null;
        steps = null;
        made = null;
        missing = null;
        painting = null;
        painted = false;
        PiecesMade = 0;
        Passes = 0;
    }
}

/// <summary>Makes one piece of the menu ahead in each of its frames (once it may).</summary>
public sealed class MenuPrebuilder : Component
{
    public Func<bool>? ready;

    public override void Update()
    {
        if (ready != null && !ready()) return;
        MenuPrebuild.Step();
    }
}
