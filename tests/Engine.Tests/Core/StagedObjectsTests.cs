/*
 * Checks that objects can be built in pieces ahead of a scene, stay asleep, and then join the
 * scene or be thrown away. Probe components write their life-cycle calls to one shared log, and
 * the tests compare that log with the expected order. A HeadlessHost supplies the world and has to
 * exist before anything is staged. Build adds pieces while the stage is open; Adopt, Discard or a
 * new world closes it.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class StagedObjectsTests
{
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another. Clear it just before
    /// the part to be measured.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class Probe : Component
    {
        public string Id = "";
        public override void Awake() => log.Add($"{Id}.Awake");
        public override void OnEnable() => log.Add($"{Id}.OnEnable");
        public override void Start() => log.Add($"{Id}.Start");
        public override void Update() => log.Add($"{Id}.Update");
        public override void OnDestroy() => log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Id is set after AddComponent returns, so a line such as "own.Awake" also shows that Awake
    /// waits until the builder has named the probe.
    /// </summary>
    private static Probe Make(string id, Transform? parent = null)
    {
        var go = new GameObject(id, parent);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    [Fact]
    public void Pieces_sleep_until_adopted_then_wake_with_the_scene_in_the_order_they_were_made()
    {
        var host = new HeadlessHost();
        SceneManager.Register("staged-before", () => Make("before"));
        host.LoadScene("staged-before");
        var staged = new StagedObjects("ahead");
        Probe? a = null, b = null, c = null;
        staged.Build(() => { a = Make("a"); Make("a-child", a.Transform); });
        // A frame passes between two pieces, as it would when the building is spread over time.
        host.Step();
        staged.Build(() => b = Make("b"));
        // A later piece adds to an object of an earlier one.
        staged.Build(() => { c = a!.GameObject.AddComponent<Probe>(); c.Id = "a2"; });
        log.Clear();
        host.StepFrames(3);
        // The old scene's probe keeps updating for three frames, while the staged ones must add no
        // line.
        Assert.All(log, l => Assert.StartsWith("before.", l));
        Assert.False(a!.GameObject.ActiveInHierarchy);

        SceneManager.Register("staged-scene", () => { Make("own"); staged.Adopt(); });
        log.Clear();
        host.LoadScene("staged-scene");
        // The old scene goes first, then "own", which was made before Adopt. The probe "a2" wakes
        // last although it sits on the object of "a", because the order follows when components
        // were made, not which object holds them.
        Assert.Equal(new[]
        {
            "before.OnDestroy", "own.Awake", "own.OnEnable", "a.Awake", "a.OnEnable", "a-child.Awake", "a-child.OnEnable",
            "b.Awake", "b.OnEnable", "a2.Awake", "a2.OnEnable",
        }, log);
        // Once adopted, a piece is a root of the scene and no longer hangs under the stage.
        Assert.Null(a.Transform.Parent);
        Assert.Equal("staged-scene", a.GameObject.Scene?.Name);
        Assert.False(staged.IsOpen);

        // Adopted objects belong to the scene: the next load destroys them.
        SceneManager.Register("staged-after", () => { });
        host.LoadScene("staged-after");
        Assert.False(a.GameObject.IsAlive);
        Assert.False(b!.GameObject.IsAlive);
        Assert.DoesNotContain(World.Current.Objects, o => o.Name == "ahead");
    }

    [Fact]
    public void A_piece_finds_the_active_children_of_earlier_pieces_and_survives_scene_loads_while_staged()
    {
        var host = new HeadlessHost();
        var staged = new StagedObjects("ahead");
        Probe? root = null;
        staged.Build(() => { root = Make("root"); Make("leaf", root.Transform); });
        Probe? found = null;
        // The search returns the root's own probe and then the leaf's, so the last one is "leaf"
        // if staged children still count as active to their parent.
        staged.Build(() => found = root!.GameObject.GetComponentsInChildren<Probe>().LastOrDefault());
        Assert.Equal("leaf", found?.Id);

        SceneManager.Register("staged-other", () => Make("other"));
        host.LoadScene("staged-other");
        Assert.True(root!.GameObject.IsAlive);
        Assert.True(staged.IsOpen);
        // Asleep and out of sight: the scene's lookups do not see them.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Probe>(), p => p.Id is "root" or "leaf");
    }

    [Fact]
    public void Discarded_pieces_are_destroyed_without_ever_waking()
    {
        var host = new HeadlessHost();
        var staged = new StagedObjects("ahead");
        Probe? a = null;
        GameObject? kept = null;
        staged.Build(() =>
        {
            a = Make("a");
            // An app-wide object made in a piece stays a root, asleep all the same.
            kept = new GameObject("app-wide");
            kept.DontDestroyOnLoad();
            kept.AddComponent<Probe>().Id = "app";
        });
        // DontDestroyOnLoad needs a root, so this object is not placed under the stage, yet
        // Discard must still find and destroy it.
        Assert.Null(kept!.Transform.Parent);
        log.Clear();
        staged.Discard();
        host.Step();
        Assert.Empty(log);
        Assert.False(a!.GameObject.IsAlive);
        Assert.False(kept.IsAlive);
        Assert.False(staged.IsOpen);
        // A closed stage refuses both calls with an exception instead of ignoring them.
        Assert.Throws<InvalidOperationException>(() => staged.Build(() => { }));
        Assert.Throws<InvalidOperationException>(() => staged.Adopt());
    }

    [Fact]
    public void A_new_world_closes_what_the_old_one_staged()
    {
        _ = new HeadlessHost();
        var staged = new StagedObjects("ahead");
        staged.Build(() => Make("a"));
        // The second host replaces the world, and that alone must close the stage.
        _ = new HeadlessHost();
        Assert.False(staged.IsOpen);
        Assert.Empty(staged.Roots());
        // Discarding a stage that is already closed must pass without an exception.
        staged.Discard();
    }
}
