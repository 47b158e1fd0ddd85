using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A minimal head-up display on quads in front of the race camera: position and lap labels at the
/// top and the countdown picture in the middle. The menu's real HUD replaces it.
/// </summary>
public sealed class RaceHudPlaceholder : Component, IRaceHud
{
    /// <summary>Distance of the HUD plane in front of the camera.</summary>
    public const float Distance = 2f;

    public GameObject? counter;
    public MeshRenderer? counterRenderer;
    public MeshRenderer? rankLabel;
    public MeshRenderer? roundLabel;
    public string RankText { get; private set; } = "5/5";
    public string RoundText { get; private set; } = "1/3";
    public int CounterPicture { get; private set; } = -1;

    /// <summary>Builds the HUD under <paramref name="camera"/> (a 60-degree portrait view fits it).</summary>
    public static RaceHudPlaceholder Build(Camera camera)
    {
        var root = new GameObject("RaceHud", camera.Transform);
        var hud = root.AddComponent<RaceHudPlaceholder>();
        var halfH = Distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var halfW = halfH * 540f / 960f;
        var k = halfH / (Distance * MathF.Tan(30f * Mathx.Deg2Rad)); // sizes below are for a 60-degree view
        hud.counter = new GameObject("Counter", root.Transform);
        hud.counter.Transform.LocalPosition = new Vector3(0, halfH * 0.42f, Distance);
        hud.counterRenderer = Quad(hud.counter, 0.7f * k, 0.7f * k, RaceTextures.Countdown(3), 10);
        var rank = new GameObject("Rank", root.Transform);
        rank.Transform.LocalPosition = new Vector3(-halfW + 0.24f * k, halfH - 0.1f * k, Distance);
        hud.rankLabel = Quad(rank, 0.4f * k, 0.12f * k, Label("POS", hud.RankText), 11);
        var round = new GameObject("Round", root.Transform);
        round.Transform.LocalPosition = new Vector3(halfW - 0.24f * k, halfH - 0.1f * k, Distance);
        hud.roundLabel = Quad(round, 0.4f * k, 0.12f * k, Label("LAP", hud.RoundText), 11);
        return hud;
    }

    private static MeshRenderer Quad(GameObject go, float w, float h, Texture2D texture, int queue)
    {
        var sb = new ShapeBuilder();
        sb.Quad(new(-w / 2, -h / 2, 0), new(w / 2, -h / 2, 0), new(w / 2, h / 2, 0), new(-w / 2, h / 2, 0), -Vector3.UnitZ, Color.White, UvRect.Full);
        var r = MapPrefabs.AddRenderer(go, sb.ToMesh("HudQuad"), new Material("Hud") { MainTexture = texture, Blend = BlendMode.Transparent, Unlit = true, RenderQueue = 100 + queue });
        r.CastShadows = false;
        return r;
    }

    /// <summary>A label picture: a small caption above a big value on a dark rounded plate.</summary>
    public static Texture2D Label(string caption, string value)
    {
        var c = new PixelCanvas(160, 48);
        c.Fill(Color.Clear);
        c.FillRect(4, 0, 152, 48, new Color(0.05f, 0.07f, 0.12f, 0.72f));
        c.FillRect(0, 4, 160, 40, new Color(0.05f, 0.07f, 0.12f, 0.72f));
        PixelFont.Draw(c, caption, 10, 17, 2, Color.FromHex("#9FB4D0"));
        PixelFont.DrawCentred(c, value, 104, 24, 4, Color.White, Color.FromHex("#0B1220"), 1);
        var t = new Texture2D(c.Width, c.Height, "Label " + caption);
        t.SetPixels(c.Pixels);
        return t;
    }

    public void SetCurrentRank(string text)
    {
        RankText = text;
        if (rankLabel?.Material is { } m) m.MainTexture = Label("POS", text);
    }

    public void SetCurrentRound(string text)
    {
        RoundText = text;
        if (roundLabel?.Material is { } m) m.MainTexture = Label("LAP", text);
    }

    public void SetCounterPicture(int index)
    {
        if (index < 0 || index > 3) return;
        CounterPicture = index;
        if (counterRenderer?.Material is { } m) { m.MainTexture = RaceTextures.Countdown(index); m.Color = Color.White; }
    }

    public void SetCounterAlpha(float alpha)
    {
        if (counterRenderer?.Material is { } m) m.Color = m.Color.WithAlpha(Mathx.Clamp01(alpha));
    }

    public static string Rank(int rank) => rank.ToString(CultureInfo.InvariantCulture) + "/5";
}
