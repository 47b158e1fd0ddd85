/*
 * Forms the scene tree's nodes and is the entry point for building, searching and destroying them.
 * An object registers itself with the current World, which is told of component additions and
 * activity changes and carries out destruction. Activity is cached per object and pushed down the
 * tree when a flag or parent changes, so reading it needs no walk up. Component lookups start from
 * one object, while the static searches scan the world's object list.
 */
namespace Engine;

/// <summary>A node of the scene: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf and the parents' state. RefreshActive keeps it current, and
    /// children read their parent's copy, so a parent must be updated before its children.
    /// </summary>
    private bool activeInHierarchy;
    private bool persistent;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World.Current.Register(this);
        // A root is marked active directly, with no OnActiveChanged call, as it has no components
        // to notify yet. A child starts out false and depends on RefreshActive to raise the flag
        // from its parent's state.
        if (parent != null) Transform.SetParent(parent, false);
        else activeInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Also tests IsDestroying, so the object reads as inactive from the moment that flag is set,
    /// even while the cached field is still true.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroying;
    /// <summary>False after the object has been destroyed (end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;
    /// <summary>True from the moment Destroy is called; no callbacks run after that.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>Survives scene loads (set on the root with <see cref="DontDestroyOnLoad"/>).</summary>
    public bool IsPersistent => Transform.Parent?.GameObject.IsPersistent ?? persistent;

    public bool CompareTag(string tag) => Tag == tag;

    public void DontDestroyOnLoad()
    {
        // IsPersistent takes its answer from the topmost ancestor, so the flag would be ignored on
        // a child. The object is therefore made a root first.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        persistent = true;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// Recomputes the cached state and passes a change down. With a parent switched off, a child
    /// whose activeSelf is true becomes inactive, and comes back when the parent does; a child
    /// whose own flag is false stays inactive throughout.
    /// </summary>
    private void RefreshActive()
    {
        var parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        var now = activeSelf && parentActive && !IsDestroying;
        // No change here means none below on this object's account, so the subtree is skipped.
        if (now == activeInHierarchy) return;
        // Stored before the world is notified and the children are visited, because both may read
        // it. The world hears of a parent before its children.
        activeInHierarchy = now;
        World.Current.OnActiveChanged(this, now);
        // Index loops: the read-only list interface would box an enumerator per call.
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Rejects types that would fail the cast or can't be created. The type also needs a public
        // parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a component type.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // Set before the world learns of the component, whose Transform, Name and
        // IsActiveAndEnabled all go through it. It is still null while the component's constructor
        // runs, so constructors can't use those members.
        c.GameObject = this;
        components.Add(c);
        World.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Only drops the list entry; it runs no callbacks and doesn't mark the component destroyed.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins, and T may be an interface. Disabled
        // components count, but destroyed ones still in the list are passed over.
        foreach (var c in components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null when the result is false, despite the non-nullable type, so callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, starting with this object. Unless includeInactive is set, an inactive
    /// object ends the search of its whole branch. A component's own Enabled flag is not
    /// considered.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        // Adds to one shared list, parents before their children, so the recursion creates no list
        // per level.
        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components) if (c is T t && !c.Destroyed) list.Add(t);
            for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and goes up to the root, without checking whether the
        // objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- world-wide operations ----

    /// <summary>Destroys the object and its children at the end of this frame; callbacks stop at once.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) World.Current.Destroy(obj); }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds) { if (obj != null) World.Current.DestroyLater(obj, delaySeconds); }

    public static void Destroy(Component? component) { if (component != null) World.Current.Destroy(component); }

    /// <summary>Builds a fresh object tree from a template: components wake only once the whole tree exists.</summary>
    public static GameObject Instantiate(Func<GameObject> prefab, Transform? parent = null, bool worldPositionStays = false)
    {
        // Kept in a local so that the batch ends on the world it began on, even if the prefab
        // function changes the current one.
        var world = World.Current;
        world.BeginBatch();
        GameObject root;
        try
        {
            root = prefab();
            // Parenting happens inside the batch, so components wake with their parent in place.
            // The finally block closes the batch even when the prefab function throws.
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        }
        finally { world.EndBatch(); }
        return root;
    }

    public static GameObject Instantiate(Func<GameObject> prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current;
        world.BeginBatch();
        GameObject root;
        try
        {
            root = prefab();
            if (parent != null) root.Transform.SetParent(parent, false);
            // Applied after parenting, so the change of parent can't disturb the requested pose,
            // and before the batch ends, so components wake with it set.
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { world.EndBatch(); }
        return root;
    }

    public static GameObject? Find(string name)
    {
        // A linear scan that returns the first active match in list order; inactive objects are
        // not found.
        foreach (var o in World.Current.ObjectList) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var o in World.Current.ObjectList) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in World.Current.ObjectList) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in World.Current.ObjectList)
        {
            // IsDestroying needs its own test because includeInactive bypasses ActiveInHierarchy,
            // which would otherwise cover it. Without includeInactive, the component must be
            // enabled too, unlike in GetComponent.
            if (o.IsDestroying || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.Destroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in World.Current.ObjectList)
        {
            // Applies the same filters as FindObjectOfType but gathers every match, so one object
            // can contribute several components. The list is new and empty when nothing matches.
            if (o.IsDestroying || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.Destroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    internal void SetPersistentFlag(bool value) => persistent = value;
    /// <summary>
    /// Clears only this object's cached flag: it doesn't call OnActiveChanged or visit the
    /// children, unlike SetActive.
    /// </summary>
    internal void MarkInactiveForDestroy() { activeInHierarchy = false; }

    public override string ToString() => Name;
}
