using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>The renderer leaves fog out of the programs of a view that fog cannot reach, and only then.</summary>
[Collection("Window")]
public sealed class FogReachTests(WindowFixture window)
{
    private const float Aspect = 540 / 960f;

    public static TheoryData<Vector3, Vector3, bool, float, float> Views => new()
    {
        // eye, looked at, orthographic, lowest and highest point drawn
        { new Vector3(0, 22, -18), new Vector3(0, 0, 10), false, -0.05f, 30f },   // the race: down onto the road
        { new Vector3(0, 2, 0), new Vector3(0, 2, 100), false, -0.4f, 40f },      // along the ground to the horizon
        { new Vector3(5, 1, 5), new Vector3(0, 30, 40), false, 0f, 25f },         // up at buildings
        { new Vector3(10, 40, 3), new Vector3(10, 0, 3.1f), true, 0f, 8f },       // straight down, orthographic
        { new Vector3(0, -5, 0), new Vector3(0, 0, 30), false, 0f, 2f },          // from under the band
        { new Vector3(0, 8, 0), new Vector3(20, 3, 20), false, 5f, 6f },          // a thin band above the ground
    };

    private static Camera Place(Vector3 eye, Vector3 at, bool orthographic)
    {
        var go = new GameObject("cam");
        go.Transform.Position = eye;
        go.Transform.LookAt(at);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 12;
        return cam;
    }

    /// <summary>
    /// The farthest point from the eye of the view volume cut by the band, found another way: every
    /// point where three of the eight planes (six of the volume, two of the band) meet and that lies
    /// on the inner side of all of them is a corner of the cut volume.
    /// </summary>
    private static float Farthest(Camera cam, float minY, float maxY)
    {
        var c = new Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = Viewport(cam, new Vector2(i & 1, (i & 2) >> 1), i < 4 ? cam.NearClipPlane : cam.FarClipPlane);
        var inside = c.Aggregate(Vector3.Zero, (a, b) => a + b) / 8;
        var planes = new List<(Vector3 N, float D)>();
        foreach (var (a, b, d) in new[] { (0, 1, 2), (4, 5, 6), (0, 2, 4), (1, 3, 5), (0, 1, 4), (2, 3, 6) })
        {
            var n = Vector3.Normalize(Vector3.Cross(c[b] - c[a], c[d] - c[a]));
            if (Vector3.Dot(n, inside - c[a]) > 0) n = -n;
            planes.Add((n, Vector3.Dot(n, c[a])));
        }
        planes.Add((-Vector3.UnitY, -minY));
        planes.Add((Vector3.UnitY, maxY));
        var far = -1f;
        for (var i = 0; i < planes.Count; i++)
            for (var j = i + 1; j < planes.Count; j++)
                for (var k = j + 1; k < planes.Count; k++)
                {
                    var (n1, d1) = planes[i]; var (n2, d2) = planes[j]; var (n3, d3) = planes[k];
                    var det = Vector3.Dot(n1, Vector3.Cross(n2, n3));
                    if (MathF.Abs(det) < 1e-6f) continue;
                    var x = (d1 * Vector3.Cross(n2, n3) + d2 * Vector3.Cross(n3, n1) + d3 * Vector3.Cross(n1, n2)) / det;
                    if (planes.All(p => Vector3.Dot(p.N, x) <= p.D + 1e-3f * MathF.Max(1, MathF.Abs(p.D))))
                        far = MathF.Max(far, Vector3.Distance(cam.Transform.Position, x));
                }
        return far;
    }

    private static Vector3 Viewport(Camera cam, Vector2 v, float d)
    {
        float x = v.X * 2 - 1, y = v.Y * 2 - 1;
        var tan = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f);
        var local = cam.Orthographic ? new Vector3(x * cam.OrthographicSize * Aspect, y * cam.OrthographicSize, d) : new Vector3(x * tan * Aspect * d, y * tan * d, d);
        return cam.Transform.Position + Vector3.Transform(local, cam.Transform.Rotation);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Fog_reaches_a_view_exactly_when_its_farthest_point_in_the_band_lies_past_the_fog_start(Vector3 eye, Vector3 at, bool orthographic, float minY, float maxY)
    {
        window.Reset();
        var cam = Place(eye, at, orthographic);
        var far = Farthest(cam, minY, maxY);
        Assert.True(far > 0, "the view crosses the band");
        Assert.True(SceneRenderer.FogReaches(cam, Aspect, minY, maxY, far - 0.5f));
        Assert.False(SceneRenderer.FogReaches(cam, Aspect, minY, maxY, far + 0.5f));
        // Nothing drawn: no fog to show.
        Assert.False(SceneRenderer.FogReaches(cam, Aspect, 1, 0, 0));
    }

    [Fact]
    public void Fog_reach_agrees_with_the_corners_of_the_cut_volume_for_views_all_round()
    {
        window.Reset();
        var rnd = new Random(11);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var checkedViews = 0;
        for (var n = 0; n < 200; n++)
        {
            var eye = new Vector3(R(-50, 50), R(-10, 60), R(-50, 50));
            var cam = Place(eye, eye + new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), n % 5 == 0);
            // Rolled about the line of sight too.
            cam.Transform.Rotation = Quaternion.Normalize(cam.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, R(-1.5f, 1.5f)));
            cam.FarClipPlane = R(50, 1000);
            float a = R(-5, 40), b = R(-5, 40);
            var far = Farthest(cam, MathF.Min(a, b), MathF.Max(a, b));
            if (far < 1) continue;
            checkedViews++;
            Assert.True(SceneRenderer.FogReaches(cam, Aspect, MathF.Min(a, b), MathF.Max(a, b), far - 0.5f), $"view {n}: reaches {far}");
            Assert.False(SceneRenderer.FogReaches(cam, Aspect, MathF.Min(a, b), MathF.Max(a, b), far + 0.5f), $"view {n}: reaches only {far}");
        }
        Assert.True(checkedViews > 100, $"{checkedViews} views crossed their band");
    }

    [Fact]
    public void A_view_to_the_horizon_shows_the_fog()
    {
        var fog = new Color(0.95f, 0.2f, 0.8f);
        byte[] Draw(Vector3 eye, Vector3 at)
        {
            window.Reset();
            RenderSettings.Fog = true;
            RenderSettings.FogColor = fog;
            RenderSettings.FogStartDistance = 60;
            RenderSettings.FogEndDistance = 200;
            var cam = Place(eye, at, false);
            cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
            var ground = new GameObject("ground");
            var r = ground.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Plane(2000, 2000, 1);
            r.SharedMaterial = new Material("grass") { Color = new Color(0.2f, 0.6f, 0.2f) };
            try
            {
                window.Host.Frame(1 / 60f);
                return window.Host.ReadPixels().Rgb;
            }
            finally { RenderSettings.Fog = false; }
        }
        // Just under the horizon (a row near the middle of the frame) the ground is far: all but fog colour.
        var horizon = Draw(new Vector3(0, 3, 0), new Vector3(0, 3, 100));
        var i = ((960 / 2 + 6) * 540 + 270) * 3;
        Assert.True(horizon[i] > 200 && horizon[i + 1] < 90 && horizon[i + 2] > 160, $"fogged ground {horizon[i]},{horizon[i + 1]},{horizon[i + 2]}");
        // Nearer than the fog start, the ground keeps its own colour.
        var near = ((960 - 20) * 540 + 270) * 3;
        Assert.True(horizon[near + 1] > horizon[near] && horizon[near + 1] > horizon[near + 2], $"near ground {horizon[near]},{horizon[near + 1]},{horizon[near + 2]}");
    }
}
