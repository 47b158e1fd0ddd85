/*
 * Checks two separate rules of mesh drawing. The first test draws one foggy box twice, without
 * vertex colours and with white ones, and expects identical frames for each material look. The
 * second calls SceneRenderer.FarDistanceSquared directly, without drawing, to check the sort key
 * that puts a small part before a large one surrounding the eye.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>How the renderer picks and orders its mesh draws.</summary>
[Collection("Window")]
public sealed class MeshProgramTests(WindowFixture window)
{
    private static Texture2D Checks()
    {
        var t = new Texture2D(4, 4, "checks");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.9f, 0.5f, 0.2f) : new Color(0.3f, 0.6f, 0.9f));
        t.Apply();
        return t;
    }

    public static TheoryData<string> Looks => new() { "glossy", "matte", "plain", "unlit" };

    /// <summary>
    /// Turns a name from Looks into a material. A name added there needs its own arm here, since
    /// any unmatched name gives the unlit one.
    /// </summary>
    private static Material Look(string look) => look switch
    {
        "glossy" => new Material("glossy") { MainTexture = Checks(), Glossy = true, Color = new Color(0.8f, 0.9f, 1f) },
        "matte" => new Material("matte") { MainTexture = Checks(), EmissionEnabled = true, EmissionColor = new Color(0.1f, 0, 0) },
        "plain" => new Material("plain") { Color = new Color(0.2f, 0.7f, 0.4f) },
        _ => new Material("unlit") { MainTexture = Checks(), Unlit = true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_mesh_without_vertex_colours_draws_as_the_same_mesh_in_white_vertex_colours(string look)
    {
        // Rebuilds the whole scene on each call, so the vertex colours are the only difference
        // between the two frames.
        byte[] Draw(bool white)
        {
            window.Reset();
            RenderSettings.Fog = true;
            // The camera is 7 units from the origin, so the box lies inside the fog range and the
            // fog has a part in its colour.
            RenderSettings.FogStartDistance = 4;
            RenderSettings.FogEndDistance = 30;
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(2, 3, -6);
            camGo.Transform.LookAt(new Vector3(0, 0.5f, 0));
            camGo.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
            var mesh = MeshFactory.Box(2f);
            if (white) mesh.Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
            var go = new GameObject("box");
            go.Transform.Rotation = Mathx.Euler(10, 35, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = Look(look);
            window.Host.Frame(1 / 60f);
            return window.Host.ReadPixels().Rgb;
        }
        var without = Draw(false);
        var with = Draw(true);
        // A frame holding only the clear colour has at most three distinct byte values, so this
        // stops two empty pictures from passing as equal.
        Assert.True(without.Distinct().Count() > 8, "the box is drawn");
        Assert.Equal(with, without);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Orders => new()
    {
        // eye; a small part's centre and half size; a big part's centre and half size, the big one drawn after.
        { new Vector3(0, 5, -10), new Vector3(0, 0, 30), new Vector3(20, 0.1f, 20), new Vector3(0, -0.05f, 0), new Vector3(500, 0, 500) },
        { new Vector3(0, 5, -10), new Vector3(3, 1, 0), new Vector3(1, 1, 2), new Vector3(0, 0, 10), new Vector3(30, 0.1f, 30) },
        { new Vector3(100, 2, 100), new Vector3(110, 0, 110), new Vector3(5, 0.1f, 5), new Vector3(50, 0, 50), new Vector3(200, 0, 200) },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_big_part_round_the_eye_sorts_after_a_small_part_in_front(Vector3 eye, Vector3 small, Vector3 smallHalf, Vector3 big, Vector3 bigHalf)
    {
        // Distance to the centres alone would fail the first row: squared, it is 1625 for the
        // small part but only about 125 for the big one. The half sizes have to count.
        Assert.True(SceneRenderer.FarDistanceSquared(eye, small, smallHalf) < SceneRenderer.FarDistanceSquared(eye, big, bigHalf));
        // Near to far still holds between parts of one size.
        Assert.True(SceneRenderer.FarDistanceSquared(eye, small, smallHalf) < SceneRenderer.FarDistanceSquared(eye, small + (small - eye), smallHalf));
    }
}
