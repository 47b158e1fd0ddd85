using System.Numerics;
using Engine.Rendering;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Desktop;

/// <summary>Draws the render world for every camera: meshes (opaque, then transparent far to near), sprites, particles, trails, lines.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache cache;
    /// <summary>A mesh shader, compiled the first time a draw needs it (linking the twelve of them
    /// took about 8 ms of the start-up, before the first frame, and some are never drawn), and its uniform slots.</summary>
    private sealed class Program
    {
        private readonly string vertex, fragment, name;
        public R.Shader Shader;
        public bool Loaded;
        public int Uv, Emission, Unlit, LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange;
        public int Mvp, Model, Normal, Diffuse;

        public Program(string vertex, string fragment, string name)
        {
            this.vertex = vertex;
            this.fragment = fragment;
            this.name = name;
        }

        /// <summary>Compiles the program; false when it already was.</summary>
        public bool Load()
        {
            if (Loaded) return false;
            Loaded = true;
            Shader = Rl.LoadShaderFromMemory(vertex, fragment);
            if (!Rl.IsShaderValid(Shader)) Log.Error($"The {name} mesh shader did not compile; meshes draw with the default shader.");
            Uv = Rl.GetShaderLocation(Shader, "uvTransform");
            Emission = Rl.GetShaderLocation(Shader, "emission");
            Unlit = Rl.GetShaderLocation(Shader, "unlit");
            LightDir = Rl.GetShaderLocation(Shader, "lightDir");
            LightColor = Rl.GetShaderLocation(Shader, "lightColor");
            Ambient = Rl.GetShaderLocation(Shader, "ambient");
            ViewPos = Rl.GetShaderLocation(Shader, "viewPos");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogRange = Rl.GetShaderLocation(Shader, "fogRange");
            Mvp = Loc(R.ShaderLocationIndex.MatrixMvp);
            Model = Loc(R.ShaderLocationIndex.MatrixModel);
            Normal = Loc(R.ShaderLocationIndex.MatrixNormal);
            Diffuse = Loc(R.ShaderLocationIndex.ColorDiffuse);
            // The picture is always in texture unit 0.
            var sampler = Loc(R.ShaderLocationIndex.MapAlbedo);
            if (sampler >= 0) Rl.SetShaderValue(Shader, sampler, 0, R.ShaderUniformDataType.Int);
            return true;
        }

        private int Loc(R.ShaderLocationIndex index) => Shader.Locs == null ? -1 : Shader.Locs[(int)index];

        public void Unload()
        {
            if (Shader.Id != 0) Rl.UnloadShader(Shader);
            Shader = default;
            Loaded = false;
        }
    }

    /// <summary>
    /// The three mesh programs, each without fog (index 0) and with it (1). All of them read the
    /// colour attribute, which a mesh without colours has at constant white (set each frame).
    /// Separate programs for those meshes would save little (the matte ones light the colour in at
    /// the vertex) but each linked program keeps over a megabyte of the GL driver's heap.
    /// </summary>
    private readonly Program[] glossy, matte, plain;
    private readonly Program[] programs;
    private readonly List<(MeshRenderer Renderer, int Submesh, int Chunk, float Distance, int Found)> opaque = new();
    private readonly Comparison<(MeshRenderer Renderer, int Submesh, int Chunk, float Distance, int Found)> nearFirst;
    private readonly List<(MeshRenderer Renderer, int Submesh, float Distance)> transparent = new();
    private readonly List<SpriteRenderer> sprites = new();
    private Texture2D? softDot;
    private Vector3[] stripPoints = new Vector3[64];
    private float[] stripT = new float[64];

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        static Program[] Pair(string vertex, string fragment, string name)
        {
            string Fog(string source) => LitShader.Define(source, "FOG");
            string Coloured(string source) => LitShader.Define(source, "VERTEX_COLOR");
            Program clear = new(Coloured(vertex), Coloured(fragment), name), fogged = new(Coloured(Fog(vertex)), Coloured(Fog(fragment)), name + " fogged");
            return [clear, fogged];
        }
        glossy = Pair(LitShader.Vertex, LitShader.Fragment, "glossy");
        matte = Pair(LitShader.MatteVertex(true), LitShader.MatteFragment(true), "matte");
        plain = Pair(LitShader.MatteVertex(false), LitShader.MatteFragment(false), "untextured matte");
        programs = [.. glossy, .. matte, .. plain];
        nearFirst = NearFirst;
    }

    /// <summary>
    /// How far the farthest corner of a world box (centre and half size) is from the eye, squared: the
    /// opaque parts' sort key. A small part in front comes before a big one around it, so a ground
    /// plane under the whole map is drawn after the road on it, not between the road's pieces.
    /// </summary>
    internal static float FarDistanceSquared(Vector3 eye, Vector3 centre, Vector3 extent) =>
        (Vector3.Abs(centre - eye) + extent).LengthSquared();

    /// <summary>Opaque order: render queue first (decals drawn over what they lie on), then near to far
    /// by the farthest corner (<see cref="FarDistanceSquared"/>), then the order they were found in (a
    /// mesh's submeshes keep theirs).</summary>
    private static int NearFirst((MeshRenderer Renderer, int Submesh, int Chunk, float Distance, int Found) a, (MeshRenderer Renderer, int Submesh, int Chunk, float Distance, int Found) b)
    {
        var q = a.Renderer.SharedMaterials[a.Submesh].RenderQueue.CompareTo(b.Renderer.SharedMaterials[b.Submesh].RenderQueue);
        if (q != 0) return q;
        var d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Found.CompareTo(b.Found);
    }

    /// <summary>1 when the camera being drawn may show fog (the fogged programs), 0 when fog can reach none of its pixels.</summary>
    private int fogged;

    /// <summary>
    /// Whether a fog starting at <paramref name="fogStart"/> can reach a pixel of a camera whose view
    /// holds only what lies between heights <paramref name="minY"/> and <paramref name="maxY"/>: whether
    /// the part of its view volume in that band reaches farther from the eye. That part is the volume cut
    /// by the band's two planes; its farthest point is one of its corners, which are the volume's own
    /// corners inside the band and the points where its edges cross the planes.
    /// </summary>
    internal static bool FogReaches(Camera cam, float aspect, float minY, float maxY, float fogStart)
    {
        if (minY > maxY) return false;
        Span<Vector3> c = stackalloc Vector3[8];
        var rot = cam.Transform.Rotation;
        var eye = cam.Transform.Position;
        var tan = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var d = i < 4 ? cam.NearClipPlane : cam.FarClipPlane;
            float sx = (i & 1) == 0 ? -1 : 1, sy = (i & 2) == 0 ? -1 : 1;
            var local = cam.Orthographic
                ? new Vector3(sx * cam.OrthographicSize * aspect, sy * cam.OrthographicSize, d)
                : new Vector3(sx * tan * aspect * d, sy * tan * d, d);
            c[i] = eye + Vector3.Transform(local, rot);
        }
        var far = 0f;
        for (var i = 0; i < 8; i++)
            if (c[i].Y >= minY && c[i].Y <= maxY) far = MathF.Max(far, Vector3.Distance(eye, c[i]));
        // The twelve edges: four round the near face, four round the far face, four from near to far.
        ReadOnlySpan<(int A, int B)> edges = [(0, 1), (1, 3), (3, 2), (2, 0), (4, 5), (5, 7), (7, 6), (6, 4), (0, 4), (1, 5), (2, 6), (3, 7)];
        foreach (var (a, b) in edges)
        {
            var p = c[a]; var q = c[b];
            foreach (var y in (ReadOnlySpan<float>)[minY, maxY])
            {
                if ((p.Y - y) * (q.Y - y) > 0 || p.Y == q.Y) continue;
                var at = Vector3.Lerp(p, q, (y - p.Y) / (q.Y - p.Y));
                far = MathF.Max(far, Vector3.Distance(eye, at));
            }
        }
        // A margin for the rounding of the pixels' positions.
        return far > fogStart - 0.01f;
    }

    /// <summary>Mesh draw calls of the last <see cref="Draw"/>.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Draws every enabled camera in depth order; with no camera the frame is cleared black.</summary>
    /// <param name="bottom">Rows at the bottom of the frame that a layer covers whole afterwards: not drawn.</param>
    /// <param name="top">The same at the top.</param>
    public void Draw(int width, int height, int bottom = 0, int top = 0)
    {
        MeshDraws = 0;
        var world = World.Current.FindSystem<RenderWorld>();
        var cams = world?.Cameras;
        if (world == null || cams == null || cams.Count == 0)
        {
            Rl.ClearBackground(new R.Color(0, 0, 0, 255));
            return;
        }
        // The back buffer holds nothing useful after a swap: start from black unless the first camera clears it.
        if (cams[0].ClearFlags != CameraClearFlags.SolidColor) Rl.ClearBackground(new R.Color(0, 0, 0, 255));
        if (bottom < 0 || top < 0 || bottom + top >= height) bottom = top = 0;
        for (var i = 0; i < cams.Count; i++) DrawCamera(world, cams[i], width, height, bottom, top);
    }

    /// <summary>
    /// Turns a projection of the whole frame into one of its rows between <paramref name="bottom"/>
    /// and <paramref name="top"/> rows in from the edges, for a viewport of just those rows: each
    /// point lands on the pixel it lands on in the whole frame.
    /// </summary>
    internal static Matrix4x4 BandProjection(in Matrix4x4 proj, int height, int bottom, int top)
    {
        if (bottom == 0 && top == 0) return proj;
        float s = (float)(height - bottom - top) / height, c = (float)(bottom - top) / height;
        // y' = (y - c w) / s in clip space, row-vector form.
        var band = Matrix4x4.Identity;
        band.M22 = 1 / s;
        band.M42 = -c / s;
        return proj * band;
    }

    private void DrawCamera(RenderWorld world, Camera cam, int width, int height, int bottom, int top)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rl.ClearBackground(ToRl(cam.BackgroundColor.WithAlpha(1)));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        var aspect = height <= 0 ? 1f : (float)width / height;
        var view = cam.ViewMatrix;
        var proj = BandProjection(cam.Projection(aspect), height, bottom, top);
        Rlgl.DrawRenderBatchActive();
        if (bottom != 0 || top != 0) Rlgl.Viewport(0, bottom, width, height - bottom - top);
        Rlgl.MatrixMode(R.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(R.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        SetFrameUniforms(world, cam);
        var camPos = cam.Transform.Position;
        var frustum = new Frustum(view * proj);
        transparent.Clear();
        opaque.Clear();
        float minY = float.MaxValue, maxY = float.MinValue;
        var renderers = world.meshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !cam.Draws(r.GameObject)) continue;
            var mats = r.SharedMaterials;
            var parts = cache.Get(r.Mesh!);
            var model = r.Transform.LocalToWorld;
            for (var s = 0; s < parts.Length && s < mats.Length; s++)
            {
                var chunks = parts[s];
                if (mats[s].Blend != BlendMode.Opaque)
                {
                    if (chunks.Length > 0) transparent.Add((r, s, Vector3.DistanceSquared(camPos, model.Translation)));
                    for (var c = 0; c < chunks.Length; c++)
                        if (frustum.Sees(model, chunks[c].Min, chunks[c].Max, out var mid, out var half))
                            (minY, maxY) = (MathF.Min(minY, mid.Y - half.Y), MathF.Max(maxY, mid.Y + half.Y));
                    continue;
                }
                for (var c = 0; c < chunks.Length; c++)
                    if (frustum.Sees(model, chunks[c].Min, chunks[c].Max, out var centre, out var extent))
                    {
                        opaque.Add((r, s, c, FarDistanceSquared(camPos, centre, extent), opaque.Count));
                        (minY, maxY) = (MathF.Min(minY, centre.Y - extent.Y), MathF.Max(maxY, centre.Y + extent.Y));
                    }
            }
        }
        fogged = RenderSettings.Fog && FogReaches(cam, aspect, minY, maxY, RenderSettings.FogStartDistance) ? 1 : 0;
        // Near to far, so the depth test turns away hidden pixels before they are shaded.
        opaque.Sort(nearFirst);
        BeginParts();
        for (var i = 0; i < opaque.Count; i++)
        {
            var (r, s, c, _, _) = opaque[i];
            var chunk = cache.Get(r.Mesh!)[s][c];
            DrawPart(chunk.Mesh, r.SharedMaterials[s], r.Transform.LocalToWorld, chunk.Closed);
        }
        EndParts();

        DrawSprites(world, cam);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, s, _) in transparent)
            {
                var mat = r.SharedMaterials[s];
                var chunks = cache.Get(r.Mesh!)[s];
                var model = r.Transform.LocalToWorld;
                if (mat.Blend == BlendMode.Additive) Rl.BeginBlendMode(R.BlendMode.Additive);
                BeginParts();
                foreach (var chunk in chunks)
                    if (frustum.Sees(model, chunk.Min, chunk.Max, out _)) DrawPart(chunk.Mesh, mat, model);
                EndParts();
                if (mat.Blend == BlendMode.Additive) Rl.EndBlendMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawLines(world, cam);
        DrawTrails(world, cam);
        DrawParticles(world, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rl.EndMode3D();
        if (bottom != 0 || top != 0) Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws a piece of submesh <paramref name="submesh"/> of <paramref name="r"/> into one pixel of
    /// what is bound, in the state its real draw has (depth test, blending, with fog or without), so
    /// the driver compiles what that draw needs now instead of in the frame that first shows it:
    /// at most one new state (milliseconds on a software driver), so a caller can spread them over
    /// frames. Whatever is drawn over that pixel hides it.
    /// </summary>
    internal void Warm(MeshRenderer r, int submesh, bool fog)
    {
        if (r.Mesh == null) return;
        var parts = cache.Get(r.Mesh);
        var mats = r.SharedMaterials;
        if (submesh < 0 || submesh >= parts.Length || submesh >= mats.Length) return;
        var mat = mats[submesh];
        if (parts[submesh].Length == 0 || mat == null) return;
        var draws = MeshDraws;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (mat.Blend != BlendMode.Opaque) Rlgl.DisableDepthMask();
        if (mat.Blend == BlendMode.Additive) Rl.BeginBlendMode(R.BlendMode.Additive);
        // The view decides which program its frames take: the fogged one or not.
        var kept = fogged;
        fogged = fog ? 1 : 0;
        BeginParts();
        DrawPart(parts[submesh][0].Mesh, mat, r.Transform.LocalToWorld, mat.Blend == BlendMode.Opaque ? parts[submesh][0].Closed : 0);
        EndParts();
        fogged = kept;
        if (mat.Blend == BlendMode.Additive) Rl.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        if (mat.Blend != BlendMode.Opaque) Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        MeshDraws = draws;
    }

    /// <summary>The light, ambient colour, eye and fog of the frame being drawn, as every program takes them.</summary>
    private Vector3 frameLightDir, frameLightColor, frameAmbient, frameEye;
    private Vector4 frameFogColor;
    private Vector2 frameFogRange;

    private void SetFrameUniforms(RenderWorld world, Camera cam)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Vector3 color = Vector3.Zero;
        var lights = world.lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            dir = l.Direction;
            color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        var amb = RenderSettings.AmbientColor;
        var fog = RenderSettings.FogColor;
        frameLightDir = dir;
        frameLightColor = color;
        frameAmbient = new Vector3(amb.R, amb.G, amb.B);
        frameEye = cam.Transform.Position;
        frameFogColor = new Vector4(fog.R, fog.G, fog.B, RenderSettings.Fog ? 1 : 0);
        frameFogRange = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        foreach (var p in programs)
            if (p.Loaded) SetFrameUniforms(p);
        // What a mesh without colours reads for them (raylib's batches leave it alone).
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(ColourAttribute, &white, (int)R.ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>The frame's values into one program (every loaded one each frame, and one loaded mid-frame).</summary>
    private void SetFrameUniforms(Program p)
    {
        Rl.SetShaderValue(p.Shader, p.LightDir, frameLightDir, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.LightColor, frameLightColor, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.Ambient, frameAmbient, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.ViewPos, frameEye, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.FogColor, frameFogColor, R.ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(p.Shader, p.FogRange, frameFogRange, R.ShaderUniformDataType.Vec2);
    }

    /// <summary>The program and texture that <see cref="DrawPart"/> left bound (none after <see cref="EndParts"/>).</summary>
    private Program? boundProgram;
    private uint boundTexture;
    private Matrix4x4 viewRl, projectionRl;
    private bool viewMirrors;
    /// <summary>The faces <see cref="Cull"/> has GL skip now: 0 none, 1 back, -1 front.</summary>
    private int culling;

    /// <summary>Takes the camera's matrices for the mesh draws that follow (raylib's column-major form).</summary>
    private void BeginParts()
    {
        viewRl = Rlgl.GetMatrixModelview();
        projectionRl = Rlgl.GetMatrixProjection();
        viewMirrors = Determinant3(viewRl) < 0;
        boundProgram = null;
        boundTexture = 0;
        culling = 0;
    }

    /// <summary>The determinant of a matrix's 3x3 part: negative when it mirrors.</summary>
    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>
    /// Skips the back faces of a closed part (<see cref="GpuCache.ClosedWinding"/>): llvmpipe then
    /// drops them before binning them into tiles. The GL state changes only when the next part needs
    /// another; a mirroring placement turns which faces are at the back.
    /// </summary>
    private void Cull(int closed, in Matrix4x4 model)
    {
        if (closed != 0 && (Determinant3(model) < 0) != viewMirrors) closed = -closed;
        // Closed +1 (normals out by the right-hand rule) faces the front of GL's window order.
        if (closed == culling) return;
        if (closed == 0)
        {
            Rlgl.DisableBackfaceCulling();
            if (culling < 0) Rlgl.SetCullFace(1);
        }
        else
        {
            if (culling == 0) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(closed > 0 ? 1 : 0);
        }
        culling = closed;
    }

    /// <summary>Leaves GL as raylib's own draws expect it: no program, vertex array or texture bound.</summary>
    private void EndParts()
    {
        Cull(0, Matrix4x4.Identity);
        if (boundProgram == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = null;
        boundTexture = 0;
    }

    /// <summary>
    /// One mesh draw, as raylib's DrawMesh makes it (the same uniforms and matrices, worked out by
    /// raylib's own maths), but keeping the program and texture bound from one draw to the next:
    /// unbinding them after every draw made the GL driver set its whole state up again each time.
    /// </summary>
    private void DrawPart(R.Mesh part, Rendering.Material mat, Matrix4x4 model, int closed = 0)
    {
        // Unlit surfaces have no highlight either: the cheap programs draw them exactly, and a plain
        // white texture need not be sampled at all. A mesh without vertex colours has its colour
        // attribute at constant white.
        var texture = cache.Get(mat.MainTexture, out var plainWhite);
        var p = (mat.Glossy && !mat.Unlit ? glossy : plainWhite ? plain : matte)[fogged];
        if (p.Load()) SetFrameUniforms(p);
        if (boundProgram != p)
        {
            Rlgl.EnableShader(p.Shader.Id);
            boundProgram = p;
        }
        var c = mat.Color.ToBytes();
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Uniform(p.Diffuse, diffuse, R.ShaderUniformDataType.Vec4);
        var st = new Vector4(mat.MainTextureScale.X, mat.MainTextureScale.Y, mat.MainTextureOffset.X, mat.MainTextureOffset.Y);
        Uniform(p.Uv, st, R.ShaderUniformDataType.Vec4);
        var e = mat.EmissionEnabled ? mat.EmissionColor : Color.Black;
        Uniform(p.Emission, new Vector3(e.R, e.G, e.B), R.ShaderUniformDataType.Vec3);
        Uniform(p.Unlit, mat.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
        // raylib matrices are column-major: the transpose of System.Numerics' row-vector form.
        var matModel = Matrix4x4.Transpose(model);
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, matModel);
        if (p.Normal >= 0) Rlgl.SetUniformMatrix(p.Normal, Raylib_cs.Raymath.MatrixTranspose(Raylib_cs.Raymath.MatrixInvert(matModel)));
        var mvp = Raylib_cs.Raymath.MatrixMultiply(Raylib_cs.Raymath.MatrixMultiply(matModel, viewRl), projectionRl);
        Rlgl.SetUniformMatrix(p.Mvp, mvp);
        if (texture.Id != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            boundTexture = texture.Id;
        }
        Rlgl.EnableVertexArray(part.VaoId);
        Cull(closed, model);
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        MeshDraws++;
    }

    /// <summary>raylib's attribute location of the vertex colour in every program it links.</summary>
    private const int ColourAttribute = 3;

    private static void Uniform<T>(int location, T value, R.ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    private void DrawSprites(RenderWorld world, Camera cam)
    {
        sprites.Clear();
        var all = world.spriteRenderers;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.IsActiveAndEnabled && s.Sprite != null && cam.Draws(s.GameObject)) sprites.Add(s);
        }
        if (sprites.Count == 0) return;
        sprites.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var sp = s.Sprite!;
            var tex = cache.Get(sp.Texture);
            float tw = Math.Max(1, sp.Texture.Width), th = Math.Max(1, sp.Texture.Height);
            float u0 = sp.Rect.Left / tw, u1 = sp.Rect.Right / tw, vTop = sp.Rect.Top / th, vBottom = sp.Rect.Bottom / th;
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (vTop, vBottom) = (vBottom, vTop);
            var size = sp.WorldSize;
            float x0 = -sp.Pivot.X * size.X, x1 = x0 + size.X, y0 = -sp.Pivot.Y * size.Y, y1 = y0 + size.Y;
            Vector3 P(float x, float y)
            {
                if (!s.Billboard) return s.Transform.TransformPoint(new Vector3(x, y, 0));
                var scale = s.Transform.LossyScale;
                return s.Transform.Position + camRight * x * scale.X + camUp * y * scale.Y;
            }
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(R.DrawMode.Quads);
            Colour(s.Color);
            Vert(P(x0, y1), u0, vTop);
            Vert(P(x0, y0), u0, vBottom);
            Vert(P(x1, y0), u1, vBottom);
            Vert(P(x1, y1), u1, vTop);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderWorld world, Camera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Each billboard is drawn half its size nearer the camera, so a particle next to the road or
        // a car is not cut in half by their depth.
        var towards = -cam.Transform.Forward;
        var systems = world.particleSystems;
        for (var n = 0; n < systems.Count; n++)
        {
            var ps = systems[n];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !cam.Draws(ps.GameObject)) continue;
            var mat = ps.Material;
            var tex = mat?.MainTexture != null ? cache.Get(mat.MainTexture) : cache.Get(SoftDot());
            var additive = mat?.Blend == BlendMode.Additive;
            if (additive) Rl.BeginBlendMode(R.BlendMode.Additive);
            var tint = mat?.Color ?? Color.White;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(R.DrawMode.Quads);
            var span = ps.Particles;
            for (var i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var half = ps.SizeOf(p) * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Position + towards * half;
                Colour(ps.ColorOf(p) * tint);
                Vert(c - r + u, 0, 0);
                Vert(c - r - u, 0, 1);
                Vert(c + r - u, 1, 1);
                Vert(c + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (additive) Rl.EndBlendMode();
        }
    }

    private void DrawTrails(RenderWorld world, Camera cam)
    {
        var trails = world.trails;
        for (var j = 0; j < trails.Count; j++)
        {
            var t = trails[j];
            if (!t.IsActiveAndEnabled || !cam.Draws(t.GameObject)) continue;
            var n = t.PositionCount;
            var withHead = t.Emitting && n > 0 && Vector3.DistanceSquared(t.GetPosition(n - 1), t.Transform.Position) > 1e-8f;
            var total = n + (withHead ? 1 : 0);
            if (total < 2) continue;
            EnsureStrip(total);
            // Newest first, so 0 on the width and colour curves is the head.
            var k = 0;
            if (withHead) { stripPoints[k] = t.Transform.Position; stripT[k++] = 0; }
            for (var i = n - 1; i >= 0; i--) { stripPoints[k] = t.GetPosition(i); stripT[k++] = t.GetAge01(i); }
            DrawStrip(cam, total, t.Alignment, t.Transform.Forward, t.Material, false, t, null, StripStyle.Default);
        }
    }

    private void DrawLines(RenderWorld world, Camera cam)
    {
        var lines = world.lines;
        for (var j = 0; j < lines.Count; j++)
        {
            var l = lines[j];
            if (!l.IsActiveAndEnabled || !cam.Draws(l.GameObject) || l.PositionCount < 2) continue;
            var visible = l.VisibleFraction;
            var alpha = l.AlphaFactor;
            if (visible <= 0 || alpha <= 0) continue;
            var n = l.PositionCount;
            EnsureStrip(n + 1);
            // The drawn part ends at the visible fraction of the line's parameter, cut inside a segment.
            var k = 0;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / (n - 1);
                var p = l.GetWorldPosition(i);
                if (t <= visible || l.Loop) { stripPoints[k] = p; stripT[k++] = t; continue; }
                var tPrev = stripT[k - 1];
                var f = (visible - tPrev) / (t - tPrev);
                if (f > 1e-4f) { stripPoints[k] = Vector3.Lerp(stripPoints[k - 1], p, f); stripT[k++] = visible; }
                break;
            }
            if (k < 2) continue;
            var style = new StripStyle(l.UsesTexture, alpha, l.TextureMode == LineTextureMode.Tile ? MathF.Max(1e-3f, l.TileLength) : 0f, l.RoundCaps);
            DrawStrip(cam, k, l.Alignment, l.Transform.Forward, l.Material, l.Loop, null, l, style);
        }
    }

    /// <summary>How a line's strip is textured and closed.</summary>
    private readonly record struct StripStyle(bool UseTexture, float Alpha, float TileLength, bool RoundCaps)
    {
        public static readonly StripStyle Default = new(true, 1f, 0f, false);
    }

    private void EnsureStrip(int n)
    {
        if (stripPoints.Length >= n) return;
        var size = Math.Max(n, stripPoints.Length * 2);
        stripPoints = new Vector3[size];
        stripT = new float[size];
    }

    private void DrawStrip(Camera cam, int n, LineAlignment align, Vector3 facing, Rendering.Material? mat, bool loop, TrailRenderer? trail, LineRenderer? line, StripStyle style)
    {
        var tex = cache.Get(style.UseTexture ? mat?.MainTexture : null);
        var tint = (mat?.Color ?? Color.White) * new Color(1, 1, 1, style.Alpha);
        var additive = mat?.Blend == BlendMode.Additive;
        if (additive) Rl.BeginBlendMode(R.BlendMode.Additive);
        var camPos = cam.Transform.Position;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(R.DrawMode.Quads);
        var segments = loop ? n : n - 1;
        Vector3 prevL = default, prevR = default, prevP = default;
        Color prevC = default;
        float prevV = 0, distance = 0;
        for (var i = 0; i <= segments; i++)
        {
            var idx = i % n;
            var p = stripPoints[idx];
            var before = stripPoints[loop ? (idx - 1 + n) % n : Math.Max(0, idx - 1)];
            var after = stripPoints[loop ? (idx + 1) % n : Math.Min(n - 1, idx + 1)];
            var tangent = after - before;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            var normal = align == LineAlignment.View ? camPos - p : facing;
            var side = Vector3.Cross(tangent, normal);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            var t = i == segments && loop ? 1f : stripT[idx];
            var half = (trail?.WidthAt(t) ?? line!.WidthAt(t)) * 0.5f;
            var l = p - side * half;
            var r = p + side * half;
            var c = (trail?.ColorAt(t) ?? line!.ColorAt(t)) * tint;
            if (i > 0) distance += Vector3.Distance(prevP, p);
            var v = style.TileLength > 0 ? distance / style.TileLength : t;
            if (i > 0)
            {
                Colour(prevC); Vert(prevL, 0, prevV);
                Colour(c); Vert(l, 0, v);
                Colour(c); Vert(r, 1, v);
                Colour(prevC); Vert(prevR, 1, prevV);
            }
            prevL = l; prevR = r; prevC = c; prevV = v; prevP = p;
        }
        Rlgl.End();
        if (style.RoundCaps && !loop && n >= 2 && line != null)
        {
            Cap(cam, align, facing, stripPoints[0], stripPoints[0] - stripPoints[1], line.WidthAt(stripT[0]) * 0.5f, line.ColorAt(stripT[0]) * tint, 0);
            Cap(cam, align, facing, stripPoints[n - 1], stripPoints[n - 1] - stripPoints[n - 2], line.WidthAt(stripT[n - 1]) * 0.5f, line.ColorAt(stripT[n - 1]) * tint, prevV);
        }
        Rlgl.SetTexture(0);
        if (additive) Rl.EndBlendMode();
    }

    /// <summary>A half disc closing a line end, bulging along <paramref name="outward"/>.</summary>
    private static void Cap(Camera cam, LineAlignment align, Vector3 facing, Vector3 p, Vector3 outward, float half, Color c, float v)
    {
        if (half <= 0 || outward.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(outward);
        var normal = align == LineAlignment.View ? cam.Transform.Position - p : facing;
        var side = Vector3.Cross(dir, normal);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        const int steps = 10;
        Rlgl.Begin(R.DrawMode.Triangles);
        Colour(c);
        for (var s = 0; s < steps; s++)
        {
            var a0 = MathF.PI * s / steps;
            var a1 = MathF.PI * (s + 1) / steps;
            var p0 = p + (side * MathF.Cos(a0) + dir * MathF.Sin(a0)) * half;
            var p1 = p + (side * MathF.Cos(a1) + dir * MathF.Sin(a1)) * half;
            Vert(p, 0.5f, v);
            Vert(p1, 0.5f + 0.5f * MathF.Cos(a1), v);
            Vert(p0, 0.5f + 0.5f * MathF.Cos(a0), v);
        }
        Rlgl.End();
    }

    private Texture2D SoftDot()
    {
        if (softDot != null) return softDot;
        const int size = 32;
        var t = new Texture2D(size, size, "particle");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var a = Mathx.Clamp01(1 - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.WrapMode = TextureWrapMode.Clamp;
        t.Apply();
        return softDot = t;
    }

    private static void Colour(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Vert(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static R.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new R.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var p in programs) p.Unload();
    }
}

/// <summary>The six planes of a camera's view volume, for skipping boxes wholly outside it.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <param name="viewProjection">World to clip space, row-vector form (point x matrix).</param>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c3 + c0; right = c3 - c0; bottom = c3 + c1; top = c3 - c1;
        // -w <= z: the looser of the two depth conventions, so nothing visible is ever dropped.
        near = c3 + c2; far = c3 - c2;
    }

    /// <summary>False when the box (mesh space, placed by <paramref name="model"/>) lies wholly outside; its world centre either way.</summary>
    public bool Sees(in Matrix4x4 model, Vector3 min, Vector3 max, out Vector3 centre) => Sees(model, min, max, out centre, out _);

    /// <summary>As <see cref="Sees(in Matrix4x4, Vector3, Vector3, out Vector3)"/>, with the half size of the world box around it.</summary>
    public bool Sees(in Matrix4x4 model, Vector3 min, Vector3 max, out Vector3 centre, out Vector3 extent)
    {
        var mid = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        centre = Vector3.Transform(mid, model);
        extent = new Vector3(
            MathF.Abs(model.M11) * half.X + MathF.Abs(model.M21) * half.Y + MathF.Abs(model.M31) * half.Z,
            MathF.Abs(model.M12) * half.X + MathF.Abs(model.M22) * half.Y + MathF.Abs(model.M32) * half.Z,
            MathF.Abs(model.M13) * half.X + MathF.Abs(model.M23) * half.Y + MathF.Abs(model.M33) * half.Z);
        return Inside(left, centre, extent) && Inside(right, centre, extent) && Inside(bottom, centre, extent)
            && Inside(top, centre, extent) && Inside(near, centre, extent) && Inside(far, centre, extent);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0;
}
