/*
 * Covers two separate pool classes that share the name ObjectPooler, told apart by the aliases
 * above the namespace. TemplatePool hands out copies from one template in the order they came
 * back; TagPool keeps a queue for each tag and looks there for an inactive copy. Every test
 * creates a HeadlessHost first, then builds its pool in a scene or factory callback or directly on
 * a new object. The template methods number their copies through the static counter made, so tests
 * that check counts or numbered names set it to zero before building.
 */
using System.Numerics;
using Engine;
using Xunit;
using TagPool = Zanth.Utilities.ObjectPooler;
using TemplatePool = Vintrel.Gameplay.Utilities.ObjectPooler;

namespace Game.Tests.Media;

public class ObjectPoolTests
{
    /// <summary>
    /// Counts the copies made by all template methods. It can be static because xUnit runs the
    /// tests of one class one after another.
    /// </summary>
    private static int made;

    private static GameObject Template()
    {
        made++;
        return new GameObject("copy" + made);
    }

    /// <summary>
    /// The fields are set inside the scene callback, so they are in place when the pool fills
    /// itself during the load. LoadScene runs the callback before it returns, which is why pool is
    /// set by then.
    /// </summary>
    private static TemplatePool MakeTemplatePool(HeadlessHost host, int size)
    {
        TemplatePool pool = null!;
        SceneManager.Register("pool-scene", () =>
        {
            var go = new GameObject("pool");
            var container = new GameObject("container", go.Transform);
            pool = go.AddComponent<TemplatePool>();
            pool._objectTemplate = Template;
            pool._initialPoolSize = size;
            pool._objPoolingContainer = container.Transform;
        });
        host.LoadScene("pool-scene");
        return pool;
    }

    [Fact]
    public void TemplatePool_GrowsWhenEmpty_AndHandsBackInReturnOrder()
    {
        var host = new HeadlessHost();
        made = 0;
        var pool = MakeTemplatePool(host, 2);
        Assert.Equal(2, made);
        Assert.All(pool.GetListObjects(), o => Assert.False(o.ActiveSelf));

        var a = pool.GetNextObject(true)!;
        var b = pool.GetNextObject(true)!;
        // Both copies are out, so the pool reports that it has run short, and the next call makes
        // copy3 instead of returning null.
        Assert.True(pool.InsufficientObject);
        var c = pool.GetNextObject(true)!;
        Assert.Equal(new[] { "copy1", "copy2", "copy3" }, new[] { a.Name, b.Name, c.Name });
        Assert.True(a.ActiveSelf && c.ActiveSelf);

        // Returned as c, a, b and handed out as c, a, b: first in, first out. A stack would give b
        // first. The count of 3 at the end shows that no further copy was made.
        pool.ReturnObject(c);
        pool.ReturnObject(a);
        pool.ReturnObject(b);
        Assert.Same(c, pool.GetNextObject(false));
        Assert.Same(a, pool.GetNextObject(false));
        Assert.Same(b, pool.GetNextObject(false));
        Assert.Equal(3, made);
    }

