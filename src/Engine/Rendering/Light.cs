/*
 * Holds the scene's lighting inputs: light components that put themselves in the current render
 * world's list while enabled, and static ambient and fog values shared by the whole process.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum LightType { Directional }

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels (unit vector).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// Must stay paired with the removal in OnDisable, or a disabled light would remain in the
    /// list.
    /// </summary>
    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.lights, this);
    public override void OnDisable() => RenderWorld.Current.lights.Remove(this);
}

/// <summary>Scene-wide lighting and fog, read by the window backend.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.43f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public static float FogStartDistance { get; set; } = 60f;
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>
    /// Static values outlive a scene, so this restores them; it repeats the initialisers above, and
    /// a changed default must be edited in both places.
    /// </summary>
    public static void Reset()
    {
        AmbientColor = new(0.36f, 0.38f, 0.43f);
        Fog = false;
        FogColor = new(0.7f, 0.8f, 0.9f);
        FogStartDistance = 60f;
        FogEndDistance = 300f;
    }
}
