/*
 * Maps a theme to its fixed palette; Of parses the colours and builds a new record on each call.
 */
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Colours of one map theme: sky, fog, ground tint, road shoulders and the light.</summary>
public sealed record ThemeStyle(Color Sky, Color Ground, Color Shoulder, Color Ambient, Color Sun, float SunIntensity)
{
    /// <summary>
    /// City has no arm of its own: it shares the last one with any value not named here, so a newly
    /// added theme shows the city's colours until it gets an arm.
    /// </summary>
    public static ThemeStyle Of(MapType theme) => theme switch
    {
        MapType.Desert => new(Color.FromHex("#F7C98B"), Color.FromHex("#FFFFFF"), Color.FromHex("#C9955A"), Color.FromHex("#8C7466"), Color.FromHex("#FFE7C2"), 1.05f),
        MapType.Arctic => new(Color.FromHex("#BFDDF3"), Color.FromHex("#FFFFFF"), Color.FromHex("#B8CCE0"), Color.FromHex("#7E8FA8"), Color.FromHex("#F2F6FF"), 0.95f),
        MapType.Island => new(Color.FromHex("#8FD6F2"), Color.FromHex("#FFFFFF"), Color.FromHex("#D9C48E"), Color.FromHex("#6F8A96"), Color.FromHex("#FFF4DC"), 1.05f),
        _ => new(Color.FromHex("#9CC7EB"), Color.FromHex("#FFFFFF"), Color.FromHex("#A3A6AD"), Color.FromHex("#6F7684"), Color.FromHex("#FFF1DE"), 1.0f),
    };
}
