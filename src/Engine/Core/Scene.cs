namespace Engine;

/// <summary>A loaded scene: a name and the objects built for it.</summary>
public sealed class Scene
{
    internal Scene(string name, int loadIndex) { Name = name; LoadIndex = loadIndex; }
    public string Name { get; }
    /// <summary>How many scene loads came before this one in this world.</summary>
    public int LoadIndex { get; }
    public override string ToString() => Name;
}

/// <summary>Progress of a scene load requested with <see cref="SceneManager.LoadSceneAsync"/>.</summary>
public sealed class SceneLoadOperation
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load waits at 0.9 progress.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { Progress = 1; IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Scenes are builder functions registered by name. Loads happen at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static string? pendingLoad;
    private static SceneLoadOperation? pendingOperation;
    private static int loadCount;
    private static Scene? building;

    public static Scene? ActiveScene { get; private set; }
    public static event Action<Scene>? SceneLoaded;

    internal static Scene? SceneForNewObjects => building ?? ActiveScene;

    public static void Register(string name, Action build) => builders[name] = build;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredScenes => builders.Keys;

    /// <summary>Requests a load at the end of this frame (later requests in the same frame win).</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it is not registered."); return; }
        pendingLoad = name;
        pendingOperation = null;
    }

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation();
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it is not registered."); return op; }
        pendingLoad = name;
        pendingOperation = op;
        op.Progress = 0.9f;
        return op;
    }

    /// <summary>Reloads the active scene at the end of this frame.</summary>
    public static void ReloadActiveScene()
    {
        if (ActiveScene != null) LoadScene(ActiveScene.Name);
    }

    /// <summary>Loads at once, outside the frame loop (host start-up, tests).</summary>
    public static void LoadSceneNow(string name)
    {
        pendingLoad = null;
        pendingOperation = null;
        DoLoad(name);
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        if (pendingOperation is { AllowSceneActivation: false }) return;
        var name = pendingLoad;
        var op = pendingOperation;
        pendingLoad = null;
        pendingOperation = null;
        DoLoad(name);
        op?.Complete();
    }

    private static void DoLoad(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { Log.Error($"Scene '{name}' is not registered."); return; }
        var world = World.Current;
        world.UnloadSceneObjects();
        var scene = new Scene(name, loadCount++);
        ActiveScene = scene;
        building = scene;
        world.BeginBatch();
        try { build(); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        finally
        {
            building = null;
            world.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
    }

    internal static void ResetState()
    {
        pendingLoad = null;
        pendingOperation = null;
        ActiveScene = null;
        building = null;
        loadCount = 0;
    }
}
