using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>What the GPU cache frees when a scene changes, and that a freed or held picture still draws right.</summary>
[Collection("Window")]
public sealed class GpuCacheSceneTests(WindowFixture window)
{
    private static readonly Color Sky = new(0.10f, 0.20f, 0.60f);

    /// <summary>A scene of one camera over a plane that fills the window with <paramref name="texture"/>.</summary>
    private static void Register(string name, Func<Texture2D> texture, Func<Mesh> mesh)
    {
        SceneManager.Register(name, () =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 10, 0);
            cam.Transform.LookAt(new Vector3(0, 0, 0.001f));
            cam.AddComponent<Camera>().BackgroundColor = Sky;
            var go = new GameObject("plane");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh();
            r.SharedMaterials = [new Material("plane") { MainTexture = texture(), Unlit = true }];
        });
    }

    private static Texture2D Solid(string name, Color c) => Texture2D.Solid(c, 4, 4, name);

    private (int R, int G, int B) Middle() => new Pixels(window.Host)[270, 480];

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) window.Host.Frame(1 / 60f);
    }

    [Fact]
    public void ANewScene_FreesWhatItDoesNotDraw_KeepsWhatWasPreparedForLater_AndAFreedPictureDrawsAgain()
    {
        window.Reset();
        var cache = window.Host.Textures;
        var red = Solid("old-red", new Color(1, 0, 0));
        var green = Solid("new-green", new Color(0, 1, 0));
        var blue = Solid("later-blue", new Color(0, 0, 1));
        Mesh redPlane = MeshFactory.Plane(40, 40), greenPlane = MeshFactory.Plane(40, 40), bluePlane = MeshFactory.Plane(40, 40);
        Register("cache-red", () => red, () => redPlane);
        Register("cache-green", () => green, () => greenPlane);
        Register("cache-blue", () => blue, () => bluePlane);

        SceneManager.LoadSceneNow("cache-red");
        Frames(2);
        Assert.True(Middle().R > 200);
        // Made ahead for a scene two changes away.
        cache.Prepare(blue);
        cache.Prepare(bluePlane);

        SceneManager.LoadSceneNow("cache-green");
        Frames(1);
        Assert.True(cache.Holds(red) && cache.Holds(redPlane), "the old scene's picture is freed only once the new one has settled");
        Frames(GpuCache.SceneSettleFrames);
        var px = Middle();
        Assert.True(px.G > 200 && px.R < 50, $"green scene: {px}");
        Assert.False(cache.Holds(red), "the old scene's picture is freed");
        Assert.False(cache.Holds(redPlane), "the old scene's mesh is freed");
        Assert.True(cache.Holds(green) && cache.Holds(greenPlane));
        Assert.True(cache.Holds(blue) && cache.Holds(bluePlane), "what was prepared for a later scene is kept");

        SceneManager.LoadSceneNow("cache-blue");
        Frames(GpuCache.SceneSettleFrames + 1);
        px = Middle();
        Assert.True(px.B > 200 && px.R < 50 && px.G < 50, $"blue scene: {px}");
        Assert.False(cache.Holds(green));

        // Back to the first scene: its freed picture and mesh are uploaded again and draw as before.
        SceneManager.LoadSceneNow("cache-red");
        Frames(GpuCache.SceneSettleFrames + 1);
        px = Middle();
        Assert.True(px.R > 200 && px.G < 50 && px.B < 50, $"red scene again: {px}");
        Assert.True(cache.Holds(red) && cache.Holds(redPlane));
        // The prepared picture, drawn once, is no longer held for later.
        Assert.False(cache.Holds(blue));
    }
}
