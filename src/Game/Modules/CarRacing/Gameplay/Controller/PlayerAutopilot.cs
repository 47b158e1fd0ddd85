using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Drives the player's car as a sensible player would, in the physics step: it brakes (or, when
/// that gets it across first, fires its turbo) to let a crossing car through instead of running into it, raises the shield before an obstacle in its
/// lane or a rocket aimed at it (or to melt a freeze), fires the turbo on a clear stretch, freezes and fires rockets at
/// the cars ahead and drops mud in front of a car close behind. The race simulation and demo
/// races use it; it sees what a player sees on the road ahead (obstacles, crossings, positions).
/// </summary>
public sealed class PlayerAutopilot : Component
{
    /// <summary>Tag of the obstacles (static ones and crossing cars) the car may hit.</summary>
    public string obstacleTag = "Obstacle";
    /// <summary>Seconds of margin kept between the car and a crossing car's path.</summary>
    public float crossingMargin = 0.15f;
    /// <summary>Seconds before an obstacle in the lane at which the shield goes up.</summary>
    public float shieldLead = 0.6f;
    /// <summary>Distance behind within which a car is worth a mud patch, and ahead within which a rocket is worth it.</summary>
    public float mudRange = 45f;
    public float rocketRange = 60f;

    private const float CarHalfWidth = 1f;
    private const float CarHalfLength = 2f;

    private CarController? car;
    private readonly List<(float Along, float Lateral, float HalfWidth)> statics = new();
    private readonly List<(CarTunnel Tunnel, float Along, Vector3 Right)> crossings = new();
    private bool scanned;
    private bool braking;
    // Steps in a row the way has looked clear at full speed; releasing ends the brake at once.
    private int clearSteps;
    private const int ClearStepsToRelease = 5;

    public override void Awake() => car = GetComponent<CarController>();

    public override void FixedUpdate()
    {
        var c = car;
        if (c == null || !c.isStart || c.isPause || c.isFinish) return;
        var follower = c.splineFollower;
        var path = follower?.Path;
        if (follower == null || path == null || path.Length <= 0) return;
        if (!scanned) Scan(path);

        var length = path.Length;
        var here = follower.Distance;
        var myLateral = Lateral(path, follower.Percent, c.Transform.Position);
        var speed = MathF.Max(c.SpeedCalculate(), 1f);
        var fullSpeed = c.startSpeed * c.turboBoostActive;

        // Crossing cars: brake while arriving at full speed would meet one.
        var conflictNow = false;
        var conflictAtFull = false;
        var conflictAtTurbo = false;
        var turboSpeed = c.startSpeed * c.turboBoostingRate;
        foreach (var (tunnel, along, right) in crossings)
        {
            var ahead = Ahead(along, here, length);
            if (ahead > 150f) continue;
            foreach (var box in tunnel.transformCars)
            {
                if (box == null || !box.GameObject.ActiveInHierarchy) continue;
                var crossing = box.GetComponent<TunnelCarController>();
                if (crossing == null) continue;
                var across = Lateral(path, path.Project(box.Transform.Position), box.Transform.Position);
                var v = Vector3.Dot(tunnel.Transform.TransformDirection(new Vector3(0, 0, crossing.CrossingVelocity)), right);
                conflictNow |= Meets(ahead, speed, across, v, myLateral);
                conflictAtFull |= Meets(ahead, fullSpeed, across, v, myLateral);
                conflictAtTurbo |= Meets(ahead, turboSpeed, across, v, myLateral);
            }
        }
        // A turbo that gets the car across first beats braking; otherwise brake until the way is clear.
        if (conflictNow && !braking && !c.isTurboBoosting && !conflictAtTurbo && Fire(c.countTurbo, BoosterKind.Turbo)) c.TurboBoost();
        else if (conflictNow && !braking && !c.isTurboBoosting) { c.BrakeStart(); braking = true; }
        else if (braking)
        {
            clearSteps = conflictAtFull ? 0 : clearSteps + 1;
            if (clearSteps >= ClearStepsToRelease) { c.BrakeEnd(); braking = false; clearSteps = 0; }
        }

        // Shield: an obstacle in the lane just ahead, or a rocket on its way.
        var obstacleAhead = float.MaxValue;
        foreach (var (along, lateral, halfWidth) in statics)
        {
            if (MathF.Abs(lateral - myLateral) >= halfWidth + CarHalfWidth) continue;
            obstacleAhead = MathF.Min(obstacleAhead, Ahead(along, here, length));
        }
        var hitSoon = obstacleAhead / speed < shieldLead && c.canCrashObstacle;
        // The shield also melts a freeze at once.
        if ((hitSoon || c.isBombPlaced || c.isFreeze) && !c.isShield && Fire(c.countShield, BoosterKind.Shield)) c.EnergyShieldActive();

        // Turbo on a clear stretch: no obstacle in the lane within the turbo's reach.
        var turboReach = c.startSpeed * c.turboBoostingRate * c.turboBoostingTime;
        if (!braking && !c.isTurboBoosting && (obstacleAhead > turboReach || c.isShield) && !CrossingWithin(here, length, turboReach)
            && Fire(c.countTurbo, BoosterKind.Turbo)) c.TurboBoost();

        // Against the others: freeze and rockets for cars ahead, mud for a car close behind.
        var (gapAhead, gapBehind) = Gaps(c, here, length);
        // Freeze and rockets hit every other car: worth it to catch up, kept while leading.
        if (c.rank > 1 && gapAhead < rocketRange && Fire(c.countFreeze, BoosterKind.Freeze)) c.ActiveFreezeTime();
        if (c.rank > 1 && gapAhead < rocketRange && Fire(c.countMissile, BoosterKind.Missile)) c.UseBomb();
        if (gapBehind < mudRange && Fire(c.countMud, BoosterKind.Mud)) c.CreateMud();
    }