    /// <summary>
    /// Records its lifecycle calls in order, so a test can tell a sleeping copy from one that was
    /// woken and put away.
    /// </summary>
    private sealed class Woken : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("awake");
        public override void OnEnable() => Calls.Add("enable");
        public override void OnDisable() => Calls.Add("disable");
    }

    private static GameObject WokenTemplate()
    {
        made++;
        var go = new GameObject("copy" + made);
        go.AddComponent<Woken>();
        return go;
    }

    /// <summary>
    /// The number is how many copies are made before the scene loads, out of an initial size of 3.
    /// One more MakeAhead follows: for 0 and 2 it makes a copy and returns true, leaving 1 and 3;
    /// for 3 it returns false and makes nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void TemplatePool_CopiesMadeAheadAsleep_WakeWithThePoolAsCopiesItMakes(int ahead)
    {
        var host = new HeadlessHost();
        made = 0;
        var staged = new StagedObjects("ahead");
        TemplatePool pool = null!;
        staged.Build(() =>
        {
            var go = new GameObject("pool");
            pool = go.AddComponent<TemplatePool>();
            pool._objectTemplate = WokenTemplate;
            pool._initialPoolSize = 3;
            pool._objPoolingContainer = go.Transform;
        });
        for (var i = 0; i < ahead; i++) staged.Build(() => Assert.True(pool.MakeAhead()));
        staged.Build(() => Assert.Equal(ahead < 3, pool.MakeAhead()));
        Assert.Equal(Math.Min(3, ahead + 1), made);
        // Staged objects sleep until they are adopted, so no lifecycle method may have run yet.
        Assert.All(pool.Transform.Children, c => Assert.Empty(c.GameObject.GetComponent<Woken>()!.Calls));

        // Adopting the staged objects in the scene wakes them. The pool then makes what is
        // missing: with 0 ahead, one copy exists and two are added.
        SceneManager.Register("pool-ahead", () => staged.Adopt());
        host.LoadScene("pool-ahead");
        // Every copy as one made by the pool: woken, enabled, put away; none more than the initial size.
        Assert.Equal(3, made);
        var copies = pool.GetListObjects();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Equal(new[] { "awake", "enable", "disable" }, c.GetComponent<Woken>()!.Calls);
        });
        Assert.False(pool.MakeAhead());
    }

    [Fact]
    public void TemplatePool_InactiveHandOut_AndReturnedObjectSitsAtContainerOrigin()
    {
        var host = new HeadlessHost();
        var pool = MakeTemplatePool(host, 1);
        // A container away from the world origin tells the two possible resets apart: local zero
        // puts the object at (5, 6, 7), world zero would not.
        pool.PoolContainer!.Position = new Vector3(5, 6, 7);

        var obj = pool.GetNextObject(false)!;
        Assert.False(obj.ActiveSelf);
        obj.SetActive(true);
        obj.Transform.SetParent(null);
        obj.Transform.Position = new Vector3(100, 0, -3);

        pool.ReturnObject(obj);
        Assert.False(obj.ActiveSelf);
        Assert.Same(pool.PoolContainer, obj.Transform.Parent);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 6, 7), obj.Transform.Position);
        // Returning null is ignored and must not add an entry to the list.
        pool.ReturnObject(null);
        Assert.Single(pool.GetListObjects());
    }

    [Fact]
    public void TemplatePool_AdoptedObjectsRunOut_WithoutTemplate()
    {
        var host = new HeadlessHost();
        var go = new GameObject("adopter");
        var pool = go.AddComponent<TemplatePool>();
        var objs = new List<GameObject> { new("x"), new("y") };
        // With a null container the pool uses its own transform. The adopted list brings no
        // template, so once both objects are out the third request gives null and nothing is made.
        pool.InitPooler(objs, null);
        Assert.Same(go.Transform, pool.PoolContainer);
        Assert.Equal(new[] { "x", "y" }, pool.GetListObjects().Select(o => o.Name));
        Assert.NotNull(pool.GetNextObject(true));
        Assert.NotNull(pool.GetNextObject(true));
        Assert.Null(pool.GetNextObject(true));

        made = 0;
        // A second InitPooler starts the list afresh: x and y are gone from it, though they were
        // handed out and not returned.
        var fresh = pool.InitPooler(Template, 3, null);
        Assert.Equal(3, fresh.Count);
        Assert.Equal(fresh, pool.GetListObjects());
    }

    private sealed class SpawnHook : Component, Zanth.Utilities.IPoolObject
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Notes whether the object was active at the time of the call, and where it stood.
        /// </summary>
        public void OnObjectSpawnBefore() => Calls.Add($"before active={GameObject.ActiveInHierarchy} pos={Transform.Position}");
        public void OnObjectSpawnAfter() => Calls.Add($"after active={GameObject.ActiveInHierarchy}");
    }

    private static GameObject Mud()
    {
        made++;
        var root = new GameObject("mud" + made);
        // The hook sits on a child, so the tests also show that the pool looks below the root for
        // it.
        new GameObject("child", root.Transform).AddComponent<SpawnHook>();
        return root;
    }

    private static GameObject OtherMud()
    {
        made++;
        return new GameObject("other" + made);
    }

    private static TagPool MakeTagPool(HeadlessHost host, params TagPool.Pool[] pools)
    {
        var go = new GameObject("tag-pool");
        TagPool pool = null!;
        // The entries are added inside the factory, so they are there when the pool starts in the
        // Step below. That one frame runs both its start and its first update, which fill at most
        // two tags.
        GameObject.Instantiate(() =>
        {
            var root = new GameObject("tag-pool");
            pool = root.AddComponent<TagPool>();
            pool.pools.AddRange(pools);
            return root;
        });
        GameObject.Destroy(go);
        host.Step();
        return pool;
    }

    [Fact]
    public void TagPool_ReusesInactive_GrowsWhenAllActive_AndCallsHooksAroundActivation()
    {
        var host = new HeadlessHost();
        made = 0;
        var pool = MakeTagPool(host, new TagPool.Pool { tag = "slow_mud", template = Mud, size = 3 });
        var queue = pool.PoolDictionary["slow_mud"];
        Assert.Equal(3, queue.Count);
        Assert.Equal("slow_mud", queue.Peek().Transform.Parent!.Name);

        foreach (var o in queue) o.SetActive(true);
        // The free copy is placed behind an active one, so the pool has to search past the head of
        // the queue to find it.
        queue.ElementAt(1).SetActive(false);
        var second = queue.ElementAt(1);
        Assert.Same(second, pool.SpawnFromPool("slow_mud", Vector3.One, Quaternion.Identity));
        Assert.Equal(3, queue.Count);

        // All three copies are active again, so this call has to make a fourth, mud4, and add it
        // to the queue.
        var grown = pool.SpawnFromPool("slow_mud", new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.Equal(4, queue.Count);
        Assert.Equal("mud4", grown.Name);
        Assert.True(grown.ActiveSelf);
        // A copy made by growth sits directly under the pool, while those of the first fill sit
        // under a child named after the tag.
        Assert.Same(pool.Transform, grown.Transform.Parent);
        var hook = grown.GetComponentInChildren<SpawnHook>()!;
        // The position is set before the first hook and the activation falls between the two, so a
        // hook can prepare the object while it is still hidden.
        Assert.Equal(new[] { "before active=False pos=<1, 2, 3>", "after active=True" }, hook.Calls);
    }

    [Fact]
    public void TagPool_UnknownAndDuplicatedTags_LogExactTexts()
    {
        var host = new HeadlessHost();
        made = 0;
        // Must exist before the pool is built, since the duplicate is reported while the pool
        // fills its tags.
        using var log = new LogCapture();
        var pool = MakeTagPool(host,
            new TagPool.Pool { tag = "slow_mud", template = Mud, size = 2 },
            new TagPool.Pool { tag = "slow_mud", template = OtherMud, size = 5 });
        Assert.Contains("Pool with tag 'slow_mud' is duplicated", log.Lines);
        var queue = pool.PoolDictionary["slow_mud"];
        // The first entry of a duplicated tag decides the first fill: two copies of Mud, none of
        // the five from OtherMud.
        Assert.All(queue, o => Assert.StartsWith("mud", o.Name));
        Assert.Equal(2, queue.Count);

        Assert.Null(pool.SpawnFromPool("finish_line", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Pool with tag 'finish_line' doesn't exist", log.Lines);

        // Growth makes one copy from each entry of the tag and hands out the last one.
        foreach (var o in queue) o.SetActive(true);
        var grown = pool.SpawnFromPool("slow_mud", Vector3.Zero, Quaternion.Identity)!;
        // Two copies from the first fill plus one from each of the two entries make four.
        Assert.Equal(4, queue.Count);
        Assert.StartsWith("other", grown.Name);
    }

    [Fact]
    public void TagPool_MakesOnePoolAFrame_AndAPoolAskedForSoonerAtOnce()
    {
        var host = new HeadlessHost();
        made = 0;
        var tags = new[] { "finish_line", "slow_mud", "missile_skill", "spare" };
        var pool = MakeTagPool(host, tags.Select(t => new TagPool.Pool { tag = t, template = Mud, size = 2 }).ToArray());
        // The frame it starts in: its start makes the first, its update the second.
        Assert.Equal(tags[..2], pool.PoolDictionary.Keys);
        host.Step();
        Assert.Equal(tags[..3], pool.PoolDictionary.Keys);
        // The fourth tag would be filled a frame later; asking for it makes its pool on the spot.
        Assert.NotNull(pool.SpawnFromPool("spare", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(tags, pool.PoolDictionary.Keys);
        Assert.All(pool.PoolDictionary.Values, q => Assert.Equal(2, q.Count));
        host.Step();
        // Four tags of two copies each. The extra frame finds nothing left to fill and must not
        // make "spare" a second time.
        Assert.Equal(8, made);
    }

    [Fact]
    public void TagPool_SecondPoolDestroysItself_FirstSurvivesSceneLoads()
    {
        var host = new HeadlessHost();
        made = 0;
        SceneManager.Register("tag-a", () =>
        {
            var p = new GameObject("pool-a").AddComponent<TagPool>();
            p.pools.Add(new TagPool.Pool { tag = "missile_skill", template = Mud, size = 2 });
        });
        SceneManager.Register("tag-b", () =>
        {
            var p = new GameObject("pool-b").AddComponent<TagPool>();
            p.pools.Add(new TagPool.Pool { tag = "missile_skill", template = Mud, size = 2 });
        });
        host.LoadScene("tag-a");
        host.Step();
        var first = TagPool.Instance!;
        SceneManager.LoadScene("tag-b");
        // Gives the requested load, and the second pool's removal of itself, frames in which to
        // happen.
        host.StepFrames(2);
        Assert.Same(first, TagPool.Instance);
        Assert.True(first.GameObject.IsAlive);
        Assert.Null(GameObject.Find("pool-b"));
        // Still the two copies of the first pool: the second one was gone before it filled its own
        // tag.
        Assert.Equal(2, made);
        // The surviving pool must still hand out copies after the scene that created it was
        // replaced.
        Assert.NotNull(first.SpawnFromPool("missile_skill", Vector3.Zero, Quaternion.Identity));
    }
}
