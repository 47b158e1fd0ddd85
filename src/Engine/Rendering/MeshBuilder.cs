/*
 * Collects vertex data in parallel lists and triangle indices per submesh, then copies them into a
 * Mesh. Callers add vertices first and pass the returned indices to the triangle methods, which
 * write to the submesh chosen last, or submesh 0 at the start.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Accumulates vertices and triangles for the procedural meshes.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<Color> Colors = new();
    private readonly List<List<int>> submeshes = new() { new List<int>() };
    private int current;

    public int VertexCount => Vertices.Count;

    /// <summary>Following triangles go to this submesh.</summary>
    public void BeginSubmesh(int index)
    {
        while (submeshes.Count <= index) submeshes.Add(new List<int>());
        // Skipped numbers become empty submeshes, and returning to an earlier index appends to it.
        current = index;
    }

    /// <summary>
    /// Appends to all four lists together so that one index fits them all, and returns that index.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        Colors.Add(color ?? Color.White);
        return Vertices.Count - 1;
    }

    /// <summary>A clockwise-front triangle.</summary>
    public void Triangle(int a, int b, int c)
    {
        var s = submeshes[current];
        s.Add(a); s.Add(b); s.Add(c);
    }

    /// <summary>A triangle wound so that its front faces along <paramref name="outward"/>.</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
        // Swapping two corners reverses the winding: (0,0,0), (0,1,0), (1,0,0) has its normal
        // along -Z, so an outward of +Z swaps b and c.
        if (Vector3.Dot(face, outward) < 0) Triangle(a, c, b); else Triangle(a, b, c);
    }

    /// <summary>Quad a-b-c-d going clockwise seen from the front.</summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public Mesh ToMesh(string name, bool keepColors = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Vertices.ToArray(),
            Normals = Normals.ToArray(),
            Uv = Uv.ToArray(),
        };
        // Without this the mesh has no colour array, which counts as white.
        if (keepColors) mesh.Colors = Colors.ToArray();
        mesh.SubMeshCount = submeshes.Count;
        for (var i = 0; i < submeshes.Count; i++) mesh.SetTriangles(submeshes[i].ToArray(), i);
        return mesh;
    }
}
