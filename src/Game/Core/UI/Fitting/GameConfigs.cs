using Engine;
namespace Core.Configs;

public enum ScreenOrientation { Portrait, LandscapeLeft }

/// <summary>The design screen: a portrait phone of 1080 x 1920 pixels at 60 frames a second.</summary>
public static class GameConfigs
{
    static GameConfigs() => RunState.Register(typeof(GameConfigs));

    public static float Width = 1080;
    public static float Height = 1920;
    public static int Fps = 60;
    public static ScreenOrientation Orientation = ScreenOrientation.Portrait;

    /// <summary>The orientation a screen of this size is in (square counts as portrait).</summary>
    public static ScreenOrientation OrientationOf(float width, float height)
        => width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
}
