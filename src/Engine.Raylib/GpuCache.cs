using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of meshes and textures, keyed by the data object and re-uploaded when its version
/// changes. Entries unused for a while are freed (their data object may be gone).
/// </summary>
public sealed class GpuCache : IDisposable
{
    private sealed class MeshEntry { public int Version; public R.Mesh[] Parts = Array.Empty<R.Mesh>(); public int LastUsed; }
    private sealed class TextureEntry { public int Version; public R.Texture2D Texture; public int LastUsed; public bool Failed; }

    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private int frame;
    private R.Texture2D white;
    private bool whiteReady;

    /// <summary>A 1x1 white texture (the "no texture" texture).</summary>
    public R.Texture2D White
    {
        get
        {
            if (!whiteReady)
            {
                var img = Rl.GenImageColor(1, 1, new R.Color(255, 255, 255, 255));
                white = Rl.LoadTextureFromImage(img);
                Rl.UnloadImage(img);
                whiteReady = true;
            }
            return white;
        }
    }

    internal void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var (key, e) in meshes.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            foreach (var p in e.Parts) if (p.VaoId != 0) Rl.UnloadMesh(p);
            meshes.Remove(key);
        }
        foreach (var (key, e) in textures.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (!e.Failed) Rl.UnloadTexture(e.Texture);
            textures.Remove(key);
        }
    }

    /// <summary>The uploaded texture (white when it has no pixels or its file is unreadable).</summary>
    public R.Texture2D Get(Texture2D? texture)
    {
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version) return e.Failed ? White : e.Texture;
            if (!e.Failed && texture.FilePath == null && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
            {
                Rl.UpdateTexture(e.Texture, texture.Pixels);
                ApplySampling(e.Texture, texture);
                e.Version = texture.Version;
                return e.Texture;
            }
            if (!e.Failed) Rl.UnloadTexture(e.Texture);
            textures.Remove(texture);
        }
        var entry = new TextureEntry { Version = texture.Version, LastUsed = frame };
        entry.Texture = Upload(texture, out entry.Failed);
        textures[texture] = entry;
        return entry.Failed ? White : entry.Texture;
    }

    private static unsafe R.Texture2D Upload(Texture2D texture, out bool failed)
    {
        failed = false;
        R.Texture2D gpu;
        if (texture.FilePath != null)
        {
            if (!File.Exists(texture.FilePath)) { Log.Error($"Texture file '{texture.FilePath}' not found."); failed = true; return default; }
            gpu = Rl.LoadTexture(texture.FilePath);
            if (gpu.Id == 0) { Log.Error($"Texture file '{texture.FilePath}' could not be decoded."); failed = true; return default; }
        }
        else
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new R.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
                gpu = Rl.LoadTextureFromImage(img);
            }
            if (gpu.Id == 0) { failed = true; return default; }
        }
        ApplySampling(gpu, texture);
        return gpu;
    }

    private static void ApplySampling(R.Texture2D gpu, Texture2D texture)
    {
        Rl.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? R.TextureFilter.Point : R.TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? R.TextureWrap.Clamp : R.TextureWrap.Repeat);
    }

    /// <summary>The uploaded submeshes (one GPU mesh each; empty ones are skipped at draw time).</summary>
    public R.Mesh[] Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Parts;
            foreach (var p in e.Parts) if (p.VaoId != 0) Rl.UnloadMesh(p);
            meshes.Remove(mesh);
        }
        var entry = new MeshEntry { Version = mesh.Version, LastUsed = frame, Parts = Upload(mesh) };
        meshes[mesh] = entry;
        return entry.Parts;
    }

    private static unsafe R.Mesh[] Upload(Mesh mesh)
    {
        if (!mesh.IsValid(out var problem))
        {
            Log.Error($"Mesh '{mesh.Name}' not drawn: {problem}.");
            return Array.Empty<R.Mesh>();
        }
        var parts = new R.Mesh[mesh.SubMeshCount];
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        for (var s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            map.Clear();
            order.Clear();
            // Each submesh keeps only the vertices it uses, so 16-bit indices go further.
            foreach (var i in tris) if (map.TryAdd(i, order.Count)) order.Add(i);
            if (tris.Length == 0 || order.Count > ushort.MaxValue)
            {
                if (order.Count > ushort.MaxValue) Log.Error($"Mesh '{mesh.Name}' submesh {s} has more than 65535 vertices; not drawn.");
                continue;
            }
            var m = new R.Mesh { VertexCount = order.Count, TriangleCount = tris.Length / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
            m.Normals = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)Rl.MemAlloc((uint)(order.Count * 2 * sizeof(float)));
            var hasColors = mesh.Colors.Length == mesh.VertexCount && mesh.VertexCount > 0;
            if (hasColors) m.Colors = (byte*)Rl.MemAlloc((uint)(order.Count * 4));
            m.Indices = (ushort*)Rl.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (var k = 0; k < order.Count; k++)
            {
                var src = order[k];
                var v = mesh.Vertices[src];
                m.Vertices[k * 3] = v.X; m.Vertices[k * 3 + 1] = v.Y; m.Vertices[k * 3 + 2] = v.Z;
                var n = mesh.Normals.Length > 0 ? mesh.Normals[src] : System.Numerics.Vector3.UnitY;
                m.Normals[k * 3] = n.X; m.Normals[k * 3 + 1] = n.Y; m.Normals[k * 3 + 2] = n.Z;
                var uv = mesh.Uv.Length > 0 ? mesh.Uv[src] : System.Numerics.Vector2.Zero;
                m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = uv.Y;
                if (hasColors)
                {
                    var (r, g, b, a) = mesh.Colors[src].ToBytes();
                    m.Colors[k * 4] = r; m.Colors[k * 4 + 1] = g; m.Colors[k * 4 + 2] = b; m.Colors[k * 4 + 3] = a;
                }
            }
            for (var k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)map[tris[k]];
            Rl.UploadMesh(ref m, false);
            parts[s] = m;
        }
        return parts;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) foreach (var p in e.Parts) if (p.VaoId != 0) Rl.UnloadMesh(p);
        foreach (var e in textures.Values) if (!e.Failed) Rl.UnloadTexture(e.Texture);
        meshes.Clear();
        textures.Clear();
        if (whiteReady) Rl.UnloadTexture(white);
        whiteReady = false;
    }
}
