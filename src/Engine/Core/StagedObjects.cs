namespace Engine;

/// <summary>
/// Objects made ahead of the scene that will hold them, a piece at a time (one <see cref="Build"/> a
/// frame, say). They wait under an inactive holder that survives scene loads, so nothing of them is
/// drawn, updated or woken; <see cref="Adopt"/> hands them to the scene being built, where they wake
/// with it in the order they were made, as if that scene's builder had made them.
/// </summary>
public sealed class StagedObjects
{
    private readonly World world;
    private readonly GameObject holder;
    private readonly List<Component> made = new();
    private readonly List<GameObject> persistentRoots = new();

    public StagedObjects(string name)
    {
        world = World.Current;
        holder = new GameObject(name);
        holder.SetActive(false);
        holder.DontDestroyOnLoad();
    }

    /// <summary>False once adopted or discarded, or when the world it was made in is gone.</summary>
    public bool IsOpen => !Closed && world == World.Current && holder.IsAlive && !holder.IsDestroying;

    private bool Closed { get; set; }

    /// <summary>The roots made so far (under the holder, then those made to survive loads).</summary>
    public List<GameObject> Roots()
    {
        var roots = new List<GameObject>();
        if (!IsOpen) return roots;
        for (var i = 0; i < holder.Transform.ChildCount; i++) roots.Add(holder.Transform.GetChild(i).GameObject);
        roots.AddRange(persistentRoots);
        return roots;
    }

    /// <summary>Runs <paramref name="build"/>; the roots it makes go under the holder, their components asleep.</summary>
    public void Build(Action build)
    {
        if (!IsOpen) throw new InvalidOperationException("These staged objects were adopted or discarded.");
        var objects = world.ObjectList;
        var first = objects.Count;
        world.BeginBatch();
        var outer = world.StagingSink;
        world.StagingSink = made;
        // Active while a piece is made, as in a scene build (lookups of active children find the
        // earlier pieces); asleep all the same, since the batch wakes nothing of a staging build.
        holder.SetActive(true);
        try { build(); }
        finally
        {
            world.StagingSink = outer;
            for (var i = first; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.Transform.Parent != null || !go.IsAlive || go.IsDestroying) continue;
                // Made to survive loads (an app-wide object): stays a root, asleep until adopted.
                if (go.IsPersistent) persistentRoots.Add(go);
                else go.Transform.SetParent(holder.Transform, false);
            }
            holder.SetActive(false);
            world.EndBatch();
        }
    }

    /// <summary>Moves everything into the scene being built (or the active one) and wakes it with that scene's batch.</summary>
    public void Adopt()
    {
        if (!IsOpen) throw new InvalidOperationException("These staged objects were adopted or discarded.");
        Closed = true;
        var scene = SceneManager.SceneForNewObjects;
        world.BeginBatch();
        try
        {
            world.QueueAwake(made);
            made.Clear();
            while (holder.Transform.ChildCount > 0)
            {
                var root = holder.Transform.GetChild(0).GameObject;
                root.Transform.SetParent(null, false);
                SetScene(root, scene);
            }
            foreach (var root in persistentRoots) if (root.IsAlive) SetScene(root, scene);
            persistentRoots.Clear();
        }
        finally { world.EndBatch(); }
        GameObject.Destroy(holder);
    }

    /// <summary>Destroys what was made (at the end of the frame); nothing of it ever wakes.</summary>
    public void Discard()
    {
        if (Closed) return;
        Closed = true;
        made.Clear();
        if (world != World.Current) return;
        foreach (var root in persistentRoots) if (root.IsAlive) GameObject.Destroy(root);
        persistentRoots.Clear();
        if (holder.IsAlive) GameObject.Destroy(holder);
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        for (var i = 0; i < go.Transform.ChildCount; i++) SetScene(go.Transform.GetChild(i).GameObject, scene);
    }
}
