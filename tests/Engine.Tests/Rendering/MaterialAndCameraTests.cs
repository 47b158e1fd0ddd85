/*
 * Covers material ownership and named shader values, camera projection and selection, and texture
 * pixel layout and file loading. Tests that use game objects construct a host first, even when
 * they never step it, and then read the shared RenderWorld.Current or Camera.Main. MakeCamera
 * supplies the same camera pose to the camera tests, so their expected numbers follow from it. The
 * texture tests work without a host.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class MaterialAndCameraTests
{
    [Fact]
    public void RendererMaterial_IsItsOwnCopy_SharedMaterialIsNot()
    {
        new HeadlessHost(1);
        var shared = new Material("atlas") { MainTextureOffset = new Vector2(0.1f, 0) };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        // Two slots, so the test can edit one material through Material and another through
        // Materials.
        a.SharedMaterials = new[] { shared, new Material("lane") };
        b.SharedMaterials = new[] { shared };

        // Going through Material gives this renderer its own instance to edit; the shared one
        // keeps its 0.1 offset, and b still points to it.
        a.Material!.MainTextureOffset = new Vector2(0.5f, 0.25f);
        a.Materials[1].Color = Color.Red;

        Assert.Equal(new Vector2(0.1f, 0), shared.MainTextureOffset);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(new Vector2(0.5f, 0.25f), a.Material.MainTextureOffset);
        // Both properties must return the same instance. If each read made a new copy, edits made
        // through one would be lost to the other.
        Assert.Same(a.Material, a.Materials[0]);
        Assert.Equal(Color.Red, a.Materials[1].Color);
        // Adding the component is enough to register the renderer with the current world.
        Assert.Contains(a, RenderWorld.Current.MeshRenderers);
    }

    [Fact]
    public void NamedShaderValues_MapOntoTheTypedOnes()
    {
        var m = new Material();
        // The keyword and the string names are a second way into the typed properties, so a value
        // set by name has to show up there.
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", new Color(1, 1, 1));
        m.SetColor("_Color", Color.Black);
        m.SetTextureOffset("_MainTex", new Vector2(0.2f, 0.4f));
        m.SetFloat("_Glossiness", 0.3f);
        Assert.True(m.EmissionEnabled);
        Assert.Equal(new Color(1, 1, 1), m.EmissionColor);
        Assert.Equal(Color.Black, m.Color);
        Assert.Equal(new Vector2(0.2f, 0.4f), m.MainTextureOffset);
        Assert.Equal(0.3f, m.GetFloat("_Glossiness"));
        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        // The copy constructor takes over values set by name as well as the typed ones.
        var copy = new Material(m);
        Assert.Equal(m.MainTextureOffset, copy.MainTextureOffset);
        Assert.Equal(0.3f, copy.GetFloat("_Glossiness"));
    }

    /// <summary>
    /// The camera stands at height 2, ten units back, and looks along +Z, so (0, 2, 0) lies
    /// straight ahead at distance 10.
    /// </summary>
    private static Camera MakeCamera(string tag = "MainCamera")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = new Vector3(0, 2, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void WorldToScreen_PutsThePointAheadInTheCentre_AndHigherPointsHigherOnScreen()
    {
        new HeadlessHost(1, 540, 960);
        var cam = MakeCamera();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        // Half of the 540 by 960 screen is (270, 480). Z carries the distance from the camera, 0 -
        // (-10) = 10.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        var right = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.True(up.Y < centre.Y, "y grows downward on screen");
        Assert.True(right.X > centre.X, "+X is to the right of a camera looking down +Z");
    }

    [Theory]
    [InlineData(false, 10f, 100f, 5f)]
    [InlineData(false, 500f, 900f, 42f)]
    [InlineData(true, 10f, 100f, 5f)]
    [InlineData(true, 300f, 20f, 8f)]
    public void ScreenToWorld_InvertsWorldToScreen(bool ortho, float x, float y, float distance)
    {
        new HeadlessHost(1, 540, 960);
        var cam = MakeCamera();
        cam.Orthographic = ortho;
        // A camera turned on two axes makes the round trip depend on the full rotation, not only
        // on position.
        cam.Transform.Rotation = Mathx.Euler(20, 30, 0);
        // The Z given here is the distance from the camera, and the return trip must yield it
        // again.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, distance));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(distance, back.Z, 2);
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndForgetsDisabledOnes()
    {
        new HeadlessHost(1);
        Assert.Null(Camera.Main);
        var other = MakeCamera("Untagged");
        // The low depth sorts this camera first, so Main can't simply be the first in the list.
        other.Depth = -5;
        var main = MakeCamera();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // Without an enabled tagged camera, Main falls back to another active one. Deactivating
        // that camera's game object removes it too.
        Assert.Same(other, Camera.Main);
        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_AreKeptInDepthOrder()
    {
        new HeadlessHost(1);
        var a = MakeCamera(); a.Depth = 5;
        var b = MakeCamera(); b.Depth = -1;
        var c = MakeCamera(); c.Depth = 2;
        Assert.Equal(new[] { b, c, a }, RenderWorld.Current.Cameras);
        // Depth is changed after registration, so the setter has to re-sort the list: 2, 5, 10.
        b.Depth = 10;
        Assert.Equal(new[] { c, a, b }, RenderWorld.Current.Cameras);
    }

    [Fact]
    public void Texture_ChangesBumpVersion_AndPixelsAreTopLeftRgba()
    {
        var t = new Texture2D(4, 2);
        var v = t.Version;
        t.SetPixel(3, 1, Color.Red);
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(3, 1));
        // The byte offset is (y * width + x) * 4, so pixel (3, 1) starts at byte 28, with red
        // first.
        Assert.Equal(255, t.Pixels[(1 * 4 + 3) * 4]);
        // Reading outside the 4 by 2 texture returns clear instead of throwing.
        Assert.Equal(Color.Clear, t.GetPixel(9, 9));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new byte[3]));
    }

    [Fact]
    public void FileTexture_ReadsPngSize_AndToleratesAMissingFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tex-{Guid.NewGuid():N}.png");
        // Just the PNG signature and the start of the IHDR chunk. Width and height are big-endian,
        // so 0, 0, 1, 0 is 256. With no pixel data present, the size must come from the header
        // alone.
        var header = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64 };
        File.WriteAllBytes(path, header);
        try
        {
            var t = Texture2D.FromFile(path);
            Assert.Equal(256, t.Width);
            Assert.Equal(64, t.Height);
        }
        finally { File.Delete(path); }
        var missing = Texture2D.FromFile("/nonexistent/nothing.png");
        // A missing file yields a texture of width 0, not an exception.
        Assert.Equal(0, missing.Width);
    }
}
