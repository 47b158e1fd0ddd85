using System.Diagnostics;
using System.Numerics;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// The reference scene: a bare raylib program with nothing of the game in it. A ground plane and
/// twelve spinning cubes under one directional light plus ambient, shaded per pixel, at the
/// game's window size. The game's frame and start-up are measured against it.
/// </summary>
public sealed class BareScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 h = normalize(-lightDir + normalize(viewPos - fragPosition));
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * step(0.0, diff);
            vec3 rgb = colDiffuse.rgb * (vec3(0.35) + vec3(0.9) * diff) + vec3(spec);
            finalColor = vec4(rgb, colDiffuse.a);
        }
        """;

    private readonly R.Shader shader, defaultShader;
    private readonly R.Model plane, cube;
    private readonly int locLight, locView;
    private R.Camera3D camera;
    private float angle;

    /// <summary>The last frame's update and draw calls, before the buffer swap, in ms.</summary>
    public double LastWorkMilliseconds { get; private set; }

    /// <summary>Builds the scene in the open window.</summary>
    public BareScene()
    {
        shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        locLight = Rl.GetShaderLocation(shader, "lightDir");
        locView = Rl.GetShaderLocation(shader, "viewPos");
        plane = Rl.LoadModelFromMesh(Rl.GenMeshPlane(60, 120, 4, 8));
        cube = Rl.LoadModelFromMesh(Rl.GenMeshCube(1.6f, 1.6f, 1.6f));
        unsafe
        {
            defaultShader = plane.Materials[0].Shader;
            plane.Materials[0].Shader = shader;
            cube.Materials[0].Shader = shader;
        }
        // A race-like view: behind and above, looking down the road.
        camera = new R.Camera3D(new Vector3(0, 5, -9), new Vector3(0, 1, 6), Vector3.UnitY, 60, R.CameraProjection.Perspective);
        var light = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Rl.SetShaderValue(shader, locLight, light, R.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locView, camera.Position, R.ShaderUniformDataType.Vec3);
    }

    /// <summary>One whole frame: update (spin), draw, buffer swap.</summary>
    public void Frame(float dt)
    {
        var started = Stopwatch.GetTimestamp();
        angle += 90 * dt;
        Rl.BeginDrawing();
        DrawScene();
        LastWorkMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Rl.EndDrawing();
    }

    private void DrawScene()
    {
        Rl.ClearBackground(new R.Color(120, 170, 230, 255));
        Rl.BeginMode3D(camera);
        Rl.DrawModel(plane, new Vector3(0, 0, 30), 1, new R.Color(110, 160, 90, 255));
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -3.5f : 3.5f;
            var pos = new Vector3(side, 0.8f, 2 + i * 4.5f);
            Rl.DrawModelEx(cube, pos, Vector3.UnitY, angle + i * 30, Vector3.One, new R.Color(200, 60 + i * 12, 50, 255));
        }
        Rl.EndMode3D();
    }

    /// <summary>Draws the scene again into an off-screen target and writes it as a PNG (the back buffer is gone after the swap).</summary>
    public void SaveScreenshot(string path)
    {
        var target = Rl.LoadRenderTexture(Width, Height);
        Rl.BeginTextureMode(target);
        DrawScene();
        Rl.EndTextureMode();
        var img = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFlipVertical(ref img);
        Rl.ExportImage(img, path);
        Rl.UnloadImage(img);
        Rl.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        // The models share the shader: give them back the default one so it is freed once.
        unsafe
        {
            plane.Materials[0].Shader = defaultShader;
            cube.Materials[0].Shader = defaultShader;
        }
        Rl.UnloadShader(shader);
        Rl.UnloadModel(plane);
        Rl.UnloadModel(cube);
    }

    /// <summary>
    /// The reference program on its own: opens the window, draws <paramref name="frames"/> frames
    /// (no frame cap) and quits. It prints how long after the process start the first frame was on
    /// screen ("first frame N ms") and, when it quits, its peak memory ("Peak memory: N MB").
    /// </summary>
    public static int Run(int frames)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Rl.SetTraceLogLevel(R.TraceLogLevel.Warning);
        Rl.InitWindow(Width, Height, "Bare scene");
        if (!Rl.IsWindowReady()) { Console.Error.WriteLine("No display."); return 2; }
        using (var scene = new BareScene())
        {
            scene.Frame(0);
            var ms = (DateTime.UtcNow - started).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"first frame {ms:F1} ms"));
            for (var i = 1; i < frames; i++) scene.Frame(1 / 60f);
        }
        Rl.CloseWindow();
        Console.WriteLine(Engine.Desktop.PeakMemory.Line());
        return 0;
    }
}
