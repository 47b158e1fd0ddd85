/*
 * Follows a large mesh from its triangle list to the screen. SplitTriangles cuts the list into
 * pieces, the cache in Host.Textures uploads them as chunks with bounds, either whole through Get
 * or bit by bit through PrepareStep, and Frustum decides from the bounds which ones are in view.
 * The first three tests check these stages one at a time, and the last draws a ground and checks
 * both the number of draws and the pixels.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>Big meshes are cut into chunks the renderer skips when they are off screen.</summary>
[Collection("Window")]
public sealed class MeshChunkTests(WindowFixture window)
{
    private static readonly Color Sky = new(0.10f, 0.20f, 0.60f);
    private static readonly Color Near = new(0.90f, 0.60f, 0.10f);
    private static readonly Color Far = new(0.20f, 0.70f, 0.25f);

    [Theory]
    [InlineData(1, 1)]     // 2 triangles: one piece
    [InlineData(22, 22)]   // 968: still one piece
    [InlineData(80, 6)]    // long and thin, like a road
    [InlineData(60, 60)]
    public void Splitting_KeepsEveryTriangleOnce_InItsOrder(int across, int along)
    {
        // The depth follows the ratio of the two counts while the larger count sets the
        // subdivision: 80 by 6 gives a strip of 200 x 15 units with 80 as the last argument.
        var mesh = MeshFactory.Plane(200, 200 * along / (float)across, Math.Max(across, along));
        var tris = mesh.GetTriangles(0);
        var pieces = GpuCache.SplitTriangles(mesh, tris);
        if (tris.Length / 3 <= GpuCache.ChunkTriangles) Assert.Single(pieces);
        else Assert.InRange(pieces.Count, 2, GpuCache.ChunkGrid * GpuCache.ChunkGrid);
        var seen = pieces.SelectMany(p => Enumerable.Range(0, p.Length / 3).Select(t => (p[3 * t], p[3 * t + 1], p[3 * t + 2]))).ToList();
        var all = Enumerable.Range(0, tris.Length / 3).Select(t => (tris[3 * t], tris[3 * t + 1], tris[3 * t + 2])).ToList();
        // The sets alone would hide a triangle that appears twice, so the counts are compared too.
        // Each tuple keeps its three indices in order, so a piece that turned a triangle's winding
        // round would fail as well.
        Assert.Equal(all.Count, seen.Count);
        Assert.Equal(all.ToHashSet(), seen.ToHashSet());
    }

    [Fact]
    public void AnUploadInSteps_SpreadsOverCalls_AndEndsAsAWholeUploadWouldOrWhenDrawn()
    {
        window.Reset();
        var cache = window.Host.Textures;
        // Reduces the chunks to tuples, which compare by value, so two separate uploads can be
        // checked for the same pieces in the same order.
        static List<(int, int, Vector3, Vector3, int)> Layout(GpuChunk[][] parts) =>
            parts.SelectMany(p => p).Select(c => (c.Mesh.TriangleCount, c.Mesh.VertexCount, c.Min, c.Max, c.Closed)).ToList();
        var whole = MeshFactory.Plane(400, 400, 60);
        var expected = Layout(cache.Get(whole));
        // The halfway case below takes three steps and must still be unfinished, so the mesh needs
        // more chunks than that.
        Assert.True(expected.Count > 4);

        // No time at all: one chunk a call.
        var stepped = MeshFactory.Plane(400, 400, 60);
        // Starts at 1 because the call that returns true ends the loop uncounted: with 9 chunks
        // there are 8 false results and then a true one, making 9.
        var calls = 1;
        while (!cache.PrepareStep(stepped, 0)) calls++;
        Assert.Equal(expected.Count, calls);
        Assert.True(cache.Holds(stepped));
        Assert.Equal(expected, Layout(cache.Get(stepped)));
        Assert.True(cache.PrepareStep(stepped, 0));

        // Drawn halfway: the rest goes at once, and nothing is uploaded twice.
        var drawn = MeshFactory.Plane(400, 400, 60);
        for (var i = 0; i < 3; i++) Assert.False(cache.PrepareStep(drawn, 0));
        Assert.False(cache.Holds(drawn));
        Assert.Equal(expected, Layout(cache.Get(drawn)));
        Assert.True(cache.PrepareStep(drawn, 0));

        // Changed halfway: begun again from the new vertices.
        var changed = MeshFactory.Plane(400, 400, 60);
        Assert.False(cache.PrepareStep(changed, 0));
        // One chunk has already been uploaded from the old vertices. Had it been kept, its corner
        // would not be halved and the last comparison would fail. Halving a float is exact here,
        // so no tolerance is needed.
        changed.Vertices = changed.Vertices.Select(v => v * 0.5f).ToArray();
        while (!cache.PrepareStep(changed, 0)) { }
        var half = Layout(cache.Get(changed));
        Assert.Equal(expected.Count, half.Count);
        Assert.Equal(expected.Select(c => c.Item3 * 0.5f), half.Select(c => c.Item3));
    }

    [Fact]
    public void TheViewVolume_KeepsBoxesInView_AndDropsThoseBehindOrBeside()
    {
        var go = new GameObject("cam");
        go.Transform.Position = Vector3.Zero;
        go.Transform.LookAt(new Vector3(0, 0, 10));
        var cam = go.AddComponent<Camera>();
        var frustum = new Frustum(cam.ViewMatrix * cam.Projection(540 / 960f));
        var unit = (Min: new Vector3(-1), Max: new Vector3(1));
        // Scales before translating, so the box grows around its own centre and then moves to the
        // given place.
        bool Sees(Vector3 at, float scale = 1) =>
            frustum.Sees(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), unit.Min, unit.Max, out _);
        Assert.True(Sees(new Vector3(0, 0, 10)));
        Assert.False(Sees(new Vector3(0, 0, -10)));
        Assert.False(Sees(new Vector3(60, 0, 10)));
        Assert.False(Sees(new Vector3(0, 80, 10)));
        // Mostly outside, a corner in view: kept.
        Assert.True(Sees(new Vector3(6.5f, 0, 10), 3));
        // The centre behind, the box reaching in front: kept.
        Assert.True(Sees(new Vector3(0, 0, -1), 4));
    }

    [Fact]
    public void AChunkedGround_IsDrawnWholeWhereverTheCameraLooks()
    {
        window.Reset();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        // 60 x 60 quads over 400 x 400 units, the near half orange and the far half green.
        var mesh = MeshFactory.Plane(400, 400, 60);
        // Colours are set per vertex, so the quads touching z = 0 from the near side blend the
        // two. The sampled points see ground well away from that seam.
        mesh.Colors = mesh.Vertices.Select(v => v.Z < 0 ? Near : Far).ToArray();
        var go = new GameObject("ground");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material("ground") { Unlit = true };
        foreach (var (from, to, colour) in new[]
                 {
                     (new Vector3(0, 6, -150), new Vector3(0, 0, -120), Near),
                     (new Vector3(150, 6, 150), new Vector3(120, 0, 120), Far),
                     (new Vector3(-150, 6, 100), new Vector3(-170, 0, 130), Far),
                 })
        {
            camGo.Transform.Position = from;
            camGo.Transform.LookAt(to);
            window.Host.Frame(1 / 60f);
            // This check and the pixels below work as a pair: skipping too little raises the
            // count, and skipping too much leaves sky showing through the ground. The count is
            // read first because Pixels draws the frame again.
            Assert.True(window.Host.LastMeshDraws < 64, $"{window.Host.LastMeshDraws} chunks drawn: off-screen ones should be skipped");
            var px = new Pixels(window.Host);
            foreach (var (x, y) in new[] { (5, 950), (534, 950), (270, 900), (270, 700) })
                Assert.True(Pixels.Near(px[x, y], colour, 4), $"looking from {from}: ({x}, {y}) is {px[x, y]}");
            Assert.True(Pixels.Near(px[270, 5], Sky), $"sky {px[270, 5]}");
        }
    }
}
