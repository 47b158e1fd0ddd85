/*
 * Decides whether two colliders overlap, working on their cached world centres, axes, half extents
 * and radii. The trigger pass calls Test for pairs whose bounding boxes already meet, and
 * TriggerSystem.Overlaps calls it directly; both refresh the shapes first, because nothing here
 * does. Each Test overload picks a routine from the two concrete types: distances when a round
 * shape is involved, separating axes for two boxes. Shapes that only touch count as overlapping.
 */
using System.Numerics;

namespace Engine;

/// <summary>Narrow-phase overlap tests on world shapes already refreshed.</summary>
internal static class Overlap
{
    /// <summary>
    /// Argument order does not change the answer, as a mixed pair is always handed on sphere first.
    /// A type without a case gives false, so a new shape needs a case against each existing one.
    /// </summary>
    public static bool Test(Collider a, Collider b)
    {
        switch (a)
        {
            case SphereCollider sa when b is SphereCollider sb:
                var r = sa.WRadius + sb.WRadius;
                return Vector3.DistanceSquared(sa.WCenter, sb.WCenter) <= r * r;
            case SphereCollider sa when b is BoxCollider bb:
                return SphereBox(sa, bb);
            case BoxCollider ba when b is SphereCollider sb:
                return SphereBox(sb, ba);
            case BoxCollider ba when b is BoxCollider bb:
                return BoxBox(ba, bb);
            default:
                return false;
        }
    }

    public static bool Test(Collider2D a, Collider2D b)
    {
        switch (a)
        {
            case CircleCollider2D ca when b is CircleCollider2D cb:
                var r = ca.WRadius + cb.WRadius;
                return Vector2.DistanceSquared(ca.WCenter, cb.WCenter) <= r * r;
            case CircleCollider2D ca when b is BoxCollider2D bb:
                return Vector2.DistanceSquared(bb.ClosestPointWorld(ca.WCenter), ca.WCenter) <= ca.WRadius * ca.WRadius;
            case BoxCollider2D ba when b is CircleCollider2D cb:
                return Vector2.DistanceSquared(ba.ClosestPointWorld(cb.WCenter), cb.WCenter) <= cb.WRadius * cb.WRadius;
            case BoxCollider2D ba when b is BoxCollider2D bb:
                return Box2D(ba, bb);
            default:
                return false;
        }
    }

    /// <summary>
    /// A centre inside the box is its own nearest point, so the distance is then about zero.
    /// </summary>
    private static bool SphereBox(SphereCollider s, BoxCollider b)
        => Vector3.DistanceSquared(b.ClosestPointWorld(s.WCenter), s.WCenter) <= s.WRadius * s.WRadius;

    // Separating-axis test of two oriented boxes (15 axes).
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> ax = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bx = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        const float eps = 1e-6f;
        var d = b.WCenter - a.WCenter;
        Span<float> t = [Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2])];
        // R turns b's axes into a's frame. The small eps matters when edges are parallel: their
        // cross product is near zero, and rounding noise could otherwise pass for a gap.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + eps;
            }
        for (var i = 0; i < 3; i++)
        {
            // Two upright unit cubes 1.2 apart along x give t[0] = 1.2 against 0.5 + 0.5, so they
            // are separate.
            var rb = eb[0] * AbsR[i * 3] + eb[1] * AbsR[i * 3 + 1] + eb[2] * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * AbsR[j] + ea[1] * AbsR[3 + j] + ea[2] * AbsR[6 + j];
            if (MathF.Abs(t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j]) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            // Cross products of one edge from each box catch edge-to-edge gaps that no face axis
            // shows. They are not normalised, as both sides of the comparison scale alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * AbsR[i2 * 3 + j] + ea[i2] * AbsR[i1 * 3 + j];
                var rb = eb[j1] * AbsR[i * 3 + j2] + eb[j2] * AbsR[i * 3 + j1];
                var dist = MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    private static bool Box2D(BoxCollider2D a, BoxCollider2D b)
    {
        var d = b.WCenter - a.WCenter;
        return !Separates(a.AxisX, a, b, d) && !Separates(a.AxisY, a, b, d)
            && !Separates(b.AxisX, a, b, d) && !Separates(b.AxisY, a, b, d);

        // True when the centre distance along the axis exceeds both projected half widths.
        static bool Separates(Vector2 axis, BoxCollider2D a, BoxCollider2D b, Vector2 d)
        {
            var ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            var rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
        }
    }
}
