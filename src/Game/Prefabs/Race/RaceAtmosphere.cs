using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Gives the race camera, the sun and the fog the colours of the map that was built.</summary>
public sealed class RaceAtmosphere : Component
{
    public Camera? camera;
    public Light? sun;
    public MapController? maps;
    public MapType? Theme { get; private set; }

    public override void Start()
    {
        var map = maps?.m_mapBase;
        if (map == null) return;
        Theme = map.MapType;
        var style = ThemeStyle.Of(map.MapType);
        if (camera != null) camera.BackgroundColor = style.Sky;
        if (sun != null) { sun.Color = style.Sun; sun.Intensity = style.SunIntensity; }
        RenderSettings.AmbientColor = style.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = style.Sky;
        RenderSettings.FogStartDistance = 110f;
        RenderSettings.FogEndDistance = 420f;
    }
}
