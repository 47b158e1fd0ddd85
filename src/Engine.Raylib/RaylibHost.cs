using System.Numerics;
using Engine.Audio;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Desktop;

public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Dravik";
    public bool Resizable { get; init; } = true;
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>PNG written from the last frame when <see cref="RaylibHost.Run"/> ends.</summary>
    public string? ScreenshotOnExit { get; init; }
    /// <summary>Skip the sound device (tests); the game runs on the silent backend.</summary>
    public bool NoAudio { get; init; }
    /// <summary>Frames never wait for <see cref="Time.TargetFrameRate"/> (tests that step time themselves).</summary>
    public bool Unthrottled { get; init; }
    /// <summary>The window is never shown (it is drawn all the same, with the same formats).</summary>
    public bool Hidden { get; init; }
    /// <summary>World seconds the next frame of <see cref="RaylibHost.Run"/> advances, asked before each, whatever it takes (null: the measured frame time).</summary>
    public Func<float>? FrameTime { get; init; }
}

/// <summary>
/// Runs the world's frames in a window and draws them: input, one world tick, the 3D pass for every
/// camera, then the screen-space layers, straight into the window's back buffer. A screenshot draws
/// the last frame's world again into an off-screen target (made only then) and reads that, since
/// the back buffer is gone after the swap. One per process.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly List<IDrawLayer> layers = new();
    private readonly List<IDrawLayer> drawing = new();
    private readonly GpuCache cache = new();
    private SceneRenderer? renderer;
    private R.RenderTexture2D target;
    private RaylibAudioBackend? audio;
    private bool open;
    private bool quitRequested;
    private bool focused = true;
    private bool minimized;
    private int appliedFps = -1;
    private readonly HeapTrim trim = new();

    public RaylibHost(RaylibHostOptions? options = null)
    {
        Options = options ?? new RaylibHostOptions();
        if (Current != null) throw new InvalidOperationException("Only one window host can exist.");
        if (!Display.IsAvailable(out var message)) throw new NoDisplayException(message);
        ResetWorld(Options.Seed);
        Rl.SetTraceLogLevel(R.TraceLogLevel.Warning);
        var flags = (R.ConfigFlags)0;
        if (Options.Resizable) flags |= R.ConfigFlags.ResizableWindow;
        if (Options.Hidden) flags |= R.ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Rl.IsWindowReady()) throw new NoDisplayException("No display: the window could not be created. " + Display.Hint);
        open = true;
        (GlRenderer, GlVersion) = GlStrings.Read();
        Current = this;
        Rl.SetExitKey(R.KeyboardKey.Null);
        Rl.SetWindowMinSize(180, 320);
        Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        renderer = new SceneRenderer(cache);
        if (!Options.NoAudio) audio = RaylibAudioBackend.TryCreate();
        AudioEngine.Backend = audio != null ? audio : new NullAudioBackend();
    }

    public static RaylibHost? Current { get; private set; }
    public RaylibHostOptions Options { get; }
    /// <summary>GPU copies of textures and meshes; draw layers fetch their textures here.</summary>
    public GpuCache Textures => cache;
    public bool HasSound => audio != null;
    /// <summary>The GL driver's renderer string (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), empty when unknown.</summary>
    public string GlRenderer { get; } = "";
    /// <summary>The GL version string, which names the driver's release (for example "4.5 (Compatibility Profile) Mesa 22.3.6").</summary>
    public string GlVersion { get; } = "";
    public int FramesRun { get; private set; }
    /// <summary>Input and world tick of the last frame (scene loads and starts included), in ms.</summary>
    public double LastUpdateMilliseconds { get; private set; }
    /// <summary>Work time of the last frame (input, world tick, drawing; not the buffer swap or the frame-rate wait), in ms.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Mesh draw calls of the last frame (chunks off screen are not drawn).</summary>
    public int LastMeshDraws => renderer?.MeshDraws ?? 0;

    /// <summary>Has the driver make ready what drawing one submesh of <paramref name="meshRenderer"/>, with fog or without, needs (see <see cref="SceneRenderer.Warm"/>); call it from a layer drawn under the UI.</summary>
    public void Warm(Engine.Rendering.MeshRenderer meshRenderer, int submesh, bool fog) => renderer?.Warm(meshRenderer, submesh, fog);

    /// <summary>Starts a fresh world (as a new headless host does) keeping the window.</summary>
    public void ResetWorld(int? seed = null)
    {
        World.Reset();
        Engine.Input.Reset();
        if (seed.HasValue) Rng.Seed(seed.Value); else Rng.Reseed();
        Rendering.RenderSettings.Reset();
        if (open) Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        else Screen.SetSize(Options.Width, Options.Height);
    }

    public void AddLayer(IDrawLayer layer)
    {
        if (layers.Contains(layer)) return;
        layers.Add(layer);
        layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IDrawLayer layer) => layers.Remove(layer);

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Loads the scene (when given) and runs frames until the window closes, Quit, or the frame limit.</summary>
    public int Run(string? firstScene = null)
    {
        if (firstScene != null) SceneManager.LoadSceneNow(firstScene);
        double busy = 0;
        while (!quitRequested && !Rl.WindowShouldClose())
        {
            Frame(Options.FrameTime?.Invoke());
            busy += LastFrameMilliseconds;
            if (Options.MaxFrames is { } max && FramesRun >= max) break;
        }
        if (FramesRun > 0) Log.Info($"{FramesRun} frames, {busy / FramesRun:F2} ms a frame of update and drawing");
        // The picture first: quit handlers may change what the world shows.
        if (Options.ScreenshotOnExit is { } path) SaveScreenshot(path);
        World.Current.SendApplicationQuit();
        return 0;
    }

    /// <summary>One frame: input, a world tick of <paramref name="dt"/> (default: the measured frame time), drawing.</summary>
    public void Frame(float? dt = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var fps = Options.Unthrottled ? 0 : Time.TargetFrameRate;
        if (fps != appliedFps)
        {
            appliedFps = fps;
            Rl.SetTargetFPS(Math.Max(0, appliedFps));
        }
        if (Rl.IsWindowResized()) Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        TrackFocus();
        InputBackend.Poll(Engine.Input.Feed);
        Engine.Input.BeginFrame();
        trim.Begin();
        World.Current.Tick(dt ?? Rl.GetFrameTime());
        trim.End();
        LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Draw(started);
        FramesRun++;
    }

    private void TrackFocus()
    {
        var f = Rl.IsWindowFocused();
        if (f != focused) { focused = f; World.Current.SendApplicationFocus(f); }
        var m = Rl.IsWindowMinimized();
        if (m != minimized) { minimized = m; World.Current.SendApplicationPause(m); }
    }

    private void Draw(long started)
    {
        cache.BeginFrame();
        Rl.BeginDrawing();
        DrawWorld(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        LastFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Rl.EndDrawing();
        audio?.Update();
    }

    /// <summary>The 3D pass and the layers, into whatever is bound (back buffer or target).</summary>
    private void DrawWorld(int w, int h)
    {
        // Rows a canvas layer covers whole are left out of the 3D pass; they are in render pixels.
        var band = (Bottom: 0, Top: 0);
        var renderSized = Rl.GetRenderWidth() == w && Rl.GetRenderHeight() == h;
        foreach (var layer in layers)
            if (layer is CanvasDrawer canvas && canvas.Prepare() is var b && renderSized) band = b;
        renderer!.Draw(w, h, band.Bottom, band.Top);
        // A layer may add or remove layers while drawing: draw from a copy.
        drawing.Clear();
        drawing.AddRange(layers);
        foreach (var layer in drawing)
        {
            try { layer.Draw(); }
            catch (Exception e) { Log.Error($"Draw layer {layer.GetType().Name}: {e}"); }
        }
    }

    /// <summary>Draws the world as it is now (the state the last frame showed) into the off-screen
    /// target, made or resized to the window, and returns it as an RGB image, top row first.</summary>
    private R.Image Capture()
    {
        int w = Math.Max(1, Rl.GetScreenWidth()), h = Math.Max(1, Rl.GetScreenHeight());
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Rl.UnloadRenderTexture(target);
            target = Rl.LoadRenderTexture(w, h);
        }
        Rl.BeginTextureMode(target);
        DrawWorld(w, h);
        Rl.EndTextureMode();
        var img = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFlipVertical(ref img);
        Rl.ImageFormat(ref img, R.PixelFormat.UncompressedR8G8B8);
        return img;
    }

    /// <summary>Resizes the window (tests of other window shapes); the next frame lays out for it.</summary>
    public void SetWindowSize(int width, int height)
    {
        Rl.SetWindowSize(width, height);
        Rl.PollInputEvents();
        Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>RGB pixels of the last frame, top row first.</summary>
    public unsafe (int Width, int Height, byte[] Rgb) ReadPixels()
    {
        var img = Capture();
        var bytes = new byte[img.Width * img.Height * 3];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        var result = (img.Width, img.Height, bytes);
        Rl.UnloadImage(img);
        return result;
    }

    /// <summary>Writes the last frame as a PNG (alpha dropped); false with an error logged when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Capture();
            var ok = Rl.ExportImage(img, full);
            Rl.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot '{full}' could not be written.");
            else Log.Info($"Screenshot saved: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        AudioEngine.Backend = new NullAudioBackend();
        audio?.Dispose();
        audio = null;
        renderer?.Dispose();
        cache.Dispose();
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        Rl.CloseWindow();
        open = false;
        Current = null;
    }
}
