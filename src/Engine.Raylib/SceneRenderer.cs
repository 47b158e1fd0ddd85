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
    private R.Shader shader;
    private R.Material material;
    private int locUv, locEmission, locUnlit, locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange;
    private readonly List<(MeshRenderer Renderer, int Submesh, float Distance)> transparent = new();
    private readonly List<SpriteRenderer> sprites = new();
    private Texture2D? softDot;
    private Vector3[] stripPoints = new Vector3[64];
    private float[] stripT = new float[64];

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        shader = Rl.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Rl.IsShaderValid(shader)) Log.Error("The mesh shader did not compile; meshes draw with the default shader.");
        locUv = Rl.GetShaderLocation(shader, "uvTransform");
        locEmission = Rl.GetShaderLocation(shader, "emission");
        locUnlit = Rl.GetShaderLocation(shader, "unlit");
        locLightDir = Rl.GetShaderLocation(shader, "lightDir");
        locLightColor = Rl.GetShaderLocation(shader, "lightColor");
        locAmbient = Rl.GetShaderLocation(shader, "ambient");
        locViewPos = Rl.GetShaderLocation(shader, "viewPos");
        locFogColor = Rl.GetShaderLocation(shader, "fogColor");
        locFogRange = Rl.GetShaderLocation(shader, "fogRange");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draws every enabled camera in depth order; with no camera the frame is cleared black.</summary>
    public void Draw(int width, int height)
    {
        var world = World.Current.FindSystem<RenderWorld>();
        var cams = world?.Cameras;
        if (world == null || cams == null || cams.Count == 0)
        {
            Rl.ClearBackground(new R.Color(0, 0, 0, 255));
            return;
        }
        for (var i = 0; i < cams.Count; i++) DrawCamera(world, cams[i], width, height);
    }

    private void DrawCamera(RenderWorld world, Camera cam, int width, int height)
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
        var proj = cam.Projection(aspect);
        Rlgl.DrawRenderBatchActive();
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
        transparent.Clear();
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
                if (parts[s].VaoId == 0) continue;
                if (mats[s].Blend != BlendMode.Opaque)
                {
                    transparent.Add((r, s, Vector3.DistanceSquared(camPos, model.Translation)));
                    continue;
                }
                DrawPart(parts[s], mats[s], model);
            }
        }

        DrawSprites(world, cam);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, s, _) in transparent)
            {
                var mat = r.SharedMaterials[s];
                var parts = cache.Get(r.Mesh!);
                if (mat.Blend == BlendMode.Additive) Rl.BeginBlendMode(R.BlendMode.Additive);
                DrawPart(parts[s], mat, r.Transform.LocalToWorld);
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
        Rlgl.EnableBackfaceCulling();
    }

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
        Rl.SetShaderValue(shader, locLightDir, dir, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locLightColor, color, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locAmbient, new Vector3(amb.R, amb.G, amb.B), R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locViewPos, cam.Transform.Position, R.ShaderUniformDataType.Vec3);
        var fog = RenderSettings.FogColor;
        Rl.SetShaderValue(shader, locFogColor, new Vector4(fog.R, fog.G, fog.B, RenderSettings.Fog ? 1 : 0), R.ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, locFogRange, new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance), R.ShaderUniformDataType.Vec2);
    }

    private void DrawPart(R.Mesh part, Rendering.Material mat, Matrix4x4 model)
    {
        material.Maps[0].Texture = cache.Get(mat.MainTexture);
        material.Maps[0].Color = ToRl(mat.Color);
        var st = new Vector4(mat.MainTextureScale.X, mat.MainTextureScale.Y, mat.MainTextureOffset.X, mat.MainTextureOffset.Y);
        Rl.SetShaderValue(shader, locUv, st, R.ShaderUniformDataType.Vec4);
        var e = mat.EmissionEnabled ? mat.EmissionColor : Color.Black;
        Rl.SetShaderValue(shader, locEmission, new Vector3(e.R, e.G, e.B), R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locUnlit, mat.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
        // raylib matrices are column-major: the transpose of System.Numerics' row-vector form.
        Rl.DrawMesh(part, material, Matrix4x4.Transpose(model));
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
                Colour(ps.ColorOf(p) * tint);
                Vert(p.Position - r + u, 0, 0);
                Vert(p.Position - r - u, 0, 1);
                Vert(p.Position + r - u, 1, 1);
                Vert(p.Position + r + u, 1, 0);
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
            DrawStrip(cam, total, t.Alignment, t.Transform.Forward, t.Material, false, t, null);
        }
    }

    private void DrawLines(RenderWorld world, Camera cam)
    {
        var lines = world.lines;
        for (var j = 0; j < lines.Count; j++)
        {
            var l = lines[j];
            if (!l.IsActiveAndEnabled || !cam.Draws(l.GameObject) || l.PositionCount < 2) continue;
            var n = l.PositionCount;
            EnsureStrip(n);
            for (var i = 0; i < n; i++) { stripPoints[i] = l.GetWorldPosition(i); stripT[i] = n == 1 ? 0 : (float)i / (n - 1); }
            DrawStrip(cam, n, l.Alignment, l.Transform.Forward, l.Material, l.Loop, null, l);
        }
    }

    private void EnsureStrip(int n)
    {
        if (stripPoints.Length >= n) return;
        var size = Math.Max(n, stripPoints.Length * 2);
        stripPoints = new Vector3[size];
        stripT = new float[size];
    }

    private void DrawStrip(Camera cam, int n, LineAlignment align, Vector3 facing, Rendering.Material? mat, bool loop, TrailRenderer? trail, LineRenderer? line)
    {
        var tex = cache.Get(mat?.MainTexture);
        var tint = mat?.Color ?? Color.White;
        var additive = mat?.Blend == BlendMode.Additive;
        if (additive) Rl.BeginBlendMode(R.BlendMode.Additive);
        var camPos = cam.Transform.Position;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(R.DrawMode.Quads);
        var segments = loop ? n : n - 1;
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        float prevT = 0;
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
            if (i > 0)
            {
                Colour(prevC); Vert(prevL, 0, prevT);
                Colour(c); Vert(l, 0, t);
                Colour(c); Vert(r, 1, t);
                Colour(prevC); Vert(prevR, 1, prevT);
            }
            prevL = l; prevR = r; prevC = c; prevT = t;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (additive) Rl.EndBlendMode();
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
        if (shader.Id != 0) Rl.UnloadShader(shader);
        shader = default;
    }
}
