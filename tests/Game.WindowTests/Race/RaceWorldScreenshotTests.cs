using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Game.WindowTests.Host;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Race;

/// <summary>The race world drawn: each theme at the countdown, and a frame in the middle of a race.</summary>
[Collection("Window")]
public sealed class RaceWorldScreenshotTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 30f;
    // The HUD (countdown picture included) is drawn on the race's canvas.
    private readonly CanvasDrawer drawer = UiBackend.Install(window.Host);

    public void Dispose()
    {
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        DravikService.usersIntLevels = null;
        DravikController.initPlayCount = 0;
        DravikController.Instance = null;
        MapController.ResetHistory();
    }

    /// <summary>Loads the race on the map of <paramref name="theme"/> (an intro level picks it) and returns the build.</summary>
    private RaceSceneBuilder.RaceWorld Load(MapType theme, int variant = 0)
    {
        window.Reset(7);
        DravikController.Instance = null;
        MapController.ResetHistory();
        DravikService.usersIntLevels = new JsonArray { new JsonObject { ["id"] = 1, ["mapId"] = variant, ["mapThemeId"] = theme.ToString() } };
        DravikController.initPlayCount = 1;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register("RaceShot", () => built = RaceSceneBuilder.Build());
        SceneManager.LoadSceneNow("RaceShot");
        for (var i = 0; i < 10; i++) window.Host.Frame(Frame);
        return built!;
    }

    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) window.Host.Frame(Frame);
    }

    [Theory]
    [InlineData(MapType.City)]
    [InlineData(MapType.Desert)]
    [InlineData(MapType.Arctic)]
    [InlineData(MapType.Island)]
    public void Each_theme_shows_its_road_five_cars_on_the_line_and_the_big_three(MapType theme)
    {
        var w = Load(theme);
        Assert.Equal(theme, w.Maps.m_mapBase!.MapType);
        w.Race.OnStartGame();
        Frames(0.5f);
        Assert.Equal(3, w.Hud.CounterPicture);
        var path = window.Screenshot("race-" + theme.ToString().ToLowerInvariant() + "-countdown");
        output.WriteLine($"screenshot saved at {path}");

        var px = new Pixels(window.Host);
        // The digit is red in the middle of the upper half; the road under the cars is asphalt grey.
        Assert.True(CountNear(px, 200, 300, 340, 440, c => c.R > 200 && c.G < 110 && c.B < 100) > 400, "no red digit");
        Assert.True(CountNear(px, 180, 600, 360, 760, c => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 18 && c.R is > 35 and < 120) > 800, "no asphalt around the cars");
    }

    [Fact]
    public void Mid_race_frame_follows_the_player_from_behind()
    {
        var w = Load(MapType.City);
        w.Race.OnStartGame();
        Frames(3.2f);
        // Just past the start the road heads +Z, so the fixed camera looks over the player's back.
        Frames(1.5f);
        Assert.True(w.Race.isStart);
        Assert.True(w.Cars[0].splineFollower!.Percent > 0.02f);
        var path = window.Screenshot("race-city-midrace");
        output.WriteLine($"screenshot saved at {path}");
        Frames(9f);
        path = window.Screenshot("race-city-later");
        output.WriteLine($"screenshot saved at {path}");
    }

    [Fact]
    public void Boosters_show_shield_ice_mud_target_and_explosion()
    {
        var w = Load(MapType.Desert, 1);
        w.Race.OnStartGame();
        // Right after the start, before the first obstacle and the side street.
        Frames(3.3f);
        var player = w.Cars[0];
        player.countShield = 1; player.countMud = 1;
        player.EnergyShieldActive();
        player.CreateMud();
        var bot = w.Cars[1];
        bot.countFreeze = 1; bot.countMissile = 1;
        bot.ActiveFreezeTime();
        bot.UseBomb();
        Frames(0.6f);
        Vintrel.Gameplay.Dravik.VfxController.OnVfxMissileExplosion(w.Cars[2].Transform.Position);
        Frames(0.25f);
        var path = window.Screenshot("race-desert-boosters");
        output.WriteLine($"screenshot saved at {path}");
        Assert.True(player.isShield);
    }

    private static int CountNear(Pixels px, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(px[x, y])) n++;
        return n;
    }
}
