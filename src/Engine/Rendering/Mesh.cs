using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data. Front faces wind clockwise seen from the front (left-handed world),
/// so a face normal is Cross(b - a, c - a). UV origin is the texture's bottom-left.
/// Each submesh is an index list drawn with its own material.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private readonly List<int[]> submeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    /// <summary>Bumped on every change, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] Uv { get => uv; set { uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    /// <summary>Per-vertex colours (empty: white).</summary>
    public Color[] Colors { get => colors; set { colors = value ?? Array.Empty<Color>(); Changed(); } }

    public int VertexCount => vertices.Length;

    public int SubMeshCount
    {
        get => submeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (submeshes.Count < value) submeshes.Add(Array.Empty<int>());
            while (submeshes.Count > value) submeshes.RemoveAt(submeshes.Count - 1);
            Changed();
        }
    }

    /// <summary>All indices of all submeshes; setting it makes a single submesh.</summary>
    public int[] Triangles
    {
        get => submeshes.Count == 1 ? submeshes[0] : submeshes.SelectMany(s => s).ToArray();
        set { submeshes.Clear(); submeshes.Add(value ?? Array.Empty<int>()); Changed(); }
    }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        if (submesh >= submeshes.Count) SubMeshCount = submesh + 1;
        submeshes[submesh] = indices;
        Changed();
    }

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
    }

    /// <summary>Smooth normals: the area-weighted face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Changed();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() => Changed();

    private void Changed()
    {
        Version++;
        RecalculateBoundsQuiet();
    }

    private void RecalculateBoundsQuiet()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (var i = 1; i < vertices.Length; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        Bounds = (min, max);
    }

    /// <summary>Checks that every index is in range and each array matches the vertex count.</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (normals.Length != 0 && normals.Length != vertices.Length) { problem = "normal count differs from vertex count"; return false; }
        if (uv.Length != 0 && uv.Length != vertices.Length) { problem = "uv count differs from vertex count"; return false; }
        if (colors.Length != 0 && colors.Length != vertices.Length) { problem = "colour count differs from vertex count"; return false; }
        for (var s = 0; s < submeshes.Count; s++)
            foreach (var i in submeshes[s])
                if ((uint)i >= (uint)vertices.Length) { problem = $"submesh {s} has index {i} outside 0..{vertices.Length - 1}"; return false; }
        return true;
    }
}
