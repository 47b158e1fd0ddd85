using System.Numerics;

namespace Engine;

/// <summary>Book-keeping of one collider inside the trigger pass.</summary>
internal sealed class TriggerBody(Component owner)
{
    public readonly Component Owner = owner;
    public int Slot = -1;
    public bool PendingRemoval;
    public long RemovedAtStep;
    public bool InStep;
    public Vector3 Min, Max;
}

public abstract partial class Collider
{
    private TriggerBody? body;
    internal TriggerBody Body => body ??= new TriggerBody(this);

    /// <summary>World-space box around the shape, as of the last physics step or <see cref="RefreshWorldShape"/>.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds => (Body.Min, Body.Max);

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Recomputes the world shape from the transform (the trigger pass does this every step).</summary>
    public abstract void RefreshWorldShape();

    public override void OnEnable() => World.Current.GetSystem<TriggerSystem>().Register(this);
    public override void OnDisable() => World.Current.FindSystem<TriggerSystem>()?.Unregister(this);
}

public abstract partial class Collider2D
{
    private TriggerBody? body;
    internal TriggerBody Body => body ??= new TriggerBody(this);

    public (Vector2 Min, Vector2 Max) WorldBounds => (new(Body.Min.X, Body.Min.Y), new(Body.Max.X, Body.Max.Y));

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public abstract Vector2 ClosestPoint(Vector2 point);

    public abstract void RefreshWorldShape();

    public override void OnEnable() => World.Current.GetSystem<TriggerSystem>().Register(this);
    public override void OnDisable() => World.Current.FindSystem<TriggerSystem>()?.Unregister(this);
}

/// <summary>
/// An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space; the
/// world box follows the transform's position, rotation and scale (scale along the box's own axes).
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    // World shape: centre, unit axes, half extents.
    internal Vector3 WCenter, AxisX, AxisY, AxisZ, Half;

    public override void RefreshWorldShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = t.Rotation;
        WCenter = t.TransformPoint(Center);
        AxisX = Vector3.Transform(Vector3.UnitX, r);
        AxisY = Vector3.Transform(Vector3.UnitY, r);
        AxisZ = Vector3.Transform(Vector3.UnitZ, r);
        Half = Vector3.Abs(Size * s) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
            MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
            MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
        Body.Min = WCenter - ext;
        Body.Max = WCenter + ext;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        RefreshWorldShape();
        return ClosestPointWorld(point);
    }

    internal Vector3 ClosestPointWorld(Vector3 p)
    {
        var d = p - WCenter;
        var x = Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X);
        var y = Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
        return WCenter + AxisX * x + AxisY * y + AxisZ * z;
    }
}

/// <summary>A sphere: <see cref="Center"/> local, <see cref="Radius"/> scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal Vector3 WCenter;
    internal float WRadius;

    public override void RefreshWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        WCenter = Transform.TransformPoint(Center);
        WRadius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Body.Min = WCenter - new Vector3(WRadius);
        Body.Max = WCenter + new Vector3(WRadius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        RefreshWorldShape();
        var d = point - WCenter;
        var len = d.Length();
        return len <= WRadius ? point : WCenter + d / len * WRadius;
    }
}

/// <summary>A box in the XY plane, turned with the transform's rotation about Z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;

    internal Vector2 WCenter, AxisX, AxisY, Half;

    public override void RefreshWorldShape()
    {
        var t = Transform;
        var c = t.TransformPoint(new Vector3(Offset, 0));
        WCenter = new Vector2(c.X, c.Y);
        var right = t.Right;
        var ax = new Vector2(right.X, right.Y);
        AxisX = ax.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(ax);
        AxisY = new Vector2(-AxisX.Y, AxisX.X);
        var s = t.LossyScale;
        Half = Vector2.Abs(Size * new Vector2(s.X, s.Y)) * 0.5f;
        var ext = new Vector2(MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y,
                              MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y);
        Body.Min = new Vector3(WCenter - ext, 0);
        Body.Max = new Vector3(WCenter + ext, 0);
    }

    public override Vector2 ClosestPoint(Vector2 point)
    {
        RefreshWorldShape();
        return ClosestPointWorld(point);
    }

    internal Vector2 ClosestPointWorld(Vector2 p)
    {
        var d = p - WCenter;
        var x = Math.Clamp(Vector2.Dot(d, AxisX), -Half.X, Half.X);
        var y = Math.Clamp(Vector2.Dot(d, AxisY), -Half.Y, Half.Y);
        return WCenter + AxisX * x + AxisY * y;
    }
}

/// <summary>A circle in the XY plane; the radius scales with the larger of the X and Y world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public Vector2 Offset { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal Vector2 WCenter;
    internal float WRadius;

    public override void RefreshWorldShape()
    {
        var c = Transform.TransformPoint(new Vector3(Offset, 0));
        WCenter = new Vector2(c.X, c.Y);
        var s = Vector3.Abs(Transform.LossyScale);
        WRadius = MathF.Abs(Radius) * MathF.Max(s.X, s.Y);
        Body.Min = new Vector3(WCenter - new Vector2(WRadius), 0);
        Body.Max = new Vector3(WCenter + new Vector2(WRadius), 0);
    }

    public override Vector2 ClosestPoint(Vector2 point)
    {
        RefreshWorldShape();
        var d = point - WCenter;
        var len = d.Length();
        return len <= WRadius ? point : WCenter + d / len * WRadius;
    }
}
