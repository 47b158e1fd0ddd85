/*
 * Builds two synthetic scenes on a headless host and times single steps of them. Each benchmark
 * has its own setup, which fills the scene and then runs it through Warm, so one-off growth is
 * over before measuring begins. The small component classes supply the per-frame, physics-step,
 * late and trigger callbacks. The measured state carries on from one invocation to the next, so
 * whatever moves here has to loop or wrap.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Timer = Engine.Timer;

namespace Benchmarks;

/// <summary>
/// Headless frames of the engine in steady state: per-frame callbacks, tweens, timers, routines,
/// triggers and path followers. Every frame is 0.02 s, so each runs exactly one physics step.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        public float Rate;
        /// <summary>
        /// The angle comes from absolute time instead of being accumulated, so it does not depend
        /// on how many updates ran.
        /// </summary>
        public override void Update() => Transform.LocalRotation = Mathx.Euler(0, (float)Time.TimeAsDouble * Rate, 0);
    }

    private sealed class Drifter : Component
    {
        public override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.01f);
        /// <summary>
        /// At 0.01 a physics step, a drifter starting at Z 0 needs about 10,000 steps to pass 100;
        /// it then restarts at the local origin, which keeps positions bounded in long runs.
        /// </summary>
        public override void LateUpdate() { if (Transform.LocalPosition.Z > 100) Transform.LocalPosition = Vector3.Zero; }
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters, Stays, Exits;
        public override void OnTriggerEnter(Collider other) { if (other.GameObject.CompareTag("coin")) Enters++; }
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    [GlobalSetup(Target = nameof(ObjectsAndTweens))]
    public void SetupObjectsAndTweens()
    {
        Log.RemoveConsole();
        host = new HeadlessHost(seed: 1);
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("o" + i);
            // Forty objects a row: object 85 lands at X 5, Z 2, because i / 40 is an integer
            // division.
            go.Transform.Position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>().Rate = 10 + i % 7;
            if (i % 4 == 0) go.AddComponent<Drifter>();
            if (i < 100)
                Tween.Move(go.Transform, go.Transform.Position + new Vector3(0, 3, 0), 0.5f + i % 5 * 0.1f)
                    .SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.PingPong);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(RaceLikeFrame))]
    public void SetupRace()
    {
        Log.RemoveConsole();
        host = new HeadlessHost(seed: 1);
        var road = new GameObject("road").AddComponent<SplinePath>();
        var pts = new Vector3[16];
        // Sixteen points around an ellipse with radii 120 and 80; point 4 is a quarter turn, so it
        // lies at about (0, 0, 80).
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector3(MathF.Cos(i * MathF.Tau / 16) * 120, 0, MathF.Sin(i * MathF.Tau / 16) * 80);
        road.SetPoints(pts);
        for (var c = 0; c < 5; c++)
        {
            var car = new GameObject("car" + c);
            var f = car.AddComponent<SplineFollower>();
            f.Path = road;
            f.Speed = 30 + c * 3;
            f.MotionOffset = new Vector2(c - 2, 0);
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            car.AddComponent<TriggerCounter>();
            Timer.Register(0.5f + c * 0.1f, () => { }, isLooped: true, owner: car);
            Routines.Start(car, Idle());
        }
        for (var i = 0; i < 300; i++)
        {
            var coin = new GameObject("coin" + i) { Tag = "coin" };
            // Coins are spread evenly over the path parameter, then shifted by -2 to 2 along world
            // X: coin 8 moves by 1.
            coin.Transform.Position = road.Evaluate(i / 300f) + new Vector3(i % 5 - 2, 0, 0);
            coin.AddComponent<SphereCollider>().Radius = 0.5f;
            if (i < 100) Tween.Scale(coin.Transform, 1.3f, 0.4f).SetLoops(-1, LoopType.PingPong);
        }
        Warm();

        static IEnumerator Idle()
        {
            // One wait object is yielded again on every round, so the endless routine does not
            // allocate a new one each time.
            var wait = new WaitForSeconds(0.25f);
            while (true) { yield return null; yield return wait; }
        }
    }

    /// <summary>
    /// Runs last in each setup: 2,000 steps of 0.02 s make 40 simulated seconds.
    /// </summary>
    private void Warm()
    {
        // Let every list, set and table reach its steady size.
        for (var i = 0; i < 2000; i++) host.Step(0.02f);
    }

    /// <summary>1,000 objects with per-frame callbacks (250 with physics-step and late callbacks too) and 100 tweens.</summary>
    [Benchmark]
    public void ObjectsAndTweens() => host.Step(0.02f);

    /// <summary>5 cars following a loop among 300 trigger coins, 100 tweens, timers and routines.</summary>
    [Benchmark]
    public void RaceLikeFrame() => host.Step(0.02f);
}
