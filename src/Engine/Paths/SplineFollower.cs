using System.Numerics;

namespace Engine;

public enum FollowerUpdate
{
    /// <summary>Moves every physics step (the race's cars: score and speed change per step).</summary>
    FixedUpdate,
    /// <summary>Moves every frame.</summary>
    Update,
    /// <summary>Moves only through <see cref="SplineFollower.Advance"/>.</summary>
    Manual,
}

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at <see cref="Speed"/> world units per
/// second while <see cref="Follow"/> is on, and puts the pose on the transform (offset sideways
/// and up by <see cref="MotionOffset"/>, looking along the path with world up). On a closed path
/// the percentage wraps and <see cref="EndReached"/> fires at each pass of the start (a lap); a
/// negative speed passing the start backwards fires <see cref="BeginningReached"/>. On an open
/// path it stops at either end and fires the event once per arrival.
/// By default it moves in the physics step (<see cref="FollowerUpdate.FixedUpdate"/>).
/// </summary>
public sealed class SplineFollower : Component
{
    private SplinePath? path;
    private double percent;

    public SplinePath? Path { get => path; set { path = value; ApplyPose(); } }
    /// <summary>World units per second along the path; negative goes backwards.</summary>
    public float Speed { get; set; }
    public bool Follow { get; set; } = true;
    public FollowerUpdate UpdateMode { get; set; } = FollowerUpdate.FixedUpdate;
    /// <summary>X: to the right of the path, Y: up, in world units.</summary>
    public Vector2 MotionOffset { get; set; }
    /// <summary>When false only the position is set.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>Position along the path, 0..1 (wraps on closed paths).</summary>
    public float Percent { get => (float)percent; set => SetPercent(value); }
    /// <summary>Distance from the path's start, in world units.</summary>
    public float Distance => path == null ? 0 : (float)(percent * path.Length);
    /// <summary>The pose on the path itself (without the motion offset), as last applied.</summary>
    public SplineSample Result { get; private set; }

    public event Action<SplineFollower>? EndReached;
    public event Action<SplineFollower>? BeginningReached;

    /// <summary>Places the follower at a percentage and applies the pose at once.</summary>
    public void SetPercent(float value)
    {
        percent = path != null ? path.NormalizePercent(value) : Mathx.Clamp01(value);
        ApplyPose();
    }

    /// <summary>Moves by a distance along the path (negative: backwards) and applies the pose.</summary>
    public void Advance(float distance)
    {
        if (path == null) return;
        var length = path.Length;
        if (length <= 0 || distance == 0 || float.IsNaN(distance)) { ApplyPose(); return; }
        var next = percent + distance / length;
        var passedEnd = false;
        var passedStart = false;
        if (path.Closed)
        {
            if (next >= 1) { passedEnd = true; next -= Math.Floor(next); }
            else if (next < 0) { passedStart = true; next -= Math.Floor(next); }
            if (next >= 1) next = 0;
        }
        else
        {
            if (next >= 1) { passedEnd = percent < 1; next = 1; }
            else if (next <= 0) { passedStart = percent > 0; next = 0; }
        }
        percent = next;
        ApplyPose();
        if (passedEnd) Raise(EndReached);
        if (passedStart) Raise(BeginningReached);
    }

    public override void FixedUpdate()
    {
        if (UpdateMode == FollowerUpdate.FixedUpdate && Follow) Advance(Speed * Time.FixedDeltaTime);
    }

    public override void Update()
    {
        if (UpdateMode == FollowerUpdate.Update && Follow) Advance(Speed * Time.DeltaTime);
    }

    private void Raise(Action<SplineFollower>? handler)
    {
        if (handler == null) return;
        try { handler(this); } catch (Exception e) { Log.Error($"Exception in {this} path event: {e}"); }
    }

    private void ApplyPose()
    {
        if (path == null) return;
        var s = path.Sample((float)percent);
        Result = s;
        var pos = s.Position;
        var offset = MotionOffset;
        if (offset != Vector2.Zero)
        {
            var right = Vector3.Cross(Vector3.UnitY, s.Tangent);
            right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
            var up = Vector3.Cross(s.Tangent, right);
            pos += right * offset.X + up * offset.Y;
        }
        if (ApplyRotation) Transform.SetPositionAndRotation(pos, s.Rotation);
        else Transform.Position = pos;
    }
}
