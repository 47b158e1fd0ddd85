/*
 * Draws small scenes in the shared window and checks the colour at chosen pixels. Each test
 * empties the world with Reset, builds a camera and a few objects, runs Frame and then reads the
 * picture back through Pixels, whose row 0 is the top. Reset has to come first because the window
 * outlives each test. Unlit materials are used where a pixel must match a material's colour, and a
 * lit one only where the shading itself is checked.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Host;

[Collection("Window")]
public sealed class HostRenderingTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Sky = new(0.10f, 0.20f, 0.60f);
    private static readonly Color BoxRed = new(0.90f, 0.10f, 0.10f);
    private static readonly Color PlaneGreen = new(0.20f, 0.70f, 0.25f);

    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, Color clear)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = clear;
        return cam;
    }

    private static MeshRenderer MakeMesh(string name, Mesh mesh, params Material[] materials)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    private void Log(string screenshot) => output.WriteLine($"screenshot saved at {screenshot}");

    [Fact]
    public void BoxOnPlane_ShowsTheBoxColourInTheMiddle_TheClearColourAbove_AndThePlaneBelow()
    {
        window.Reset();
        MakeCamera(new Vector3(0, 3, -8), new Vector3(0, 0.5f, 0), Sky);
        MakeMesh("plane", MeshFactory.Plane(12, 12), new Material("ground") { Color = PlaneGreen, Unlit = true });
        var box = MakeMesh("box", MeshFactory.Box(2f), new Material("box") { Color = BoxRed, Unlit = true });
        box.Transform.Position = new Vector3(0, 1, 0);

        window.Host.Frame(1 / 60f);
        Log(window.Screenshot("box-on-plane"));
        var px = new Pixels(window.Host);
        Assert.Equal((540, 960), (px.Width, px.Height));
        // The box is straight ahead of the camera, the sky fills the top corners, the plane the bottom ones.
        Assert.True(Pixels.Near(px[270, 480], BoxRed), $"centre {px[270, 480]}");
        Assert.True(Pixels.Near(px[5, 5], Sky), $"top-left {px[5, 5]}");
        Assert.True(Pixels.Near(px[534, 5], Sky), $"top-right {px[534, 5]}");
        Assert.True(Pixels.Near(px[5, 954], PlaneGreen), $"bottom-left {px[5, 954]}");
        Assert.True(Pixels.Near(px[534, 954], PlaneGreen), $"bottom-right {px[534, 954]}");
        // Disabling the renderer takes the box away.
        box.Enabled = false;
        window.Host.Frame(1 / 60f);
        // Pixels reads the frame in its constructor, so a new one is needed to see the change.
        Assert.False(Pixels.Near(new Pixels(window.Host)[270, 480], BoxRed));
    }

    [Fact]
    public void Lighting_MakesTheFaceTowardTheLightBrighter_AndEmissionBrightens()
    {
        window.Reset();
        MakeCamera(new Vector3(-4, 4, -6), new Vector3(0, 0, 0), Sky);
        var sun = new GameObject("sun");
        // Normalised, this direction is about (0, -0.37, 0.93). The cosine between the light and
        // the face normal is therefore 0.93 on the -Z face and 0.37 on the top, which is the gap
        // in brightness checked below.
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(0, -0.4f, 1));
        sun.AddComponent<Light>();
        var box = MakeMesh("box", MeshFactory.Box(3f), new Material("box") { Color = new Color(0.8f, 0.8f, 0.8f) });
        window.Host.Frame(1 / 60f);
        Log(window.Screenshot("lit-box"));
        var px = new Pixels(window.Host);
        // From this camera the box's -Z face covers (300, 560) and its top face (270, 330).
        var front = px[300, 560];
        var top = px[270, 330];
        output.WriteLine($"front face {front}, top face {top}");
        // The light travels along +Z: the -Z face (toward the camera) is lit, the top is at a grazing angle.
        Assert.True(front.R > top.R + 20, $"front {front} should be brighter than top {top}");

        box.Material!.EnableKeyword("_EMISSION");
        box.Material.SetColor("_EmissionColor", new Color(1, 1, 1));
        window.Host.Frame(1 / 60f);
        // Full white emission must saturate even the top face, the dimmer of the two, so that one
        // is sampled.
        Assert.True(Pixels.Near(new Pixels(window.Host)[270, 330], Color.White, 2));
    }

    /// <summary>
    /// The scale of 0.5 makes the plane span one of the two texels. At its centre u is 0.5 * 0.5 =
    /// 0.25 plus the offset: 0.25 is the red texel, 0.75 the blue one, and 1.25 wraps round to red
    /// again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(1f, 0f, true)]
    public void TextureOffset_SlidesTheAtlas(float offsetX, float offsetY, bool expectRed)
    {
        window.Reset();
        // Point filtering keeps the two texels from blending, so the sampled pixel is clearly red
        // or clearly blue.
        var atlas = new Texture2D(2, 1, "atlas") { FilterMode = FilterMode.Point };
        atlas.SetPixel(0, 0, new Color(1, 0, 0));
        atlas.SetPixel(1, 0, new Color(0, 0, 1));
        atlas.Apply();
        // The tiny Z in the target keeps the view from pointing exactly straight down, where it
        // would be parallel to the up axis and leave the camera's roll undefined.
        MakeCamera(new Vector3(0, 10, 0), new Vector3(0, 0, 0.001f), Sky);
        var quad = MakeMesh("quad", MeshFactory.Plane(40, 40), new Material("atlas") { MainTexture = atlas, Unlit = true, MainTextureScale = new Vector2(0.5f, 1f) });
        quad.Material!.SetTextureOffset("_MainTex", new Vector2(offsetX, offsetY));
        window.Host.Frame(1 / 60f);
        var px = new Pixels(window.Host)[270, 480];
        Assert.True(expectRed ? px.R > 200 && px.B < 50 : px.B > 200 && px.R < 50, $"offset {offsetX}: pixel {px}");
    }

    [Fact]
    public void LinesParticlesTrailsAndSprites_Draw()
    {
        window.Reset();
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-10, 2, 0), new Vector3(10, 2, 0) });
        line.WidthMultiplier = 0.5f;
        line.StartColor = line.EndColor = Color.White;

        var fx = new GameObject("fx");
        fx.Transform.Position = new Vector3(-2, -2, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        // With no steady rate and no speed, the one particle from Emit stays at the emitter, so
        // its place on screen can be worked out from the object's position.
        ps.RateOverTime = 0;
        ps.StartSpeedMin = ps.StartSpeedMax = 0;
        ps.StartSizeMin = ps.StartSizeMax = 1.5f;
        ps.StartColor = new Color(1, 1, 0);
        ps.Emit(1);

        var sprite = new GameObject("sprite");
        sprite.Transform.Position = new Vector3(2.5f, -2, 0);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(Texture2D.Solid(new Color(0, 1, 1), 100, 100));

        var car = new GameObject("car");
        var trail = car.AddComponent<TrailRenderer>();
        trail.StartWidth = trail.EndWidth = 0.6f;
        trail.StartColor = trail.EndColor = new Color(1, 0, 1);
        // Ten seconds far outlasts the 11 frames below (about 0.18 seconds), so the middle of the
        // trail is still there when the car has reached the end.
        trail.Time = 10;
        for (var i = 0; i <= 10; i++)
        {
            // Moves from x = -4 to x = 4 with a frame after each step, so the trail is laid along
            // the way. It passes x = 0, where the pixel is checked, at i = 5.
            car.Transform.Position = new Vector3(-4 + i * 0.8f, -4.5f, 0);
            window.Host.Frame(1 / 60f);
        }
        Log(window.Screenshot("effects"));
        var px = new Pixels(window.Host);
        // The projected point is used directly as a pixel index, so it must share the top-left
        // origin of Pixels. Column 270 is the middle of the window, where the line crosses x = 0.
        var lineY = (int)Camera.Main!.WorldToScreenPoint(new Vector3(0, 2, 0)).Y;
        Assert.True(Pixels.Near(px[270, lineY], Color.White, 3), $"line {px[270, lineY]}");
        var p = Camera.Main.WorldToScreenPoint(new Vector3(-2, -2, 0));
        var dot = px[(int)p.X, (int)p.Y];
        Assert.True(dot.R > 150 && dot.G > 150 && dot.B < 60, $"particle {dot}");
        var s = Camera.Main.WorldToScreenPoint(new Vector3(2.5f, -2, 0));
        Assert.True(Pixels.Near(px[(int)s.X, (int)s.Y], new Color(0, 1, 1), 3), $"sprite {px[(int)s.X, (int)s.Y]}");
        var t = Camera.Main.WorldToScreenPoint(new Vector3(0, -4.5f, 0));
        Assert.True(Pixels.Near(px[(int)t.X, (int)t.Y], new Color(1, 0, 1), 3), $"trail {px[(int)t.X, (int)t.Y]}");
    }

    /// <summary>
    /// Paints a 100 x 50 rectangle in the top-left corner and counts its calls, so the test can
    /// tell how often the layers were drawn.
    /// </summary>
    private sealed class Overlay : IDrawLayer
    {
        public int Order => 0;
        public int Calls;
        public void Draw()
        {
            Calls++;
            Raylib_cs.Raylib.DrawRectangle(0, 0, 100, 50, new Raylib_cs.Color(255, 128, 0, 255));
        }
    }

    [Fact]
    public void DrawLayers_PaintOverTheScene_InScreenPixels()
    {
        window.Reset();
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, Sky);
        var overlay = new Overlay();
        // The layer is added to the shared host, so the finally block takes it off again even when
        // a check fails.
        window.Host.AddLayer(overlay);
        try
        {
            window.Host.Frame(1 / 60f);
            Assert.Equal(1, overlay.Calls);
            // Reading the frame draws it again off screen, layers included.
            var px = new Pixels(window.Host);
            Assert.Equal(2, overlay.Calls);
            Assert.True(Pixels.Near(px[10, 10], new Color(1, 128 / 255f, 0), 1), $"overlay {px[10, 10]}");
            // Row 60 is just past the rectangle's height of 50, so the scene must show there.
            Assert.True(Pixels.Near(px[10, 60], Sky), $"below the overlay {px[10, 60]}");
        }
        finally { window.Host.RemoveLayer(overlay); }
    }
}
