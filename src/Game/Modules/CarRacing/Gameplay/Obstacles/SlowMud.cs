using System.Numerics;
using Engine;
using Timer = Engine.Timer;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A thrown mud patch: the balls fly from the thrower to their places and become puddles that slow
/// the other cars. The patch frees its pool slot once every puddle is used up or its lifetime ends.
/// </summary>
public class SlowMud : Component, IPoolObject
{
    public const float FlightTime = 0.3f;
    public const float PuddleScale = 0.7f;

    public CarController? owner;
    public List<Transform> mudBalls = new();
    public List<Transform> mudPuddles = new();
    public List<Transform> mudContainers = new();
    /// <summary>Seconds a patch stays on the road before it goes back to the pool (0: until used up).</summary>
    public float lifeTime = 20f;

    private Timer? lifeTimer;
    private bool armed;

    public CarController? Owner { get => owner; set => owner = value; }

    public void OnInitialize(CarController value)
    {
        owner = value;
        armed = false;
        foreach (var c in mudContainers) c.GameObject.SetActive(true);
        foreach (var p in mudPuddles)
        {
            p.GameObject.SetActive(false);
            p.LocalScale = Vector3.Zero;
        }
        var from = (value.transformCar ?? value.Transform).Position + Vector3.UnitY * 2f;
        foreach (var ball in mudBalls)
        {
            Tween.CancelAll(ball.GameObject);
            ball.GameObject.SetActive(true);
            ball.Position = from;
            ball.LocalScale = new Vector3(100f);
            var b = ball;
            Tween.MoveLocal(b, Vector3.Zero, FlightTime).OnComplete(() => OnBallLanded(b));
        }
        if (lifeTime > 0)
        {
            lifeTimer?.Cancel();
            lifeTimer = Timer.Delay(GameObject, lifeTime, Release);
        }
    }

    private void OnBallLanded(Transform ball)
    {
        Timer.Delay(ball.GameObject, 0.05f, () =>
            Tween.Scale(ball, Vector3.Zero, 0.05f).OnComplete(() => ball.GameObject.SetActive(false)));
        foreach (var p in mudPuddles)
        {
            p.GameObject.SetActive(true);
            Tween.CancelAll(p.GameObject);
            Tween.Scale(p, new Vector3(PuddleScale), 0.1f);
        }
        armed = true;
    }

    public override void Update()
    {
        // Every puddle driven over: the patch is spent and goes back to the tag pool.
        if (!armed) return;
        foreach (var p in mudPuddles) if (p.GameObject.ActiveSelf) return;
        Release();
    }

    private void Release()
    {
        armed = false;
        GameObject.SetActive(false);
    }

    public override void OnDisable()
    {
        owner = null;
        lifeTimer?.Cancel();
    }

    public void OnObjectSpawnBefore() { }
    public void OnObjectSpawnAfter() { }
}
