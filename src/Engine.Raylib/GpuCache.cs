using System.Numerics;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of meshes and textures, keyed by the data object and re-uploaded when its version
/// changes. Entries unused for a while are freed (their data object may be gone), and so are, a few
/// frames into a new scene, those the new scene has not drawn (the old scene's pictures), except
/// what was uploaded ahead for a scene still to come (<see cref="Prepare(Texture2D)"/>).
/// </summary>
public sealed class GpuCache : IDisposable
{
    private abstract class Entry { public int LastUsed, LastDrawn = -1; public bool Ahead; }
    private sealed class MeshEntry : Entry { public int Version; public GpuChunk[][] Parts = Array.Empty<GpuChunk[]>(); }
    private sealed class TextureEntry : Entry { public int Version; public R.Texture2D Texture; public bool Failed; public bool PlainWhite; }

    private const int EvictAfterFrames = 600;
    /// <summary>Frames of a new scene after which what it has not drawn is freed.</summary>
    internal const int SceneSettleFrames = 3;
    private Scene? scene;
    private int sceneStart;
    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>Meshes <see cref="PrepareStep"/> has begun to upload and not finished.</summary>
    private readonly Dictionary<Mesh, MeshUpload> uploading = new(ReferenceEqualityComparer.Instance);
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
        var active = SceneManager.ActiveScene;
        if (!ReferenceEquals(active, scene)) { scene = active; sceneStart = frame; }
        else if (frame == sceneStart + SceneSettleFrames) Free(LeftBehind);
        if (frame % 300 == 0)
        {
            Free(e => frame - e.LastUsed > EvictAfterFrames);
            // An upload left unfinished that long is abandoned.
            foreach (var (mesh, job) in uploading.Where(kv => frame - kv.Value.LastStep > EvictAfterFrames).ToList())
            {
                job.Discard();
                uploading.Remove(mesh);
            }
        }
    }

    /// <summary>Frees the meshes and textures <paramref name="stale"/> picks.</summary>
    private void Free(Func<Entry, bool> stale)
    {
        foreach (var key in meshes.Where(kv => stale(kv.Value)).Select(kv => kv.Key).ToList())
        {
            Unload(meshes[key].Parts);
            meshes.Remove(key);
        }
        foreach (var key in textures.Where(kv => stale(kv.Value)).Select(kv => kv.Key).ToList())
        {
            if (!textures[key].Failed) Rl.UnloadTexture(textures[key].Texture);
            textures.Remove(key);
        }
    }

    /// <summary>
    /// What the scene that opened <see cref="SceneSettleFrames"/> frames ago has not drawn and no scene
    /// still to come waits for. An entry the new scene draws is no longer held for later.
    /// </summary>
    private bool LeftBehind(Entry e)
    {
        if (e.LastDrawn < sceneStart) return !e.Ahead;
        e.Ahead = false;
        return false;
    }

    /// <summary>Textures and meshes on the GPU now (tests).</summary>
    internal (int Textures, int Meshes) Count => (textures.Count, meshes.Count);

    /// <summary>Whether the texture is on the GPU now (tests).</summary>
    internal bool Holds(Texture2D texture) => textures.ContainsKey(texture);

    /// <summary>Whether the mesh is on the GPU now (tests).</summary>
    internal bool Holds(Mesh mesh) => meshes.ContainsKey(mesh);

    /// <summary>The uploaded texture (white when it has no pixels or its file is unreadable).</summary>
    public R.Texture2D Get(Texture2D? texture) => Get(texture, out _);

    /// <summary>Uploads the texture now, ahead of the scene that draws it: kept through scene changes until a scene draws it.</summary>
    public void Prepare(Texture2D texture)
    {
        Fetch(texture, out _);
        if (textures.TryGetValue(texture, out var e)) e.Ahead = true;
    }

    /// <summary>The uploaded texture, and whether every pixel of it is opaque white (so sampling it changes nothing).</summary>
    internal R.Texture2D Get(Texture2D? texture, out bool plainWhite)
    {
        var gpu = Fetch(texture, out plainWhite);
        if (texture != null && textures.TryGetValue(texture, out var e)) e.LastDrawn = frame;
        return gpu;
    }

    private R.Texture2D Fetch(Texture2D? texture, out bool plainWhite)
    {
        plainWhite = true;
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            plainWhite = e.PlainWhite;
            if (e.Version == texture.Version) return e.Failed ? White : e.Texture;
            if (!e.Failed && texture.FilePath == null && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
            {
                Rl.UpdateTexture(e.Texture, texture.Pixels);
                ApplySampling(e.Texture, texture);
                e.Version = texture.Version;
                plainWhite = e.PlainWhite = IsPlainWhite(texture);
                texture.Uploaded();
                return e.Texture;
            }
            if (!e.Failed) Rl.UnloadTexture(e.Texture);
            textures.Remove(texture);
        }
        var entry = new TextureEntry { Version = texture.Version, LastUsed = frame };
        entry.Texture = Upload(texture, out entry.Failed, out entry.PlainWhite);
        if (entry.Failed) entry.PlainWhite = true;
        else texture.Uploaded();
        textures[texture] = entry;
        plainWhite = entry.PlainWhite;
        return entry.Failed ? White : entry.Texture;
    }

    private static bool IsPlainWhite(Texture2D texture) =>
        texture.FilePath == null && IsPlainWhite(texture.Pixels);

    private static bool IsPlainWhite(ReadOnlySpan<byte> rgba) => rgba.IndexOfAnyExcept((byte)255) < 0;

    private static unsafe R.Texture2D Upload(Texture2D texture, out bool failed, out bool plainWhite)
    {
        failed = false;
        plainWhite = texture.FilePath == null;
        R.Texture2D gpu;
        if (texture.FilePath != null)
        {
            if (!File.Exists(texture.FilePath)) { Log.Error($"Texture file '{texture.FilePath}' not found."); failed = true; return default; }
            gpu = Rl.LoadTexture(texture.FilePath);
            if (gpu.Id == 0) { Log.Error($"Texture file '{texture.FilePath}' could not be decoded."); failed = true; return default; }
        }
        else if (texture.CanReadDroppedPixels && UploadDropped(texture, out plainWhite) is { } streamed)
        {
            gpu = streamed;
        }
        else
        {
            var pixels = texture.Pixels;
            plainWhite = IsPlainWhite(pixels);
            fixed (byte* p = pixels) gpu = Upload(p, texture.Width, texture.Height);
        }
        if (gpu.Id == 0) { failed = true; return default; }
        ApplySampling(gpu, texture);
        return gpu;
    }

    /// <summary>
    /// Uploads a texture whose pixels are not in memory through a native scratch buffer freed right
    /// after, so no managed copy is made (a large one would sit on the large-object heap until a
    /// full collection). Null when the source could not give them.
    /// </summary>
    private static unsafe R.Texture2D? UploadDropped(Texture2D texture, out bool plainWhite)
    {
        plainWhite = false;
        var size = (nuint)texture.Width * (nuint)texture.Height * 4;
        var buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(size);
        try
        {
            var span = new Span<byte>(buffer, checked((int)size));
            if (!texture.TryReadDroppedPixels(span)) return null;
            plainWhite = IsPlainWhite(span);
            return Upload(buffer, texture.Width, texture.Height);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
        }
    }

    private static unsafe R.Texture2D Upload(byte* rgba, int width, int height)
    {
        var img = new R.Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
        return Rl.LoadTextureFromImage(img);
    }

    private static void ApplySampling(R.Texture2D gpu, Texture2D texture)
    {
        Rl.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? R.TextureFilter.Point : R.TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? R.TextureWrap.Clamp : R.TextureWrap.Repeat);
    }

    /// <summary>Submeshes with more triangles than this are cut into chunks the renderer can skip when off screen.</summary>
    internal const int ChunkTriangles = 1024;
    /// <summary>Chunks across the longer side of a chunked submesh.</summary>
    internal const int ChunkGrid = 8;

    /// <summary>Uploads the mesh now (ahead of its first draw) unless it is up to date; kept through scene changes until a scene draws it.</summary>
    public void Prepare(Mesh mesh)
    {
        Fetch(mesh);
        meshes[mesh].Ahead = true;
    }

    /// <summary>
    /// As <see cref="Prepare"/>, a chunk at a time until <paramref name="budgetMs"/> has passed (at
    /// least one chunk a call): true once the whole mesh is on the GPU. A big mesh (a field of props
    /// is tens of chunks) then spreads over frames; a draw of it in between finishes it at once.
    /// </summary>
    public bool PrepareStep(Mesh mesh, double budgetMs)
    {
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.Ahead = true;
            return true;
        }
        var job = UploadOf(mesh);
        job.LastStep = frame;
        if (!job.Step(System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000))) return false;
        uploading.Remove(mesh);
        Install(mesh, job.Parts).Ahead = true;
        return true;
    }

    /// <summary>The uploaded submeshes: one or more chunks each (a submesh that failed has none).</summary>
    internal GpuChunk[][] Get(Mesh mesh)
    {
        var parts = Fetch(mesh);
        meshes[mesh].LastDrawn = frame;
        return parts;
    }

    private GpuChunk[][] Fetch(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Parts;
            Unload(e.Parts);
            meshes.Remove(mesh);
        }
        // An upload begun ahead is finished rather than begun again.
        var job = UploadOf(mesh);
        uploading.Remove(mesh);
        job.Step(long.MaxValue);
        return Install(mesh, job.Parts).Parts;
    }

    /// <summary>The upload of the mesh as it is now: the one under way, or a new one (dropping one of an older version).</summary>
    private MeshUpload UploadOf(Mesh mesh)
    {
        if (uploading.TryGetValue(mesh, out var job) && job.Version == mesh.Version) return job;
        job?.Discard();
        return uploading[mesh] = new MeshUpload(mesh);
    }

    private MeshEntry Install(Mesh mesh, GpuChunk[][] parts)
    {
        if (meshes.Remove(mesh, out var old)) Unload(old.Parts);
        var entry = new MeshEntry { Version = mesh.Version, LastUsed = frame, Parts = parts };
        meshes[mesh] = entry;
        return entry;
    }

    private static void Unload(GpuChunk[][] parts)
    {
        foreach (var part in parts) foreach (var c in part) Rl.UnloadMesh(c.Mesh);
    }

    /// <summary>One mesh's upload: its submeshes cut into chunks, each chunk built and uploaded in turn.</summary>
    private sealed class MeshUpload
    {
        private readonly Mesh mesh;
        private readonly ChunkBuilder builder;
        private readonly List<GpuChunk>[] built;
        private List<int[]>? groups;
        private int submesh, group;

        public MeshUpload(Mesh mesh)
        {
            this.mesh = mesh;
            Version = mesh.Version;
            builder = new ChunkBuilder(mesh);
            if (!mesh.IsValid(out var problem))
            {
                Log.Error($"Mesh '{mesh.Name}' not drawn: {problem}.");
                built = [];
                return;
            }
            built = new List<GpuChunk>[mesh.SubMeshCount];
            for (var s = 0; s < built.Length; s++) built[s] = new List<GpuChunk>();
        }

        /// <summary>The mesh version being uploaded.</summary>
        public int Version { get; }

        /// <summary>The frame of the last <see cref="PrepareStep"/> on it.</summary>
        public int LastStep;

        /// <summary>The chunks, once <see cref="Step"/> has returned true.</summary>
        public GpuChunk[][] Parts { get; private set; } = [];

        /// <summary>Builds and uploads chunks until the timestamp <paramref name="until"/> (at least one); true when all are done.</summary>
        public bool Step(long until)
        {
            var first = true;
            while (submesh < built.Length)
            {
                groups ??= SplitTriangles(mesh, mesh.GetTriangles(submesh));
                if (group < groups.Count)
                {
                    if (!first && System.Diagnostics.Stopwatch.GetTimestamp() >= until) return false;
                    first = false;
                    if (builder.Build(groups[group], submesh) is { } c) built[submesh].Add(c);
                    group++;
                    continue;
                }
                submesh++;
                group = 0;
                groups = null;
            }
            Parts = new GpuChunk[built.Length][];
            for (var s = 0; s < built.Length; s++) Parts[s] = built[s].ToArray();
            return true;
        }

        /// <summary>Frees what was uploaded of a mesh that changed before the upload ended.</summary>
        public void Discard()
        {
            foreach (var part in built) foreach (var c in part) Rl.UnloadMesh(c.Mesh);
            foreach (var part in built) part.Clear();
        }
    }

    /// <summary>
    /// The submesh's triangles, whole when it is small, else grouped by where their centres fall on
    /// a grid over the mesh's two widest axes (a road loop or a field of props becomes pieces that
    /// are mostly off screen).
    /// </summary>
    internal static List<int[]> SplitTriangles(Mesh mesh, int[] tris)
    {
        var count = tris.Length / 3;
        if (count <= ChunkTriangles) return [tris];
        var (min, max) = mesh.Bounds;
        var size = max - min;
        // The grid lies across the two longest axes.
        var thin = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        var a0 = thin == 0 ? 1 : 0;
        var a1 = thin == 2 ? 1 : 2;
        static float Axis(System.Numerics.Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
        var cell = MathF.Max(MathF.Max(Axis(size, a0), Axis(size, a1)) / ChunkGrid, 1e-3f);
        var groups = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        var verts = mesh.Vertices;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var c = (verts[tris[t]] + verts[tris[t + 1]] + verts[tris[t + 2]]) / 3f;
            var key = ((int)((Axis(c, a0) - Axis(min, a0)) / cell), (int)((Axis(c, a1) - Axis(min, a1)) / cell));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<int>(); order.Add(key); }
            list.Add(tris[t]); list.Add(tris[t + 1]); list.Add(tris[t + 2]);
        }
        var result = new List<int[]>(order.Count);
        foreach (var key in order) result.Add(groups[key].ToArray());
        return result;
    }

    /// <summary>
    /// +1 when the triangles make closed surfaces only, each wound with its faces' normals (by the
    /// right-hand rule) pointing out of the solid it bounds; -1 when all are wound the other way; 0
    /// otherwise (an open sheet, a flat piece, a mix). Only a closed surface hides its own back faces
    /// from an eye outside it, so only then may the renderer skip them. Corners are matched by their
    /// position (on a grid a hundred-thousandth of their spread), as shapes made of separate faces
    /// share no vertices and a circle's last corner misses its first by a rounding error.
    /// </summary>
    internal static int ClosedWinding(Vector3[] vertices, int[] tris)
    {
        if (tris.Length < 12) return 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var i in tris) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        var size = max - min;
        var step = MathF.Max(MathF.Max(size.X, size.Y), size.Z) * 1e-5f;
        if (!(step > 0) || float.IsInfinity(step)) return 0;
        var ids = new Dictionary<(int, int, int), int>();
        var points = new List<Vector3>();
        var corner = new int[tris.Length];
        for (var k = 0; k < tris.Length; k++)
        {
            var v = vertices[tris[k]];
            var q = (v - min) / step;
            var key = ((int)MathF.Round(q.X), (int)MathF.Round(q.Y), (int)MathF.Round(q.Z));
            if (!ids.TryGetValue(key, out var id)) { id = points.Count; ids.Add(key, id); points.Add(v); }
            corner[k] = id;
        }
        // Each edge must be crossed as often one way as the other: +1 for low to high, -1 back.
        var edges = new Dictionary<long, int>();
        var parent = new int[points.Count];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        for (var t = 0; t < tris.Length; t += 3)
            for (var e = 0; e < 3; e++)
            {
                int a = corner[t + e], b = corner[t + (e + 1) % 3];
                if (a == b) continue;
                var key = (long)Math.Min(a, b) << 32 | (uint)Math.Max(a, b);
                edges[key] = edges.GetValueOrDefault(key) + (a < b ? 1 : -1);
                parent[Root(a)] = Root(b);
            }
        foreach (var n in edges.Values) if (n != 0) return 0;
        // The signed volume and the area of each connected piece; a piece too flat for its size has no inside.
        var volume = new Dictionary<int, (double Volume, double Area)>();
        var origin = points[0];
        for (var t = 0; t < tris.Length; t += 3)
        {
            var p0 = points[corner[t]] - origin; var p1 = points[corner[t + 1]] - origin; var p2 = points[corner[t + 2]] - origin;
            var r = Root(corner[t]);
            var (v, a) = volume.GetValueOrDefault(r);
            volume[r] = (v + Vector3.Dot(p0, Vector3.Cross(p1, p2)) / 6.0, a + Vector3.Cross(p1 - p0, p2 - p0).Length() / 2.0);
        }
        var sign = 0;
        foreach (var (v, a) in volume.Values)
        {
            if (Math.Abs(v) <= 1e-4 * Math.Pow(a, 1.5)) return 0;
            var s = Math.Sign(v);
            if (sign != 0 && s != sign) return 0;
            sign = s;
        }
        return sign;
    }

    /// <summary>Copies a set of triangles with just the vertices they use into a raylib mesh and uploads it.</summary>
    private sealed unsafe class ChunkBuilder(Mesh mesh)
    {
        private readonly Dictionary<int, int> map = new();
        private readonly List<int> order = new();

        public GpuChunk? Build(int[] tris, int submesh)
        {
            map.Clear();
            order.Clear();
            // Each chunk keeps only the vertices it uses, so 16-bit indices go further.
            foreach (var i in tris) if (map.TryAdd(i, order.Count)) order.Add(i);
            if (tris.Length == 0) return null;
            if (order.Count > ushort.MaxValue)
            {
                Log.Error($"Mesh '{mesh.Name}' submesh {submesh} has more than 65535 vertices; not drawn.");
                return null;
            }
            var m = new R.Mesh { VertexCount = order.Count, TriangleCount = tris.Length / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
            m.Normals = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)Rl.MemAlloc((uint)(order.Count * 2 * sizeof(float)));
            var hasColors = mesh.Colors.Length == mesh.VertexCount && mesh.VertexCount > 0;
            if (hasColors) m.Colors = (byte*)Rl.MemAlloc((uint)(order.Count * 4));
            m.Indices = (ushort*)Rl.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (var k = 0; k < order.Count; k++)
            {
                var src = order[k];
                var v = mesh.Vertices[src];
                min = System.Numerics.Vector3.Min(min, v);
                max = System.Numerics.Vector3.Max(max, v);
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
            FreeCpuCopy(ref m);
            return new GpuChunk(m, min, max, ClosedWinding(mesh.Vertices, tris));
        }

        /// <summary>
        /// Frees raylib's memory copy of an uploaded chunk's vertices: drawing reads the GPU buffers,
        /// and a changed mesh is uploaded as new chunks. The indices stay, as raylib draws a mesh
        /// indexed only while it has them; unloading later skips the null arrays.
        /// </summary>
        private static void FreeCpuCopy(ref R.Mesh m)
        {
            Rl.MemFree(m.Vertices); m.Vertices = null;
            Rl.MemFree(m.Normals); m.Normals = null;
            Rl.MemFree(m.TexCoords); m.TexCoords = null;
            if (m.Colors != null) { Rl.MemFree(m.Colors); m.Colors = null; }
        }
    }

    public void Dispose()
    {
        foreach (var job in uploading.Values) job.Discard();
        uploading.Clear();
        foreach (var e in meshes.Values) Unload(e.Parts);
        foreach (var e in textures.Values) if (!e.Failed) Rl.UnloadTexture(e.Texture);
        meshes.Clear();
        textures.Clear();
        if (whiteReady) Rl.UnloadTexture(white);
        whiteReady = false;
    }
}

/// <summary>An uploaded piece of a submesh, its box in the mesh's own space and how its triangles close (<see cref="GpuCache.ClosedWinding"/>).</summary>
internal readonly record struct GpuChunk(R.Mesh Mesh, Vector3 Min, Vector3 Max, int Closed = 0);
