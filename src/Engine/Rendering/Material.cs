using System.Numerics;

namespace Engine.Rendering;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// Surface settings of a mesh: colour x texture (with offset and scale), emission, transparency.
/// The named properties "_Color", "_MainTex", "_EmissionColor" and the keyword "_EMISSION" map onto
/// the typed ones, so code written against named shader values works; other names are kept as values.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material") { Name = name; }

    /// <summary>A copy with the same settings (the texture is shared, not copied).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        EmissionColor = source.EmissionColor;
        Blend = source.Blend;
        Unlit = source.Unlit;
        Glossy = source.Glossy;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Added light, used while the "_EMISSION" keyword is on.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    public bool EmissionEnabled { get => keywords.Contains(EmissionKeyword); set { if (value) keywords.Add(EmissionKeyword); else keywords.Remove(EmissionKeyword); } }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Alpha-blended and drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get => Blend != BlendMode.Opaque; set => Blend = value ? BlendMode.Transparent : BlendMode.Opaque; }
    /// <summary>Ignores lights: shows colour x texture as is.</summary>
    public bool Unlit { get; set; }
    /// <summary>Adds a small highlight from the light, worked out for every pixel. Matte surfaces (the
    /// default) are lit at their vertices, which looks the same on flat faces and costs far less.</summary>
    public bool Glossy { get; set; }
    /// <summary>Draw order within a pass; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public const string EmissionKeyword = "_EMISSION";
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: case "_BaseColor": Color = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default: colors[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        ColorProperty or "_BaseColor" => Color,
        EmissionColorProperty => EmissionColor,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => name is ColorProperty or "_BaseColor" or MainTexProperty or EmissionColorProperty
        || floats.ContainsKey(name) || colors.ContainsKey(name);

    public void SetTexture(string name, Texture2D? texture) { if (IsMainTex(name)) MainTexture = texture; }
    public Texture2D? GetTexture(string name) => IsMainTex(name) ? MainTexture : null;
    public void SetTextureOffset(string name, Vector2 offset) { if (IsMainTex(name)) MainTextureOffset = offset; }
    public Vector2 GetTextureOffset(string name) => IsMainTex(name) ? MainTextureOffset : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) { if (IsMainTex(name)) MainTextureScale = scale; }
    public Vector2 GetTextureScale(string name) => IsMainTex(name) ? MainTextureScale : Vector2.One;

    private static bool IsMainTex(string name) => name is MainTexProperty or "_BaseMap";

    public override string ToString() => Name;
}