    /// <summary>True when the car has one of the booster and it is not cooling down.</summary>
    private bool Fire(int count, BoosterKind booster) => count > 0 && car!.CooldownRemaining(booster) <= 0;

    private void Scan(SplinePath path)
    {
        scanned = true;
        foreach (var obj in GameObject.FindGameObjectsWithTag(obstacleTag))
        {
            if (obj.GetComponent<TunnelCarController>() != null) continue;
            var box = obj.GetComponent<BoxCollider>();
            if (box == null) continue;
            var p = path.Project(obj.Transform.Position);
            var right = RightAt(path, p);
            var r = obj.Transform.Rotation;
            var half = box.Size * obj.Transform.LossyScale * 0.5f;
            var halfWidth = MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, r), right)) * half.X
                + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, r), right)) * half.Y
                + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, r), right)) * half.Z;
            statics.Add((p * path.Length, Lateral(path, p, obj.Transform.Position + Vector3.Transform(box.Center, r)), halfWidth));
        }
        foreach (var tunnel in GameObject.FindObjectsOfType<CarTunnel>())
        {
            var p = path.Project(tunnel.Transform.Position);
            crossings.Add((tunnel, p * path.Length, RightAt(path, p)));
        }
    }

    /// <summary>
    /// Whether a car driving at <paramref name="speed"/> from <paramref name="ahead"/> units before a
    /// crossing shares it with a crossing car now at <paramref name="across"/> moving at <paramref name="v"/>.
    /// </summary>
    private bool Meets(float ahead, float speed, float across, float v, float myLateral)
    {
        // The crossing car is about 4 long across the road and 2 wide along it; a stopped one (after
        // a crash) blocks its place until it drives off.
        var reach = CarHalfLength + 1f;
        var inFrom = (ahead - reach) / speed - crossingMargin;
        var inTo = (ahead + reach) / speed + crossingMargin;
        if (inTo < 0) return false;
        // Half the crossing car's length plus the car's half width, and half a unit to spare.
        var lane = CarHalfWidth + 2f + 0.5f;
        float laneFrom, laneTo;
        if (MathF.Abs(v) < 1e-3f)
        {
            if (MathF.Abs(across - myLateral) >= lane) return false;
            (laneFrom, laneTo) = (0f, float.MaxValue);
        }
        else
        {
            var t1 = (myLateral - lane - across) / v;
            var t2 = (myLateral + lane - across) / v;
            (laneFrom, laneTo) = t1 < t2 ? (t1, t2) : (t2, t1);
        }
        return inFrom < laneTo && laneFrom < inTo;
    }

    private bool CrossingWithin(float here, float length, float reach)
    {
        foreach (var (_, along, _) in crossings)
            if (Ahead(along, here, length) < reach) return true;
        return false;
    }

    /// <summary>Road distance to the nearest other racing car ahead and behind (same lap or not).</summary>
    private static (float Ahead, float Behind) Gaps(CarController me, float here, float length)
    {
        var ahead = float.MaxValue;
        var behind = float.MaxValue;
        var cars = DravikController.Instance?.carControllers;
        if (cars == null) return (ahead, behind);
        foreach (var other in cars)
        {
            if (other == null || other == me || other.isFinish || other.splineFollower == null) continue;
            var d = Ahead(other.splineFollower.Distance, here, length);
            if (d <= length / 2) ahead = MathF.Min(ahead, d);
            else behind = MathF.Min(behind, length - d);
        }
        return (ahead, behind);
    }

    private static float Ahead(float along, float here, float length)
    {
        var d = along - here;
        d -= MathF.Floor(d / length) * length;
        return d;
    }

    private static Vector3 RightAt(SplinePath path, float percent)
    {
        var t = path.Sample(percent).Tangent;
        var r = Vector3.Cross(Vector3.UnitY, t);
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    private static float Lateral(SplinePath path, float percent, Vector3 position)
    {
        var s = path.Sample(percent);
        return Vector3.Dot(position - s.Position, RightAt(path, percent));
    }
}
