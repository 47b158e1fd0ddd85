/*
 * Checks generated meshes for geometry that would otherwise only show up as a wrong picture:
 * winding, normals, texture coordinates, bounds and index ranges. One theory runs the same
 * validity checks over every shape that Build can make, and the remaining tests compare single
 * factories with hand-computed values. Meshes are plain data here, so no host is needed.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each name is passed to Build. A name without its own arm there falls through to the ribbon,
    /// so a new shape needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "cone", "sphere", "ribbon" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "plane" => MeshFactory.Plane(4, 6, 3),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        "cone" => MeshFactory.Cone(0.5f, 1f, 12),
        "sphere" => MeshFactory.Sphere(1f, 12, 8),
        _ => MeshFactory.Ribbon(t => new Vector3(MathF.Cos(t * MathF.Tau) * 10, 0, MathF.Sin(t * MathF.Tau) * 10), 32, 2f, closed: true),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_AreValid_AndEveryFrontFaceAgreesWithItsNormals(string shape)
    {
        var mesh = Build(shape);
        Assert.True(mesh.IsValid(out var problem), problem);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[tris[i]], mesh.Vertices[tris[i + 1]], mesh.Vertices[tris[i + 2]]);
            // The cross product points to the side from which the triangle winds, and its length
            // is twice the area.
            var face = Vector3.Cross(b - a, c - a);
            // A collapsed triangle has no direction; its dot product would be about 0 and fail the
            // check below.
            if (face.LengthSquared() < 1e-10f) continue;
            // The sum needn't be normalized, since only the sign of the dot product matters.
            var n = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} winds against its normals");
        }
        // Only U is limited to 0..1. V may run higher, as on a ribbon that repeats its texture.
        foreach (var uv in mesh.Uv) Assert.InRange(uv.X, 0f, 1f);
    }

    [Fact]
    public void Box_BoundsMatchSize_AndTopFacePointsUp()
    {
        var mesh = MeshFactory.Box(new Vector3(2, 1, 3));
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), mesh.Bounds.Max);
        // Six faces with four corners each. Corners are not shared, since each face needs its own
        // normal, which is why exactly four point up.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(4, mesh.Normals.Count(n => n == Vector3.UnitY));
    }

    [Fact]
    public void ClosedRibbon_RunsUvAlongItsLength_AndHasTheGivenWidth()
    {
        // A square loop of side 10: perimeter 40, with 4 m per texture repeat.
        var pts = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0) };
        var mesh = MeshFactory.Ribbon(pts, width: 2f, closed: true, uvLength: 4f);
        // The first pair of vertices is repeated at the end, so V can run on to 10 (40 / 4)
        // instead of jumping back to 0 on the closing segment.
        Assert.Equal((4 + 1) * 2, mesh.VertexCount);
        Assert.Equal(0f, mesh.Uv[0].Y);
        Assert.Equal(10f, mesh.Uv[^1].Y, 3);
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[^2]);
        for (var i = 0; i < mesh.VertexCount; i += 2)
        {
            // Vertices come in pairs across the strip, U 0 then U 1, and stay 2 apart at the
            // corners too.
            Assert.Equal(2f, Vector3.Distance(mesh.Vertices[i], mesh.Vertices[i + 1]), 3);
            Assert.Equal(0f, mesh.Uv[i].X);
            Assert.Equal(1f, mesh.Uv[i + 1].X);
            Assert.True(mesh.Normals[i].Y > 0.99f);
        }
    }

    [Fact]
    public void Ribbon_OffsetAndLift_MoveTheStripRightAndUp()
    {
        var pts = new List<Vector3> { new(0, 0, 0), new(0, 0, 10) };
        var mesh = MeshFactory.Ribbon(pts, 1f, offset: 3f, lift: 0.5f);
        // Heading +Z, right is +X.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0), mesh.Vertices[1]);
    }

    [Fact]
    public void Combine_MakesOneSubmeshPerPart_WithShiftedIndices()
    {
        var a = MeshFactory.Plane(1, 1);
        var b = MeshFactory.Box(1);
        var mesh = MeshFactory.Combine("road", a, b);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(a.VertexCount + b.VertexCount, mesh.VertexCount);
        Assert.Equal(a.Triangles, mesh.GetTriangles(0));
        // The box's indices start after the plane's vertices, so each moves up by that count.
        Assert.Equal(b.Triangles.Select(i => i + a.VertexCount), mesh.GetTriangles(1));
        Assert.True(mesh.IsValid(out _));
    }

    [Fact]
    public void MeshChanges_BumpVersion_AndBadIndicesAreReported()
    {
        var mesh = MeshFactory.Plane(1, 1);
        var v = mesh.Version;
        mesh.Vertices = mesh.Vertices.Select(p => p * 2).ToArray();
        Assert.True(mesh.Version > v);
        // Triangles take three indices each, so two are refused at once.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        // An index past the last vertex is accepted here and reported only by IsValid, whose
        // message names it.
        mesh.SetTriangles(new[] { 0, 1, 99 }, 1);
        Assert.False(mesh.IsValid(out var problem));
        Assert.Contains("99", problem);
    }
}
