/*
 * Owns the live objects and drives their components through waking, starting, frame callbacks and
 * destruction. A new component wakes at once, at the end of the outermost batch, or, when staged,
 * after StagedObjects hands it back; enabling it then queues it for Start, and the loops in Tick
 * call only started components. Destroying sets flags right away but leaves callbacks and removal
 * to FinalizeDestroys, which runs at the end of the frame or before a scene unload. The flags on a
 * component record which callbacks it has had, so that several paths can reach it without
 * repeating them.
 */
namespace Engine;

/// <summary>
/// The live scene graph and the frame loop. One world per process; hosts reset it.
/// Frame order: pending starts, main-thread work, physics steps (fixed callbacks, contacts),
/// pending starts, per-frame callbacks, systems (timers, tweens, routines), late callbacks,
/// delayed destroys, end of frame (destroys, scene load).
/// </summary>
public sealed class World
{
    public static World Current { get; private set; } = new();

    private readonly List<GameObject> objects = new();
    /// <summary>
    /// This list and the next two hold components by the callbacks they have, whether or not they
    /// are awake or active; the loops in Tick filter them.
    /// </summary>
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// The due time is in game time, so a TimeScale of 0 holds these destroys back.
    /// </summary>
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private int batchDepth;
    private bool listsNeedCompaction;

    public IReadOnlyList<GameObject> Objects => objects;
    internal List<GameObject> ObjectList => objects;
    public IReadOnlyList<WorldSystem> Systems => systems;
    public int ObjectCount => objects.Count;

    /// <summary>Raised when an object is finally removed (end of frame).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    /// <summary>Throws the world away and starts an empty one (a new host, a new test).</summary>
    public static World Reset()
    {
        // The new world must be in place first as the one later calls find; the static clock,
        // main-thread queue and scene state are then cleared to match. Registered scene builders
        // are kept.
        Current = new World();
        Time.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        SceneManager.ResetState();
        return Current;
    }

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        // Looked up by the exact type, so asking for a base class doesn't find a derived system.
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        systemsByType[typeof(T)] = created;
        // Keeps the systems sorted by ascending Order, with equal orders in creation sequence.
        // With orders 0, 10, 10 in the list, a new 10 goes to index 3 and a new 5 to index 1.
        var i = 0;
        while (i < systems.Count && systems[i].Order <= created.Order) i++;
        systems.Insert(i, created);
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- registration ----

    internal void Register(GameObject go)
    {
        go.Scene = SceneManager.SceneForNewObjects;
        // Appending matters: StagedObjects.Build notes the count beforehand and takes what follows
        // it as newly made.
        objects.Add(go);
    }

    /// <summary>
    /// Batches nest, and only the outermost EndBatch wakes anything. Pair each call with EndBatch
    /// in a finally block, or later components stay asleep.
    /// </summary>
    internal void BeginBatch() => batchDepth++;

    /// <summary>While set (by <see cref="StagedObjects.Build"/>), added components go here, asleep, instead of waking.</summary>
    internal List<Component>? StagingSink { get; set; }

