/*
 * Checks that trigger contacts are found and reported as enter, stay and exit to the components on
 * both objects. MovingBox builds a car that Mover pushes along x in each physics step, and Gate
 * builds the object it meets. A Recorder on each side turns callbacks into text lines, which the
 * tests compare after stepping the host. The later tests skip the stepping and call the overlap
 * and closest-point functions directly on placed shapes.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Writes one line per accepted callback: the event, a space and the other collider's name, as
    /// in "enter gate". The 2D events have their own prefixes, so the log shows which family of
    /// callbacks ran.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Null accepts every object; otherwise the other object's tag must match.
        /// </summary>
        public string? OnlyTag;
        public override void OnTriggerEnter(Collider other) { if (Accept(other.GameObject)) Log.Add("enter " + other.Name); }
        public override void OnTriggerStay(Collider other) { if (Accept(other.GameObject)) Log.Add("stay " + other.Name); }
        public override void OnTriggerExit(Collider other) { if (Accept(other.GameObject)) Log.Add("exit " + other.Name); }
        public override void OnTriggerEnter2D(Collider2D other) { if (Accept(other.GameObject)) Log.Add("enter2d " + other.Name); }
        public override void OnTriggerStay2D(Collider2D other) { if (Accept(other.GameObject)) Log.Add("stay2d " + other.Name); }
        public override void OnTriggerExit2D(Collider2D other) { if (Accept(other.GameObject)) Log.Add("exit2d " + other.Name); }
        private bool Accept(GameObject o) => OnlyTag == null || o.CompareTag(OnlyTag);
        /// <summary>
        /// The added space makes the match exact, so counting "enter" does not pick up "enter2d"
        /// lines.
        /// </summary>
        public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix + " "));
    }

    /// <summary>Moves its object along x each physics step.</summary>
    private sealed class Mover : Component
    {
        public float Speed;
        public override void FixedUpdate() => Transform.Position += new Vector3(Speed * Time.FixedDeltaTime, 0, 0);
    }

    /// <summary>Has no trigger callbacks: must cost nothing and receive nothing.</summary>
    private sealed class Bystander : Component { }

    /// <summary>
    /// The box starts at x = -5 and moves at 5 units/s, so it reaches the origin after 1 s and x =
    /// 10 after 3 s, well past a gate at the origin. It is solid unless asked otherwise, so the
    /// other side has to be the trigger.
    /// </summary>
    private static (Recorder rec, Mover mover) MovingBox(string name = "car", bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(-5, 0, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        go.AddComponent<Bystander>();
        var mover = go.AddComponent<Mover>();
        mover.Speed = 5;
        return (go.AddComponent<Recorder>(), mover);
    }

    /// <summary>
    /// The delegate adds the collider and may also place the object; its return value is not used.
    /// IsTrigger is left at its default, which is on, so a gate acts as a trigger unless a test
    /// clears the flag.
    /// </summary>
    private static Recorder Gate(string name, Func<GameObject, Collider> shape, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        shape(go);
        return go.AddComponent<Recorder>();
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("rotated box")]
    public void BoxMovingThroughATrigger_GetsOneEnter_Stays_OneExit(string shape)
    {
        var host = new HeadlessHost();
        var (car, _) = MovingBox();
        var gate = Gate("gate", go => shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "rotated box" => Rotated(go),
            _ => go.AddComponent<BoxCollider>(),
        });
        host.StepSeconds(3f, 0.02f);

        Assert.Equal(1, car.Count("enter"));
        Assert.Equal(1, car.Count("exit"));
        Assert.True(car.Count("stay") > 5);
        Assert.Equal("enter gate", car.Log[0]);
        Assert.Equal("exit gate", car.Log[^1]);
        // With the first and last lines removed, a second enter or an early exit in between would
        // fail here.
        Assert.All(car.Log.Skip(1).SkipLast(1), l => Assert.Equal("stay gate", l));
        Assert.Equal(car.Log.Select(l => l.Replace("gate", "car")), gate.Log); // the trigger's side hears the same
        // After the exit the system must have dropped the pair, not just stopped reporting it.
        Assert.Equal(0, World.Current.GetSystem<TriggerSystem>().ContactCount);

        static Collider Rotated(GameObject go)
        {
            go.Transform.Rotation = Mathx.Euler(0, 45, 0);
            var b = go.AddComponent<BoxCollider>();
            b.Size = new Vector3(0.2f, 1, 4); // a thin plank turned 45 degrees across the car's path
            return b;
        }
    }

    [Fact]
    public void StayCount_MatchesTheStepsSpentOverlapping()
    {
        var host = new HeadlessHost();
        var (car, _) = MovingBox();
        Gate("gate", go => go.AddComponent<BoxCollider>());
        host.StepSeconds(3f, 0.02f);
        // Unit boxes overlap while |x| <= 1: 2 units at 5 units/s = 0.4 s = 20 steps (+-1 at the touching ends).
        Assert.InRange(car.Count("stay") + 2, 19, 22);
    }

    [Fact]
    public void TwoSolidColliders_DoNotPair_OnlyTriggersCount()
    {
        var host = new HeadlessHost();
        var (car, _) = MovingBox();
        var wall = Gate("wall", go => go.AddComponent<BoxCollider>());
        ((BoxCollider)wall.GameObject.GetComponent<Collider>()!).IsTrigger = false;
        // The wall was made solid before the first step, so no contact could begin while it was
        // still a trigger.
        host.StepSeconds(3f, 0.02f);
        Assert.Empty(car.Log);
        Assert.Empty(wall.Log);
    }

    [Fact]
    public void ReceiversFilterByTag()
    {
        var host = new HeadlessHost();
        var (car, _) = MovingBox();
        car.OnlyTag = "finish_line";
        // The car's contact with the mud lasts until x = -1 and the one with the finish begins at
        // x = 1, so the two never overlap in time.
        var mud = Gate("mud", go => { go.Transform.Position = new Vector3(-2, 0, 0); return go.AddComponent<BoxCollider>(); }, tag: "mud");
        Gate("finish", go => { go.Transform.Position = new Vector3(2, 0, 0); return go.AddComponent<BoxCollider>(); }, tag: "finish_line");
        host.StepSeconds(3f, 0.02f);
        Assert.Equal(1, car.Count("enter"));
        Assert.Equal(1, car.Count("exit"));
        Assert.DoesNotContain(car.Log, l => l.Contains("mud"));
        Assert.Equal(1, mud.Count("enter")); // the mud itself still saw the car
    }

    /// <summary>
    /// Each case ends a contact without any movement, by removing one side of the pair.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void LeavingByDisableOrDestroy_SendsOneExitToTheOtherSide(string how)
    {
        var host = new HeadlessHost();
        var (car, mover) = MovingBox();
        mover.Speed = 0;
        // The car stands still inside the gate, so only the change made below can end the contact.
        car.Transform.Position = Vector3.Zero;
        var gate = Gate("gate", go => go.AddComponent<BoxCollider>());
        host.StepSeconds(0.1f, 0.02f);
        Assert.Equal(1, car.Count("enter"));
        var gateCollider = gate.GameObject.GetComponent<Collider>()!;
        switch (how)
        {
            case "disable collider": gateCollider.Enabled = false; break;
            case "deactivate object": gate.GameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(gate.GameObject); break;
            case "destroy collider": GameObject.Destroy(gateCollider); break;
        }
        // Taken after the change and before the next step, so a callback that reaches the gate
        // later shows up as a longer log.
        var gateEntries = gate.Log.Count;
        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(1, car.Count("exit"));
        Assert.Equal("exit gate", car.Log[^1]);
        // In the two collider cases the gate object itself stays alive and active, so its log is
        // not checked.
        if (how != "disable collider" && how != "destroy collider") Assert.Equal(gateEntries, gate.Log.Count); // nothing reaches an inactive or dead object
        if (how == "disable collider")
        {
            // Switching the collider back on starts a new contact, which raises the car's total to
            // two enters.
            gateCollider.Enabled = true;
            host.StepSeconds(0.1f, 0.02f);
            Assert.Equal(2, car.Count("enter"));
        }
    }

    /// <summary>
    /// Destroys its own object from inside the callback, so one side of the pair goes away while
    /// the contact is being reported.
    /// </summary>
    private sealed class SelfDestroyOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other) => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void DestroyingInsideACallback_IsSafe_AndManyCollidersPairCorrectly()
    {
        var host = new HeadlessHost();
        var hits = new List<Recorder>();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("coin" + i);
            // The even coins lie on the road at x = 0, 1, 2 and so on up to 24, which makes 25.
            // The odd ones sit 10 units aside, out of the car's reach.
            go.Transform.Position = new Vector3(i * 0.5f, 0, i % 2 == 0 ? 0 : 10); // odd ones are off the road
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<SelfDestroyOnEnter>();
        }
        var (car, mover) = MovingBox();
        // In 3 s the car travels from -5 to 55, past the last coin. It moves 0.4 units per 0.02 s
        // step, less than the 1.4 units over which it touches a coin, so none is jumped over.
        mover.Speed = 20;
        host.StepSeconds(3f, 0.02f);
        Assert.Equal(25, car.Count("enter"));
        // Each coin the car hits is destroyed, yet the car must still get an exit for it.
        Assert.Equal(25, car.Count("exit"));
        // Only the odd coins are left; the car carries a box collider and does not count.
        Assert.Equal(25, GameObject.FindObjectsOfType<SphereCollider>().Count);
    }

    [Fact]
    public void TwoDimensionalTriggers_CircleAndRotatedBox()
    {
        var host = new HeadlessHost();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(-3, 0, 5); // z does not matter in 2D
        // The ball is solid and the zone keeps its default trigger flag, which is enough for the
        // pair to report.
        ball.AddComponent<CircleCollider2D>().IsTrigger = false;
        var rec = ball.AddComponent<Recorder>();
        ball.AddComponent<Mover>().Speed = 4;
        var box = new GameObject("zone");
        box.Transform.Rotation = Mathx.Euler(0, 0, 30);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1, 3);
        // The ball goes from x = -3 to 5. The turned zone reaches about 1.18 along x (0.5 * cos 30
        // + 1.5 * sin 30), so the ball ends well clear of it.
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(1, rec.Count("enter2d"));
        Assert.Equal(1, rec.Count("exit2d"));
        Assert.True(rec.Count("stay2d") > 3);
        Assert.DoesNotContain(rec.Log, l => !l.Contains("2d")); // 2D never talks to the 3D callbacks
    }

    /// <summary>
    /// The boxes touch at a distance of 1 + 0.5 = 1.5 without a turn and at about 1.707 with one.
    /// Each pair of distances lies just inside and just outside that limit.
    /// </summary>
    [Theory]
    // Oriented boxes: a unit box turned 45 degrees about y reaches sqrt(0.5) along x.
    [InlineData(0f, 1.45f, true)]
    [InlineData(0f, 1.55f, false)]
    [InlineData(45f, 1.65f, true)]
    [InlineData(45f, 1.75f, false)]
    public void OrientedBoxesOverlap(float yaw, float distance, bool expected)
    {
        _ = new HeadlessHost();
        var a = new GameObject("a").AddComponent<BoxCollider>();
        var b = new GameObject("b").AddComponent<BoxCollider>();
        b.Transform.Position = new Vector3(distance, 0, 0);
        b.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        a.Size = new Vector3(2, 1, 1);
        // a reaches x = 1; b reaches 0.5 (no turn) or 0.707 (45 degrees) back towards a.
        Assert.Equal(expected, TriggerSystem.Overlaps(a, b));
    }

    [Fact]
    public void ScaledSphereAndBox_UseWorldSize()
    {
        _ = new HeadlessHost();
        var s = new GameObject("s").AddComponent<SphereCollider>();
        s.Transform.LocalScale = new Vector3(1, 4, 1); // radius 0.5 * 4
        var b = new GameObject("b").AddComponent<BoxCollider>();
        // The largest scale axis sets the radius in every direction, so the sphere reaches x = 2.
        // The box's near face is at 2.4 - 0.5 = 1.9 here and at 2.1 after the next move.
        b.Transform.Position = new Vector3(2.4f, 0, 0);
        Assert.True(TriggerSystem.Overlaps(s, b));
        b.Transform.Position = new Vector3(2.6f, 0, 0);
        Assert.False(TriggerSystem.Overlaps(s, b));
        var parent = new GameObject("p");
        parent.Transform.LocalScale = new Vector3(3);
        b.Transform.SetParent(parent.Transform, false); // inherits the parent's scale: 3 units wide
        // The world position is set again after the change of parent. The box is now 3 wide, so
        // its near face is at 3.4 - 1.5 = 1.9, inside the sphere's reach of 2.
        b.Transform.Position = new Vector3(3.4f, 0, 0);
        Assert.True(TriggerSystem.Overlaps(s, b));
    }

    [Fact]
    public void ClosestPoint_OnBoxSphereAndTheir2DKin()
    {
        _ = new HeadlessHost();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(10, 0, 0);
        box.Transform.Rotation = Mathx.Euler(0, 90, 0);
        box.Size = new Vector3(4, 2, 2);      // after the turn it is long along z
        // The centre offset lifts the box, so in world space it spans x 9 to 11, y 0 to 2 and z -2
        // to 2. The expected points are the inputs clamped to those ranges.
        box.Center = new Vector3(0, 1, 0);
        AssertNear(new Vector3(9, 1, 0), box.ClosestPoint(new Vector3(0, 1, 0)));
        AssertNear(new Vector3(10, 2, 2), box.ClosestPoint(new Vector3(10, 9, 9)));
        AssertNear(new Vector3(10.5f, 1.5f, 1), box.ClosestPoint(new Vector3(10.5f, 1.5f, 1))); // inside

        var sphere = new GameObject("s").AddComponent<SphereCollider>();
        sphere.Radius = 2;
        AssertNear(new Vector3(0, 2, 0), sphere.ClosestPoint(new Vector3(0, 7, 0)));

        var circle = new GameObject("c").AddComponent<CircleCollider2D>();
        circle.Offset = new Vector2(1, 0);
        // The circle's centre is at (1, 0) with the default radius of 0.5, and the point lies
        // straight above it.
        Assert.Equal(new Vector2(1, 0.5f), circle.ClosestPoint(new Vector2(1, 3)));
        var rect = new GameObject("r").AddComponent<BoxCollider2D>();
        rect.Size = new Vector2(2, 1);
        // The half sizes are 1 and 0.5, and both coordinates lie beyond them, so the answer is the
        // corner.
        Assert.Equal(new Vector2(1, 0.5f), rect.ClosestPoint(new Vector2(5, 5)));
    }

    /// <summary>
    /// The tolerance absorbs rounding from the rotated box; the 2D results above involve no turn
    /// and are compared exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
