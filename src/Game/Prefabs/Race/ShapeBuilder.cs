/*
 * Collects simple solids into one growing mesh: each call transforms its corners and normals by a
 * pose and appends them, so a finished vertex no longer depends on its pose. Box and Wedge are put
 * together from Quad and Triangle, while Frustum and Sphere write vertices themselves. Each
 * triangle is passed on with an outward direction that settles its winding, so corner order alone
 * does not decide which side shows. Callers add shapes in any order and then take the result with
 * ToMesh.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A rectangle of texture space (bottom-left origin) that a shape's 0..1 UVs are squeezed into.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);
    /// <summary>
    /// Plain interpolation without clamping, so a rectangle may go past 1 to repeat a texture: with
    /// (0, 0, 2, 3) the corner (1, 1) becomes (2, 3).
    /// </summary>
    public Vector2 Map(Vector2 uv) => new(U0 + (U1 - U0) * uv.X, V0 + (V1 - V0) * uv.Y);
}

/// <summary>
/// Appends posed, vertex-coloured primitives to one mesh, so a whole prop group or car body is a
/// single draw per material. Faces are wound through <see cref="MeshBuilder.TriangleFacing"/>.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly MeshBuilder b = new();

    public int VertexCount => b.VertexCount;

    public void BeginSubmesh(int index) => b.BeginSubmesh(index);

    public Mesh ToMesh(string name) => b.ToMesh(name, keepColors: true);

    private static Vector3 P(Matrix4x4 m, Vector3 v) => Vector3.Transform(v, m);
    /// <summary>
    /// Turns a direction by the pose without its translation and makes it unit length again, as
    /// scale changes it. A pose that flattens it to nothing gives straight up instead of NaN.
    /// </summary>
    private static Vector3 N(Matrix4x4 m, Vector3 n)
    {
        var t = Vector3.TransformNormal(n, m);
        return t.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(t);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
    /// rotation, then translation. In another order the position itself would be scaled or turned.
    /// </summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Pose(Vector3 position, float yawDegrees = 0f)
        => Pose(position, Mathx.Euler(0, yawDegrees, 0));

    /// <summary>A quad from four corners given counter-clockwise seen from <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 outward, Color color, UvRect uv)
    {
        // The four vertices are new for each quad and share one normal, which keeps edges hard
        // between neighbouring faces. The outward vector must not be zero, since normalising it
        // would give NaN.
        var n = Vector3.Normalize(outward);
        var i0 = b.Add(a, n, uv.Map(new Vector2(0, 0)), color);
        var i1 = b.Add(bb, n, uv.Map(new Vector2(1, 0)), color);
        var i2 = b.Add(c, n, uv.Map(new Vector2(1, 1)), color);
        var i3 = b.Add(d, n, uv.Map(new Vector2(0, 1)), color);
        b.TriangleFacing(i0, i1, i2, n);
        b.TriangleFacing(i0, i2, i3, n);
    }

    public void Triangle(Vector3 a, Vector3 bb, Vector3 c, Vector3 outward, Color color, UvRect uv)
    {
        var n = Vector3.Normalize(outward);
        var i0 = b.Add(a, n, uv.Map(new Vector2(0, 0)), color);
        var i1 = b.Add(bb, n, uv.Map(new Vector2(1, 0)), color);
        // The third corner takes the middle of the texture's top edge, so the picture narrows
        // towards it.
        var i2 = b.Add(c, n, uv.Map(new Vector2(0.5f, 1)), color);
        b.TriangleFacing(i0, i1, i2, n);
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on the pose's origin. <paramref name="faceUv"/> picks the
    /// texture rectangle per face normal (local axes), else <paramref name="uv"/> is used for every face.
    /// </summary>
    public void Box(Matrix4x4 pose, Vector3 size, Color color, UvRect? uv = null, Func<Vector3, UvRect>? faceUv = null, bool bottom = true)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Tested on the local normal, before the pose: it is the box's own underside that is
            // left out, however the box is turned.
            if (!bottom && n.Y < 0) continue;
            // The top and bottom faces need another up vector, because crossing Y with itself
            // would give a zero right vector.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            // Multiplying by the half size scales each axis vector to its own extent: size (4, 2,
            // 6) and the +X face give c = (2, 0, 0), u = (0, 1, 0) and r = (0, 0, -3).
            var c = n * h; var u = up * h; var r = right * h;
            var rect = faceUv?.Invoke(n) ?? uv ?? UvRect.Full;
            // Corners: bottom-left, bottom-right, top-right, top-left seen from outside.
            Quad(P(pose, c - r - u), P(pose, c + r - u), P(pose, c + r + u), P(pose, c - r + u), N(pose, n), color, rect);
        }
    }

    /// <summary>A frustum (cylinder when both radii match, cone when the top is 0) along the pose's Y, base at y = 0.</summary>
    public void Frustum(Matrix4x4 pose, float bottomRadius, float topRadius, float height, int segments, Color color,
        UvRect? uv = null, bool caps = true, Color? topColor = null)
    {
        // Fewer than three sides enclose no volume, so smaller values are raised.
        segments = Math.Max(3, segments);
        var rect = uv ?? UvRect.Full;
        // How far the side normals lean upwards: 0 for a cylinder, 1 for a cone of radius 2 and
        // height 2, whose normals then rise at 45 degrees. The floor on height prevents a division
        // by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var tc = topColor ?? color;
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var top = new Vector3(0, height, 0);
            // Neighbouring sides do not share vertices but use the same normal at their common
            // edge, so shading runs smoothly round. It also lets the last side end at u = 1
            // instead of jumping back to 0.
            int v0 = b.Add(P(pose, d0 * bottomRadius), N(pose, n0), rect.Map(new((float)i / segments, 0)), color);
            int v1 = b.Add(P(pose, d1 * bottomRadius), N(pose, n1), rect.Map(new((float)(i + 1) / segments, 0)), color);
            int v2 = b.Add(P(pose, d1 * topRadius + top), N(pose, n1), rect.Map(new((float)(i + 1) / segments, 1)), tc);
            int v3 = b.Add(P(pose, d0 * topRadius + top), N(pose, n0), rect.Map(new((float)i / segments, 1)), tc);
            var outward = N(pose, d0 + d1);
            b.TriangleFacing(v0, v1, v2, outward);
            // On a cone v2 and v3 are the same point, so the first triangle covers the side and
            // this one would have no area.
            if (topRadius > 0) b.TriangleFacing(v0, v2, v3, outward);
        }
        if (!caps) return;
        Cap(0f, bottomRadius, -Vector3.UnitY, color);
        if (topRadius > 0) Cap(height, topRadius, Vector3.UnitY, tc);

        // A fan around a centre vertex, with vertices of its own because its flat normal differs
        // from the sides'. The texture is cut as the circle that fills the rectangle.
        void Cap(float y, float r, Vector3 n, Color c)
        {
            var wn = N(pose, n);
            var centre = b.Add(P(pose, new Vector3(0, y, 0)), wn, rect.Map(new(0.5f, 0.5f)), c);
            for (var i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                var e0 = b.Add(P(pose, new Vector3(MathF.Cos(a0) * r, y, MathF.Sin(a0) * r)), wn, rect.Map(new(0.5f + MathF.Cos(a0) * 0.5f, 0.5f + MathF.Sin(a0) * 0.5f)), c);
                var e1 = b.Add(P(pose, new Vector3(MathF.Cos(a1) * r, y, MathF.Sin(a1) * r)), wn, rect.Map(new(0.5f + MathF.Cos(a1) * 0.5f, 0.5f + MathF.Sin(a1) * 0.5f)), c);
                b.TriangleFacing(centre, e0, e1, wn);
            }
        }
    }

    /// <summary>A low-poly ellipsoid centred on the pose's origin (scale the pose for dunes, bushes, snow heaps).</summary>
    public void Sphere(Matrix4x4 pose, float radius, int segments, int rings, Color color, UvRect? uv = null, Color? bottomColor = null)
    {
        var rect = uv ?? UvRect.Full;
        // The builder may already hold other shapes, so the indices below count from here.
        var first = b.VertexCount;
        // Rings run from the bottom pole (y = -1) to the top one, which is why bottomColor belongs
        // to ring 0. Each ring repeats its first point at the end so that u can reach 1; 8
        // segments and 5 rings make 54 vertices.
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var c = bottomColor is { } bc ? Color.Lerp(bc, color, r / (float)rings) : color;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(P(pose, n * radius), N(pose, n), rect.Map(new((float)s / segments, (float)r / rings)), c);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = first + r * row + s, c = a + row;
                // Twice the vector from the ellipsoid's centre to the middle of this patch. The
                // stored vertices are already posed, so the centre must be posed as well.
                var outward = b.Vertices[a] + b.Vertices[c + 1] - 2 * P(pose, Vector3.Zero);
                // At the poles a whole ring falls on one point, so one triangle of each patch
                // there would have no area; these two tests drop it. With a single ring nothing is
                // drawn, so pass at least two.
                if (r > 0) b.TriangleFacing(a, c, a + 1, outward);
                if (r < rings - 1) b.TriangleFacing(a + 1, c, c + 1, outward);
            }
    }

    /// <summary>A ramp wedge: <paramref name="size"/> x wide, y tall at its far end, z long; it rises along +Z from height 0.</summary>
    public void Wedge(Matrix4x4 pose, Vector3 size, Color slopeColor, Color sideColor, UvRect? slopeUv = null)
    {
        var hx = size.X * 0.5f; var hz = size.Z * 0.5f; var h = size.Y;
        Vector3 bl = new(-hx, 0, -hz), br = new(hx, 0, -hz), tl = new(-hx, h, hz), tr = new(hx, h, hz), fl = new(-hx, 0, hz), fr = new(hx, 0, hz);
        // Perpendicular to the slope's direction (0, h, size.Z): a ramp 3 tall and 4 long gives
        // (0, 0.8, -0.6).
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -h));
        // The slope, the far wall and both sides are built but no underside, so the wedge should
        // stand on something.
        Quad(P(pose, bl), P(pose, br), P(pose, tr), P(pose, tl), N(pose, slopeN), slopeColor, slopeUv ?? UvRect.Full);
        Quad(P(pose, fr), P(pose, fl), P(pose, tl), P(pose, tr), N(pose, Vector3.UnitZ), sideColor, UvRect.Full);
        Triangle(P(pose, bl), P(pose, fl), P(pose, tl), N(pose, -Vector3.UnitX), sideColor, UvRect.Full);
        Triangle(P(pose, fr), P(pose, br), P(pose, tr), N(pose, Vector3.UnitX), sideColor, UvRect.Full);
    }
}