    /// <summary>Components made asleep (staged) that wake at the end of the current batch, in this order.</summary>
    internal void QueueAwake(List<Component> components)
    {
        if (batchDepth == 0) throw new InvalidOperationException("Staged components wake with a batch.");
        // Copies the entries, so the caller may clear its own list straight after.
        pendingAwake.AddRange(components);
    }

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Wake everything the batch created, in creation order.
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.Destroyed || c.GameObject.IsDestroying) continue;
            // Components of inactive objects are dropped from the queue here; they wake when
            // OnActiveChanged reports their object active.
            if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
        }
        pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Info.HasUpdate) updateList.Add(c);
        if (c.Info.HasFixedUpdate) fixedList.Add(c);
        if (c.Info.HasLateUpdate) lateList.Add(c);
        // The sink is checked before the batch because a staging build has both open; queued in
        // pendingAwake, its components would wake as soon as that batch ended.
        if (StagingSink != null) { StagingSink.Add(c); return; }
        if (batchDepth > 0) { pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    /// <summary>
    /// Brings a component as far as its state allows and can be called again at any time. Awake
    /// needs only an active object, while OnEnable also needs the component enabled.
    /// </summary>
    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the callback, so a call that comes back here from inside Awake doesn't
            // run it twice.
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            // Awake may have destroyed its own component or object, which must then not be
            // enabled.
            if (c.Destroyed || c.GameObject.IsDestroying) return;
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable());
            // Enabling, disabling and enabling again before the first Start queues the component
            // twice; RunPendingStarts skips the second entry by its Started flag.
            if (!c.Started) pendingStart.Add(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (batchDepth > 0 && active) return; // woken at the end of the batch
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (active) WakeAndEnable(c);
            else if (c.EnabledCalled)
            {
                // Clearing the flag lets the next activation call OnEnable again. Awoken stays
                // set, so Awake isn't repeated.
                c.EnabledCalled = false;
                Invoke(c, static x => x.OnDisable());
            }
        }
    }

    internal void RefreshEnabled(Component c)
    {
        // Nothing to do on an inactive object: OnActiveChanged reads Enabled when the object is
        // activated.
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        // A component that is still asleep waits for EndBatch, which keeps the waking in creation
        // order.
        if (batchDepth > 0 && !c.Awoken) return;
        if (c.Enabled) WakeAndEnable(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
    }

    // ---- destruction ----

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroying || !go.IsAlive) return;
        // The whole subtree is flagged, but only its top is queued, since FinalizeTree recurses.
        // Destroying a child after its parent in the same frame therefore returns early above.
        MarkDestroying(go);
        destroyQueue.Add(go);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkDestroying(go.Transform.GetChild(i).GameObject);
    }

    internal void DestroyLater(GameObject go, float delay)
    {
        if (delay <= 0) { Destroy(go); return; }
        delayedDestroys.Add((go, Time.TimeAsDouble + delay));
    }

    internal void Destroy(Component c)
    {
        if (c.Destroyed) return;
        // Takes effect at once for the checks on this flag, while OnDisable and OnDestroy wait for
        // FinalizeDestroys.
        c.Destroyed = true;
        componentDestroyQueue.Add(c);
    }

    private void FinalizeDestroys()
    {
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.EnabledCalled) { c.EnabledCalled = false; Invoke(c, static x => x.OnDisable()); }
            // A component that never woke gets no OnDestroy.
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
            c.GameObject.RemoveComponentEntry(c);
            listsNeedCompaction = true;
        }
        // Cleared before the object loop, so components destroyed by callbacks in that loop stay
        // queued for the next call.
        componentDestroyQueue.Clear();

        // Destroy callbacks may destroy more objects: loop until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++) FinalizeTree(destroyQueue[i], detach: true);
        destroyQueue.Clear();
    }

    private void FinalizeTree(GameObject go, bool detach)
    {
        // An object can be reached twice, once queued itself and once through a parent destroyed
        // later; the second visit ends here.
        if (!go.IsAlive) return;
        go.IsDestroying = true;
        // Children first: a parent outlives its children's destroy callbacks.
        var kids = go.Transform.Children;
        // Children are not detached one by one, because removing them would change the list being
        // walked. Only the top of a destroyed tree leaves its parent's list.
        for (var i = kids.Count - 1; i >= 0; i--) FinalizeTree(kids[i].GameObject, detach: false);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled) { c.EnabledCalled = false; Invoke(c, static x => x.OnDisable()); }
        }
        // A separate loop, so the object's enabled components have all had OnDisable before the
        // first OnDestroy.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component already marked Destroyed was queued on its own and gets OnDestroy from
            // that queue, so it is skipped here.
            if (c.Awoken && !c.Destroyed) { c.Destroyed = true; Invoke(c, static x => x.OnDestroy()); }
            c.Destroyed = true;
        }
        go.IsAlive = false;
        go.MarkInactiveForDestroy();
        // Must come before ClearParentOnDestroy, which wipes the Parent this line needs.
        if (detach && go.Transform.Parent != null) go.Transform.Parent.DetachChild(go.Transform);
        go.Transform.ClearParentOnDestroy();
        objects.Remove(go);
        listsNeedCompaction = true;
        for (var i = 0; i < systems.Count; i++) systems[i].OnObjectDestroyed(go);
        ObjectDestroyed?.Invoke(go);
    }

    /// <summary>Destroys every object that does not survive scene loads, at once.</summary>
    internal void UnloadSceneObjects()
    {
        FinalizeDestroys();
        // Roots are gathered first because FinalizeTree removes entries from objects. Persistence
        // is judged at the root alone, so a persistent root keeps its whole subtree.
        var roots = new List<GameObject>();
        foreach (var o in objects) if (o.Transform.Parent == null && !o.IsPersistent) roots.Add(o);
        foreach (var r in roots) { MarkDestroying(r); FinalizeTree(r, detach: true); }
        pendingStart.RemoveAll(static c => c.Destroyed);
        CompactLists();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTimeAsDouble += unscaledDelta;
        // Clipped before scaling: a hitch of 1 second at TimeScale 2 advances game time by 2/3
        // second, while the unscaled clock advances by the full second.
        var dt = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.DeltaTime = dt;
        Time.TimeAsDouble += dt;

        RunPendingStarts();
        MainThread.Drain();
        for (var i = 0; i < systems.Count; i++) systems[i].PreUpdate();

        // Physics steps catch up with game time; the clip above bounds their number.
        var step = (double)Time.FixedDeltaTime;
        var frameDelta = Time.DeltaTime;
        // Only whole steps are taken and the rest carries over. At 1/60 second a frame, game time
        // reaches 0.0167, 0.0333 and 0.05, giving 0, 1 and 1 steps. The 1e-9 keeps rounding from
        // putting off a step that is due.
        while (Time.FixedTime + step <= Time.TimeAsDouble + 1e-9)
        {
            Time.FixedTime += step;
            Time.PhysicsStepCount++;
            Time.InFixedStep = true;
            // Callbacks that read DeltaTime get the step length here; the frame's own value is
            // restored after the loop.
            Time.DeltaTime = Time.FixedDeltaTime;
            var n = fixedList.Count;
            for (var i = 0; i < n; i++)
            {
                var c = fixedList[i];
                if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.FixedUpdate());
            }
            for (var i = 0; i < systems.Count; i++) systems[i].FixedStep();
            Time.InFixedStep = false;
        }
        Time.DeltaTime = frameDelta;

        // Components enabled by main-thread work or physics callbacks start here, in time for this
        // frame's Update.
        RunPendingStarts();
        // The count is taken once, so components added during the loop wait for the next frame.
        // The list must not be compacted meanwhile, or the index would run past its end.
        var count = updateList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.Update());
        }
        for (var i = 0; i < systems.Count; i++) systems[i].Update();
        count = lateList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateList[i];
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.LateUpdate());
        }
        for (var i = 0; i < systems.Count; i++) systems[i].LateUpdate();

        if (delayedDestroys.Count > 0)
        {
            // Walks backwards so that RemoveAt shifts only entries already visited. Destroy merely
            // queues the object, and EndOfFrame removes it in this same frame.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at <= Time.TimeAsDouble)
                {
                    Destroy(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        EndOfFrame();
    }

    private void EndOfFrame()
    {
        if (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) FinalizeDestroys();
        if (listsNeedCompaction) CompactLists();
        // Runs last, so the old scene's frame is complete before it is unloaded. The new scene
        // wakes here and starts in the next Tick.
        SceneManager.ProcessPendingLoad();
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may enable more components; those join the list and start in this pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || c.Destroyed) continue;
            // Inactive or disabled components stay in the list and are tried again on the next
            // pass.
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Invoke(c, static x => x.Start());
        }
        pendingStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    private void CompactLists()
    {
        listsNeedCompaction = false;
        updateList.RemoveAll(static c => c.Destroyed);
        fixedList.RemoveAll(static c => c.Destroyed);
        lateList.RemoveAll(static c => c.Destroyed);
    }

    /// <summary>Sends the app-pause callback to every live component.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));
    public void SendApplicationQuit() => Broadcast(c => c.OnApplicationQuit());

    private void Broadcast(Action<Component> call)
    {
        // Works on copies, since callbacks may create or destroy objects and components while the
        // loops run.
        var snapshot = objects.ToArray();
        foreach (var o in snapshot)
        {
            if (o.IsDestroying || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                if (c.IsActiveAndEnabled)
                {
                    try { call(c); } catch (Exception e) { Log.Error($"{c}: {e}"); }
                }
        }
    }

    /// <summary>Runs a callback; an exception is logged with its component, never stops the frame.</summary>
    internal static void Invoke(Component c, Action<Component> call)
    {
        // Callers set their flags before calling, so a callback that throws still counts as done:
        // after a failed Awake the component goes on to OnEnable.
        try { call(c); }
        catch (Exception e) { Log.Error($"Exception in {c}: {e}"); }
    }
}
