/*
 * Pins down the order in which components receive their callbacks, from waking to destruction.
 * Probe components write "id.Callback" entries to one static list, Make builds an object carrying
 * a probe, and Frame runs a single step and returns what that step logged. The tests compare these
 * lists for scene builds, spawning, activation, destruction, scene changes and exceptions.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Shared by all probes and tests in this class, so a test must clear it before comparing,
    /// either directly or through Frame.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class Probe : Component
    {
        public string Id = "";
        /// <summary>
        /// Runs after the Update entry is logged, so that entry is there even if the hook destroys
        /// the object or throws.
        /// </summary>
        public Action<Probe>? OnUpdate;
        public override void Awake() => log.Add($"{Id}.Awake");
        public override void OnEnable() => log.Add($"{Id}.OnEnable");
        public override void Start() => log.Add($"{Id}.Start");
        public override void Update() { log.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        public override void FixedUpdate() => log.Add($"{Id}.Fixed");
        public override void LateUpdate() => log.Add($"{Id}.Late");
        public override void OnDisable() => log.Add($"{Id}.OnDisable");
        public override void OnDestroy() => log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// The id is set after AddComponent returns, so a callback run inside that call would be logged
    /// with an empty id.
    /// </summary>
    private static Probe Make(string id, Transform? parent = null)
    {
        var go = new GameObject(id, parent);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    /// <summary>
    /// Fixed entries are left out because their number depends on how much time has gathered, not
    /// on the order under test. The result is a copy, which a later Clear does not empty.
    /// </summary>
    private static List<string> Frame(HeadlessHost host, float dt = 0.02f)
    {
        log.Clear();
        host.Step(dt);
        return log.Where(l => !l.EndsWith(".Fixed")).ToList();
    }

    [Fact]
    public void SceneObjectsAllAwakeBeforeAnyStart_ThenUpdateAndLate()
    {
        log.Clear();
        SceneManager.Register("lifecycle-a", () => { Make("a"); Make("b"); });
        var host = new HeadlessHost();
        host.LoadScene("lifecycle-a");
        // Ids are set after AddComponent, so awake during a scene build sees configured fields.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.Late", "b.Late" }, Frame(host));
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsNextFrame()
    {
        var host = new HeadlessHost();
        var a = Make("a");
        host.Step();
        Probe? spawned = null;
        // The null check limits this to one spawn. The new object wakes inside a's Update, before
        // Instantiate returns.
        a.OnUpdate = p => { if (spawned == null) GameObject.Instantiate(() => (spawned = Make("s")).GameObject); };
        Assert.Equal(new[] { "a.Update", "s.Awake", "s.OnEnable", "a.Late" }, Frame(host));
        a.OnUpdate = null;
        // The pending Start comes before any Update of the frame, so s is started before even the
        // older a is updated.
        Assert.Equal(new[] { "s.Start", "a.Update", "s.Update", "a.Late", "s.Late" }, Frame(host));
    }

    [Fact]
    public void CreatedDisabled_WakesOnFirstActivation()
    {
        var host = new HeadlessHost();
        var go = new GameObject("d");
        go.SetActive(false);
        log.Clear();
        // The object is already inactive, so adding the component must not wake it, and neither
        // must the step that follows.
        go.AddComponent<Probe>().Id = "d";
        host.Step();
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(new[] { "d.Awake", "d.OnEnable" }, log);
        Assert.Equal(new[] { "d.Start", "d.Update", "d.Late" }, Frame(host));
        go.SetActive(false);
        Assert.Equal("d.OnDisable", log.Last());
        Assert.Empty(Frame(host));
    }

    [Fact]
    public void DestroyInOwnUpdate_StopsCallbacksAtOnce_FinalizesAtEndOfFrame()
    {
        var host = new HeadlessHost();
        var a = Make("a");
        var child = Make("c", a.Transform);
        host.Step();
        a.OnUpdate = p => GameObject.Destroy(p.GameObject);
        var frame = Frame(host);
        // There is no a.Late and no c.Update: destroying a parent in its Update silences it and
        // its child for the rest of the frame. At the end the child is finalized before its
        // parent.
        Assert.Equal(new[] { "a.Update", "c.OnDisable", "c.OnDestroy", "a.OnDisable", "a.OnDestroy" }, frame);
        Assert.False(a.GameObject.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        Assert.Empty(Frame(host));
    }

    [Fact]
    public void SurvivorsKeepLivingAcrossSceneLoad_OthersAreDestroyed()
    {
        SceneManager.Register("lifecycle-b", () => Make("scene"));
        var host = new HeadlessHost();
        host.LoadScene("lifecycle-b");
        var keeper = Make("keep");
        keeper.GameObject.DontDestroyOnLoad();
        var sceneObj = GameObject.Find("scene")!;
        host.Step();
        SceneManager.LoadScene("lifecycle-b");
        // Cleared after the load request, so the OnDestroy found below must come from the step,
        // which is where the old scene is taken down.
        log.Clear();
        host.Step();
        Assert.Contains("scene.OnDestroy", log);
        Assert.DoesNotContain("keep.OnDestroy", log);
        Assert.False(sceneObj.IsAlive);
        Assert.True(keeper.GameObject.IsAlive);
        // Exactly one: the old object has gone and the reloaded scene has made its own.
        Assert.Equal(1, World.Current.Objects.Count(o => o.Name == "scene"));
        // The same scene name was loaded twice; the index counts loads from zero, so the second
        // has 1.
        Assert.Equal(1, SceneManager.ActiveScene!.LoadIndex);
    }

    [Fact]
    public void ExceptionInCallback_IsLoggedAndFrameContinues()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.AddSink(Sink);
        try
        {
            var a = Make("a");
            Make("b");
            host.Step();
            // a updates before b, so b's entry shows that the loop went on after the exception.
            a.OnUpdate = _ => throw new InvalidOperationException("boom");
            var frame = Frame(host);
            Assert.Contains("b.Update", frame);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
