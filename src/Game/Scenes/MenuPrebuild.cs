using Engine;

namespace Game.Scenes;

/// <summary>
/// Makes the menu scene (the race world, the menu and its screens) ahead while the loading screen
/// runs: one piece of <see cref="ShellScenes.MenuSteps"/> a frame, kept asleep and out of sight in
/// <see cref="StagedObjects"/>, so the frame that opens the menu only takes the pieces over. When the
/// menu comes sooner, its build makes the pieces still missing at once.
/// </summary>
public static class MenuPrebuild
{
    static MenuPrebuild()
    {
        RunState.Register(typeof(MenuPrebuild), Drop);
        // Another scene than the menu after the loading screen (tests): what was made ahead goes.
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name is not (ShellScenes.Loading or ShellScenes.Menu)) Drop();
        };
    }

    private static StagedObjects? staged;
    private static IEnumerator<string>? steps;
    private static ShellScenes.MenuScene? made;

    /// <summary>Pieces made ahead so far (tests, timing).</summary>
    public static int PiecesMade { get; private set; }

    /// <summary>Whether every piece is made and waits to be taken over.</summary>
    public static bool Complete => steps == null && made != null && staged is { IsOpen: true };

    /// <summary>The roots made ahead so far (empty when none).</summary>
    public static List<GameObject> Roots() => staged?.Roots() ?? new List<GameObject>();

    /// <summary>Whether a build ahead is under way or done, and not yet taken over.</summary>
    public static bool Pending => staged is { IsOpen: true };

    /// <summary>Starts a build ahead (dropping an earlier one); a component of the current scene makes a piece each frame.</summary>
    public static void Begin()
    {
        Drop();
        staged = new StagedObjects("MenuPrebuild");
        steps = ShellScenes.MenuSteps(m => made = m).GetEnumerator();
        new GameObject("MenuPrebuilder").AddComponent<MenuPrebuilder>();
    }

    /// <summary>Makes the next piece; false when there is none left (or no build ahead).</summary>
    public static bool Step()
    {
        if (steps == null || staged is not { IsOpen: true }) return false;
        var more = false;
        try
        {
            staged.Build(() => more = steps.MoveNext());
            if (more) PiecesMade++;
        }
        catch (Exception e)
        {
            // The menu's own build makes everything again (and reports what fails there).
            Log.Error($"Making the menu ahead failed: {e}");
            Drop();
            return false;
        }
        if (!more) steps = null;
        return more;
    }

    /// <summary>
    /// Makes what is still missing and hands everything to the scene being built; null when nothing
    /// was made ahead in this world.
    /// </summary>
    public static ShellScenes.MenuScene? Finish()
    {
        if (staged is not { IsOpen: true }) { Drop(); return null; }
        while (Step()) { }
        if (staged is not { IsOpen: true } || made == null) { Drop(); return null; }
        staged.Adopt();
        var result = made;
        staged = null;
        made = null;
        return result;
    }

    private static void Drop()
    {
        staged?.Discard();
        staged = null;
        steps = null;
        made = null;
        PiecesMade = 0;
    }
}

/// <summary>Makes one piece of the menu ahead in each of its frames.</summary>
public sealed class MenuPrebuilder : Component
{
    public override void Update() => MenuPrebuild.Step();
}
