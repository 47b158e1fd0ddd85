using Engine;
using Engine.Rendering;
using Game.Prefabs;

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

    /// <summary>Pieces made ahead so far in this pass (tests, timing).</summary>
    public static int PiecesMade { get; private set; }

    /// <summary>Passes started since the last drop: 2 when the first lacked pictures.</summary>
    public static int Passes { get; private set; }

    /// <summary>Whether every piece is made, with its real pictures, and waits to be taken over.</summary>
    public static bool Complete => steps == null && made != null && missing is not { Count: > 0 } && staged is { IsOpen: true };

    /// <summary>The roots made ahead so far (empty when none).</summary>
    public static List<GameObject> Roots() => staged?.Roots() ?? new List<GameObject>();

    /// <summary>Whether a build ahead is under way or done, and not yet taken over.</summary>
    public static bool Pending => staged is { IsOpen: true } || painting != null;

    /// <summary>
    /// Puts a maker into the current scene that makes a piece a frame once <paramref name="ready"/>
    /// holds; a build ahead already under way goes on.
    /// </summary>
    public static void Attach(Func<bool>? ready = null)
    {
        // A menu taken over earlier (or nothing made yet): this scene starts afresh.
        if (!Pending) Drop();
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
        if (steps == null || staged is not { IsOpen: true }) return false;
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
        if (more) return true;
        steps = null;
        if (missing is { Count: > 0 } list)
        {
            // Made with stand-ins: paint the real pictures on a worker, then make the pieces again.
            staged.Discard();
            staged = null;
            made = null;
            missing = null;
            painting = Task.Run(() => PictureCache.Prepare(() =>
            {
                foreach (var (name, draw) in list) PictureCache.Get(name, draw);
            }));
            return true;
        }
        return false;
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
        staged.Adopt();
        var result = made;
        staged = null;
        made = null;
        painted = true;
        return result;
    }

    private static void Drop()
    {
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
