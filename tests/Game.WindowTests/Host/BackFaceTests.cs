/*
 * Checks which meshes the renderer may cull and that culling leaves the picture alone.
 * GpuCache.ClosedWinding gives 1 for a closed surface wound like the factory shapes, -1 for one
 * turned inside out, and 0 for anything open or mixed, which is then drawn from both sides. The
 * helpers derive awkward meshes from simple ones, and the first test compares their winding with a
 * table. The second draws one scene twice in the shared window, once culled and once with culling
 * prevented, and compares the pixels view by view.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>The renderer skips the back faces of closed meshes only, and that never changes the picture.</summary>
[Collection("Window")]
public sealed class BackFaceTests(WindowFixture window)
{
    private static Mesh Reversed(Mesh m)
    {
        var t = m.Triangles.ToArray();
        // Swapping two corners of each triangle flips its winding: 0, 1, 2 becomes 0, 2, 1. The
        // work is done on a copy of the indices, and the normals are passed on as they were.
        for (var i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        var r = new Mesh("reversed") { Vertices = m.Vertices, Normals = m.Normals, Uv = m.Uv };
        r.SetTriangles(t, 0);
        return r;
    }

    private static Mesh Without(Mesh m, int triangle)
    {
        // Three indices make a triangle, so i / 3 is its number: leaving out triangle 4 drops
        // indices 12 to 14. One missing triangle is enough to open the surface.
        var t = m.Triangles.Where((_, i) => i / 3 != triangle).ToArray();
        var r = new Mesh("holed") { Vertices = m.Vertices, Normals = m.Normals, Uv = m.Uv };
        r.SetTriangles(t, 0);
        return r;
    }

    /// <summary>A tyre and a box as the car builder makes them: separate faces, circles that close by rounding.</summary>
    private static Mesh Shapes()
    {
        var sb = new ShapeBuilder();
        sb.Box(ShapeBuilder.Pose(new Vector3(0, 1, 0), 20f), new Vector3(2, 1, 4), Color.FromHex("#C83C32"));
        // Turned by 90 degrees about z, the frustums lie on their sides like wheels. Equal radii
        // make this one a cylinder; the next tapers from 0.5 to 0.3.
        sb.Frustum(ShapeBuilder.Pose(new Vector3(1.2f, 0.5f, 1.2f), Mathx.Euler(0, 0, 90)), 0.5f, 0.5f, 0.4f, 12, Color.FromHex("#1A1A1A"));
        sb.Frustum(ShapeBuilder.Pose(new Vector3(-1.2f, 0.5f, 1.2f), Mathx.Euler(0, 0, -90)), 0.5f, 0.3f, 0.4f, 10, Color.FromHex("#C8CCD2"));
        return sb.ToMesh("shapes");
    }

    /// <summary>
    /// The zero rows fail in different ways: some have open edges, the two boxes are closed but
    /// wound against each other, and the sheet lies back to back with its own reverse, enclosing
    /// nothing.
    /// </summary>
    public static TheoryData<string, int> Windings => new()
    {
        { "engine box", 1 },
        { "engine box turned inside out", -1 },
        { "capped cylinder", 1 },
        { "cone", 1 },
        { "car shapes", 1 },
        { "cylinder without caps", 0 },
        { "box with a face missing", 0 },
        { "plane", 0 },
        { "box and inside-out box", 0 },
        { "two-sided sheet", 0 },
    };

    /// <summary>
    /// The names must match the table above. The last arm is the two-sided sheet, so a name not
    /// listed before it ends there as well.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "engine box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "engine box turned inside out" => Reversed(MeshFactory.Box(new Vector3(1, 2, 3))),
        "capped cylinder" => MeshFactory.Cylinder(0.5f, 2f, 24),
        "cone" => MeshFactory.Cone(0.5f, 1f, 16),
        "car shapes" => Shapes(),
        "cylinder without caps" => MeshFactory.Cylinder(0.5f, 2f, 24, caps: false),
        "box with a face missing" => Without(MeshFactory.Box(1f), 4),
        "plane" => MeshFactory.Plane(10, 10, 4),
        "box and inside-out box" => Join(MeshFactory.Box(1f), Reversed(Translated(MeshFactory.Box(1f), new Vector3(3, 0, 0)))),
        _ => Join(MeshFactory.Plane(4, 4, 2), Reversed(MeshFactory.Plane(4, 4, 2))),
    };

    /// <summary>Both meshes as one submesh (white where one has no vertex colours and the other has).</summary>
    private static Mesh Join(Mesh a, Mesh b)
    {
        var r = new Mesh("joined") { Vertices = [.. a.Vertices, .. b.Vertices], Normals = [.. a.Normals, .. b.Normals], Uv = [.. a.Uv, .. b.Uv] };
        if (a.Colors.Length + b.Colors.Length > 0)
            r.Colors = [.. a.Colors.Length > 0 ? a.Colors : Enumerable.Repeat(Color.White, a.VertexCount), .. b.Colors.Length > 0 ? b.Colors : Enumerable.Repeat(Color.White, b.VertexCount)];
        // The second mesh's vertices follow the first's, so its indices move up by that count:
        // after a mesh of 24 vertices, index 0 becomes 24.
        r.SetTriangles([.. a.Triangles, .. b.Triangles.Select(i => i + a.VertexCount)], 0);
        return r;
    }

    private static Mesh Translated(Mesh m, Vector3 by)
    {
        // A shift changes positions only, so the normals and texture coordinates are passed on.
        var r = new Mesh("moved") { Vertices = m.Vertices.Select(v => v + by).ToArray(), Normals = m.Normals, Uv = m.Uv };
        r.SetTriangles(m.Triangles, 0);
        return r;
    }

    [Theory]
    [MemberData(nameof(Windings))]
    public void Only_closed_surfaces_wound_one_way_are_marked_for_culling(string name, int expected)
    {
        var mesh = Named(name);
        Assert.Equal(expected, GpuCache.ClosedWinding(mesh.Vertices, mesh.Triangles));
    }

    /// <summary>
    /// The same closed shapes with and without a stray open triangle far past the far plane (which
    /// keeps them from being culled): the pictures must match, seen from around and from below, and
    /// with mirroring placements.
    /// </summary>
    [Fact]
    public void Culling_closed_meshes_leaves_every_pixel_as_it_was()
    {
        var views = new[] { new Vector3(6, 4, -8), new Vector3(-7, 2, 5), new Vector3(2, -5, 3), new Vector3(0.5f, 9, 0.5f) };
        // Builds the scene afresh and returns one RGB array per view. With open set, each mesh
        // gets the stray triangle and so loses its culling; everything else is the same in both
        // runs.
        byte[][] Draw(bool open)
        {
            window.Reset();
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
            var meshes = new[] { Shapes(), Reversed(MeshFactory.Box(new Vector3(1, 2, 1.5f))), MeshFactory.Cylinder(0.6f, 1.5f, 20) };
            // One negative scale factor mirrors a mesh and flips its winding on screen. The second
            // and third places do this along x and y, so culling that ignored the mirroring would
            // remove the front faces.
            var places = new[] { (new Vector3(0, 0, 0), Vector3.One), (new Vector3(-2.5f, 0.5f, 0.5f), new Vector3(-1, 1, 1)), (new Vector3(2.5f, 0.2f, -1), new Vector3(1, -1.2f, 1)) };
            for (var i = 0; i < meshes.Length; i++)
            {
                var mesh = meshes[i];
                if (open)
                {
                    var far = new Vector3(0, 0, 1e6f);
                    var stray = new Mesh("stray")
                    {
                        Vertices = [far, far + Vector3.UnitX, far + Vector3.UnitY],
                        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
                        Uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
                    };
                    stray.SetTriangles([0, 1, 2], 0);
                    mesh = Join(mesh, stray);
                }
                var go = new GameObject("part" + i);
                go.Transform.Position = places[i].Item1;
                go.Transform.LocalScale = places[i].Item2;
                go.Transform.Rotation = Mathx.Euler(0, 25 * i, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = new Material("m" + i) { Color = new Color(0.9f, 0.7f - 0.2f * i, 0.3f + 0.2f * i), Glossy = i == 1 };
                // Confirms that the two runs really take different paths: 0 throughout when open,
                // otherwise -1 for the reversed box and 1 for the rest. Without this the pictures
                // could match for the wrong reason.
                Assert.Equal(open ? 0 : i == 1 ? -1 : 1, GpuCache.ClosedWinding(mesh.Vertices, mesh.Triangles));
            }
            var shots = new List<byte[]>();
            foreach (var eye in views)
            {
                camGo.Transform.Position = eye;
                camGo.Transform.LookAt(Vector3.Zero);
                window.Host.Frame(1 / 60f);
                shots.Add(window.Host.ReadPixels().Rgb);
            }
            if (!open) window.Screenshot("culled-closed-meshes");
            return shots.ToArray();
        }
        var culled = Draw(false);
        var whole = Draw(true);
        for (var v = 0; v < views.Length; v++)
        {
            // The plain background has at most three different byte values, so an empty picture
            // fails here and cannot pass as a perfect match.
            Assert.True(culled[v].Distinct().Count() > 8, $"view {v} shows the meshes");
            // Each pixel p takes three bytes from 3 * p on, and a difference in one channel is
            // enough to list it.
            var differ = Enumerable.Range(0, culled[v].Length / 3).Where(p => culled[v][3 * p] != whole[v][3 * p] || culled[v][3 * p + 1] != whole[v][3 * p + 1] || culled[v][3 * p + 2] != whole[v][3 * p + 2]).ToList();
            // A ray that grazes a silhouette may meet a back face's pixel and miss the front face's: a few at most.
            Assert.True(differ.Count <= 12, $"view from {views[v]}: {differ.Count} pixels differ with culling, e.g. {string.Join(" ", differ.Take(8).Select(p => $"({p % 540},{p / 540}) {culled[v][3 * p]},{culled[v][3 * p + 1]},{culled[v][3 * p + 2]} vs {whole[v][3 * p]},{whole[v][3 * p + 1]},{whole[v][3 * p + 2]}"))}");
        }
    }
}
