/*
 * Builds meshes in code: boxes, planes, cylinders, cones, spheres, ribbons along a line, and one
 * mesh joined from several. A shape method fills a new MeshBuilder with vertices, refers to them
 * by index to form faces, and ends with ToMesh. Cylinder and Cone both run through Frustum, and
 * both Ribbon overloads end in AddRibbon. AddRibbon can append to a builder already in use, so it
 * offsets its indices by the vertex count on entry; Plane, Sphere and the side of Frustum count
 * from zero and need an empty builder.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Procedural meshes, centred on the origin unless told otherwise; UVs run 0..1.</summary>
public static class MeshFactory
{
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with flat faces; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        // The Y faces take their up from Z, because Y crossed with itself is zero and would
        // collapse the face to a line.
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh("Box");

        // Adds four vertices of its own per face, so normals stay flat at the edges. The products
        // with half are per component: n picks the centre offset on its axis, up and right the
        // half extents on theirs. The corners run so that the cross product of the first two edges
        // points along n.
        static void Face(MeshBuilder b, Vector3 n, Vector3 up, Vector3 half)
        {
            var right = Vector3.Cross(n, up);
            var c = n * half;
            var u = up * half;
            var r = right * half;
            var a0 = b.Add(c - r - u, n, new Vector2(0, 0));
            var a1 = b.Add(c - r + u, n, new Vector2(0, 1));
            var a2 = b.Add(c + r + u, n, new Vector2(1, 1));
            var a3 = b.Add(c + r - u, n, new Vector2(1, 0));
            b.Quad(a0, a1, a2, a3);
        }
    }

    /// <summary>A flat plane in XZ facing +Y, <paramref name="divisions"/> quads a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1)
    {
        // At least one quad a side, which also keeps the divisions by this count below from
        // dividing by zero.
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        for (var z = 0; z <= divisions; z++)
            for (var x = 0; x <= divisions; x++)
            {
                float u = (float)x / divisions, v = (float)z / divisions;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        var row = divisions + 1;
        for (var z = 0; z < divisions; z++)
            for (var x = 0; x < divisions; x++)
            {
                // Vertices lie row by row along X. With 2 divisions a row has 3, so the quad at x
                // = 1, z = 1 starts at 4 and uses 4, 7, 8, 5, an order that faces +Y.
                var i = z * row + x;
                b.Quad(i, i + row, i + row + 1, i + 1);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A cylinder along Y from -height/2 to height/2, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool caps = true)
        => Frustum("Cylinder", radius, radius, height, segments, caps);

    /// <summary>A cone along Y: base radius at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, bool cap = true)
        => Frustum("Cone", radius, 0f, height, segments, cap);

    private static Mesh Frustum(string name, float bottom, float top, float height, int segments, bool caps)
    {
        // With only two segments, opposite columns would cancel out in the outward vector below,
        // leaving no direction to face.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // Tilts the normal square to the side: radius 0.5 narrowing to 0 over height 1 gives 0.5,
        // a cylinder gives 0. The floor avoids dividing by a zero height.
        var slope = (bottom - top) / MathF.Max(height, 1e-6f);
        // One column more than there are segments: the last repeats the first position with u = 1,
        // so the texture does not run backwards across the seam.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var u = (float)i / segments;
            b.Add(dir * bottom + new Vector3(0, y0, 0), n, new Vector2(u, 0));
            b.Add(dir * top + new Vector3(0, y1, 0), n, new Vector2(u, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            // Each column added its bottom vertex, then its top one, so bottoms have even indices
            // and tops odd.
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // The midpoint of two diagonal corners, with its height removed, points away from the
            // axis even when the top radius is 0.
            var mid = (b.Vertices[a0] + b.Vertices[b1]) * 0.5f;
            var outward = new Vector3(mid.X, 0, mid.Z);
            b.TriangleFacing(a0, a1, b1, outward);
            b.TriangleFacing(a0, b1, b0, outward);
        }
        if (caps)
        {
            Cap(b, bottom, y0, -Vector3.UnitY, segments);
            // A cone ends in a point, so it gets no top cap.
            if (top > 0) Cap(b, top, y1, Vector3.UnitY, segments);
        }
        return b.ToMesh(name);

        // Caps have their own rim vertices because their normals point along Y, unlike those of
        // the side. The UVs trace a circle inside the texture: angle 0 maps to (1, 0.5).
        static void Cap(MeshBuilder b, float r, float y, Vector3 n, int segments)
        {
            var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                b.Add(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++) b.TriangleFacing(centre, first + i, first + i + 1, n);
        }
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // With a single ring both pole tests below would fail and no triangle would be added.
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                // The minus on Y starts the rings at the bottom pole, so V = 0 is the bottom and V
                // = 1 the top.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // The sphere is centred on the origin, so the sum of two opposite corners points
                // outwards.
                var outward = b.Vertices[a] + b.Vertices[c + 1];
                // At the bottom pole a and a + 1 coincide, and at the top pole c and c + 1 do, so
                // the triangle with no area is left out there.
                if (r > 0) b.TriangleFacing(a, c, a + 1, outward);
                if (r < rings - 1) b.TriangleFacing(a + 1, c, c + 1, outward);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A flat strip along a polyline, facing <paramref name="up"/> (default +Y). U runs 0..1 across the
    /// strip from its left edge; V is the distance along the strip divided by <paramref name="uvLength"/>
    /// (or 0..1 over the whole length when uvLength is 0). <paramref name="offset"/> shifts the strip to the
    /// right of the line, <paramref name="lift"/> raises it along up.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> points, float width, bool closed = false, float uvLength = 0f,
        float offset = 0f, float lift = 0f, Vector3? up = null)
    {
        var b = new MeshBuilder();
        AddRibbon(b, points, width, closed, uvLength, offset, lift, up ?? Vector3.UnitY);
        return b.ToMesh("Ribbon");
    }

    /// <summary>A ribbon along a sampled curve: <paramref name="sampler"/> maps 0..1 to a point.</summary>
    public static Mesh Ribbon(Func<float, Vector3> sampler, int samples, float width, bool closed = false,
        float uvLength = 0f, float offset = 0f, float lift = 0f, Vector3? up = null)
        => Ribbon(Sample(sampler, samples, closed), width, closed, uvLength, offset, lift, up);

    /// <summary>Points of a sampled curve; a closed curve leaves out t = 1 (the same point as t = 0).</summary>
    public static List<Vector3> Sample(Func<float, Vector3> sampler, int samples, bool closed)
    {
        // Two is the least that keeps the open divisor, samples - 1, above zero. Four samples give
        // t = 0, 1/3, 2/3, 1 when open and 0, 0.25, 0.5, 0.75 when closed.
        samples = Math.Max(2, samples);
        var list = new List<Vector3>(samples + 1);
        var n = closed ? samples : samples - 1;
        for (var i = 0; i < samples; i++) list.Add(sampler((float)i / n));
        return list;
    }

    /// <summary>Appends a ribbon to a builder (the current submesh).</summary>
    public static void AddRibbon(MeshBuilder b, IReadOnlyList<Vector3> points, float width, bool closed, float uvLength,
        float offset, float lift, Vector3 up)
    {
        var count = points.Count;
        if (count < 2) return;
        // Drops a last point that repeats the first, so a loop may be given either way.
        if (closed && Vector3.DistanceSquared(points[0], points[count - 1]) < 1e-10f) count--;
        // A closed strip emits its first point again as the last row: same place, but V carries
        // the full length instead of jumping back to 0.
        var rows = closed ? count + 1 : count;
        var total = 0f;
        for (var i = 1; i < rows; i++) total += Vector3.Distance(points[i % count], points[(i - 1) % count]);
        var first = b.VertexCount;
        var distance = 0f;
        var half = width * 0.5f;
        for (var i = 0; i < rows; i++)
        {
            var p = points[i % count];
            if (i > 0) distance += Vector3.Distance(p, points[(i - 1) % count]);
            Vector3 prev, next;
            if (closed) { prev = points[(i - 1 + count) % count]; next = points[(i + 1) % count]; }
            else { prev = points[Math.Max(0, i - 1)]; next = points[Math.Min(count - 1, i + 1)]; }
            // Taken from the neighbour before to the one after, which smooths corners; an open end
            // uses itself as the missing neighbour. Coinciding neighbours fall back to +Z.
            var tangent = next - prev;
            tangent = tangent.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(tangent);
            var right = Vector3.Cross(up, tangent);
            // A line running along up has no sideways direction, so X stands in.
            right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
            var normal = Vector3.Normalize(Vector3.Cross(tangent, right));
            // right has unit length but up is used as given, so the length of up scales lift.
            var centre = p + right * offset + up * lift;
            // With uvLength 2, a row 5 units along gets V = 2.5.
            var v = uvLength > 0 ? distance / uvLength : (total > 0 ? distance / total : 0);
            b.Add(centre - right * half, normal, new Vector2(0, v));
            b.Add(centre + right * half, normal, new Vector2(1, v));
        }
        for (var i = 0; i < rows - 1; i++)
        {
            // Rows are stored left then right, two vertices each, counted from where this ribbon
            // began.
            int l0 = first + i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            var n = b.Normals[l0];
            b.TriangleFacing(l0, l1, r1, n);
            b.TriangleFacing(l0, r1, r0, n);
        }
    }

    /// <summary>Joins meshes into one, each source becoming its own submesh (for a material each).</summary>
    public static Mesh Combine(string name, params Mesh[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var anyColors = parts.Any(p => p.Colors.Length > 0);
        var subs = new List<int[]>();
        foreach (var p in parts)
        {
            var baseIndex = vertices.Count;
            vertices.AddRange(p.Vertices);
            // Missing or mismatched arrays are padded to the vertex count, so that every list
            // stays aligned with the positions.
            normals.AddRange(p.Normals.Length == p.VertexCount ? p.Normals : Enumerable.Repeat(Vector3.UnitY, p.VertexCount));
            uv.AddRange(p.Uv.Length == p.VertexCount ? p.Uv : Enumerable.Repeat(Vector2.Zero, p.VertexCount));
            if (anyColors) colors.AddRange(p.Colors.Length == p.VertexCount ? p.Colors : Enumerable.Repeat(Color.White, p.VertexCount));
            // Indices move past the vertices of earlier parts: after a part with 4 vertices, index
            // 0 becomes 4. Submesh i is parts[i].
            subs.Add(p.Triangles.Select(i => i + baseIndex).ToArray());
        }
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        if (anyColors) mesh.Colors = colors.ToArray();
        mesh.SubMeshCount = subs.Count;
        for (var i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i);
        return mesh;
    }
}
